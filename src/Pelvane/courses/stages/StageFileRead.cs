using System.Text;

namespace Pelvane.Courses.Stages;

/// <summary>
/// One bounded read of a stage file on a thread of its own: at most <see cref="StageText.MaxLength"/> characters
/// (one more tells that the text is too long), whatever the file claims its length to be; a device such as
/// /dev/zero never ends and a pipe has no length at all. Opening a named pipe waits for a writer, and reading it
/// waits for text, so the caller waits on <see cref="Done"/> for as long as it likes; a read left waiting keeps only
/// its background thread, which ends with the process.
/// </summary>
internal sealed class StageFileRead
{
    private StageFileRead() { }

    /// <summary>Set when the read has ended, with a text, a problem, or neither (too long).</summary>
    public ManualResetEventSlim Done { get; } = new();

    /// <summary>The whole text, or null when it was longer than a stage text may be or could not be read.</summary>
    public string? Text { get; private set; }

    /// <summary>Why the file could not be read, or null.</summary>
    public string? Problem { get; private set; }

    public static StageFileRead Start(string path)
    {
        var read = new StageFileRead();
        var thread = new Thread(() => read.Run(path)) { IsBackground = true, Name = "stage file read" };
        thread.Start();
        return read;
    }

    private void Run(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var buffer = new char[64 * 1024];
            var text = new StringBuilder();
            int got;
            while ((got = reader.Read(buffer, 0, Math.Min(buffer.Length, StageText.MaxLength + 1 - text.Length))) > 0)
            {
                text.Append(buffer, 0, got);
                if (text.Length > StageText.MaxLength) return;
            }
            Text = text.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
        {
            Problem = e.Message;
        }
        finally
        {
            Done.Set();
        }
    }
}
