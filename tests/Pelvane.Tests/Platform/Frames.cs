using System.Diagnostics;
using Pelvane.Engine;
using Pelvane.Platform;

namespace Pelvane.Tests.Platform;

/// <summary>Steps the engine while the game talks to the server.</summary>
public static class Frames
{
    /// <summary>
    /// Steps frames until every request started so far has been answered and handed to the main thread, and the
    /// routines waiting on them have run on (three quiet frames). A stuck request fails the test after 30 s.
    /// </summary>
    public static void Settle(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        int quiet = 0;
        while (quiet < 3)
        {
            host.Frame();
            if (MainThread.PendingWork == 0)
            {
                quiet++;
                continue;
            }
            quiet = 0;
            MainThread.WaitForPost(TimeSpan.FromMilliseconds(100));
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The game's requests did not complete.");
        }
    }
}
