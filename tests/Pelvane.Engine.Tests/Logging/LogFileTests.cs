/*
 * Checks that the log outlives a file it cannot write to and that opening a log file keeps the one
 * from the run before. Log and Console.Error are shared by the whole process, so each test puts
 * back or closes what it opened.
 */
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Engine.Tests.Logging;

public class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelvane-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Closed before the folder is deleted, since Windows refuses to delete a file that is
        // open.
        Log.CloseFile();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A stream that fails every write, as a file on a full disk does.</summary>
    private sealed class FullDiskStream : MemoryStream
    {
        /// <summary>
        /// Counted in both overloads, because a writer on top may use either one.
        /// </summary>
        public int Writes;

        public override void Write(byte[] buffer, int offset, int count)
        {
            Writes++;
            throw new IOException("No space left on device");
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Writes++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void AFailingFileIsDroppedWithOneLineAndLoggingGoesOn()
    {
        var full = new FullDiskStream();
        Log.OpenStream(full, "pelvane.log");
        var errors = new StringWriter();
        TextWriter console = Console.Error;
        Console.SetError(errors);
        try
        {
            Log.ClearRecent();
            for (int i = 0; i < 5; i++) Log.Warning("line " + i);
        }
        finally
        {
            Console.SetError(console);
        }

        // Five warnings but a single write: the file is given up at the first failure, while the
        // recent lines still hold all five.
        Assert.Equal(1, full.Writes);
        Assert.Equal(5, Log.RecentLines().Count(l => l.Contains("line ")));
        Assert.Single(errors.ToString().Split('\n'), l => l.Contains("pelvane.log") && l.Contains("No space left"));
    }

    [Fact]
    public void OpeningTheFileKeepsThePreviousRunsLog()
    {
        string path = Path.Combine(_dir, "pelvane.log");
        Log.OpenFile(path);
        Log.Info("first run");
        Log.CloseFile();
        // Opening the same path again moves the old file to the name ending in .1 before writing
        // starts.
        Log.OpenFile(path);
        Log.Info("second run");
        Log.CloseFile();

        Assert.Contains("first run", File.ReadAllText(path + ".1"));
        Assert.DoesNotContain("first run", File.ReadAllText(path));
        Assert.Contains("second run", File.ReadAllText(path));
    }
}
