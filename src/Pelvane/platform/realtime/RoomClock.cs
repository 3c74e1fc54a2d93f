using Pelvane.Engine;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// The clock states are stamped and replayed by: real seconds since the program started, whatever the game's time
/// scale. Tests put the frame clock in its place to step it exactly.
/// </summary>
internal static class RoomClock
{
    internal static Func<float> Source { get; set; } = static () => Time.realtimeSinceStartup;

    public static float Now => Source();
}
