namespace Pelvane.Engine;

/// <summary>
/// The runtime's log. Lines go to the console and, once <see cref="OpenFile"/> was called, to a file;
/// warnings and errors are marked as such. Tests can read the recent lines back. Writing a line never throws.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string _fileName = "";
    private static readonly Queue<string> Recent = new();

    /// <summary>Echo to the console (off in tests that want a quiet run).</summary>
    public static bool ToConsole { get; set; } = true;

    public static event Action<Level, string>? LineWritten;

    /// <summary>
    /// Writes the log to <paramref name="path"/> from now on. The previous run's log is kept beside it as
    /// "<paramref name="path"/>.1", so what happened at the last start (a store moved aside) survives one more start.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = null;
                if (File.Exists(path)) File.Move(path, path + PreviousSuffix, true);
                Use(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), path);
            }
            catch (Exception e)
            {
                WriteToStderr($"[warning] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Writes the log to <paramref name="stream"/> (tests: a stream that fails as a full disk does).</summary>
    internal static void OpenStream(Stream stream, string name)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Use(stream, name);
        }
    }

    /// <summary>What the previous run's log file is renamed with.</summary>
    public const string PreviousSuffix = ".1";

    private static void Use(Stream stream, string name)
    {
        _file = new StreamWriter(stream) { AutoFlush = true };
        _fileName = name;
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
    }

    public static void Info(string message) => Write(Level.Info, message);

    public static void Warning(string message) => Write(Level.Warning, message);

    public static void Error(string message) => Write(Level.Error, message);

    public static void Exception(Exception e, string where) => Write(Level.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>The last lines written (at most 200), oldest first.</summary>
    public static string[] RecentLines()
    {
        lock (Gate) return Recent.ToArray();
    }

    public static void ClearRecent()
    {
        lock (Gate) Recent.Clear();
    }

    private static void Write(Level level, string message)
    {
        string prefix = level switch { Level.Warning => "[warning] ", Level.Error => "[error] ", _ => "" };
        string line = prefix + message;
        lock (Gate)
        {
            Recent.Enqueue(line);
            while (Recent.Count > 200) Recent.Dequeue();
            if (ToConsole)
            {
                try
                {
                    if (level == Level.Info) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
                catch (IOException)
                {
                    // A closed console takes nothing; the file and the recent lines still do.
                }
            }
            WriteToFile($"{DateTime.Now:HH:mm:ss.fff} {line}");
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>
    /// One line to the file. Any line may meet a full disk or a vanished file, so a failing file is dropped with
    /// one line to stderr and the log goes on to the console and the recent lines: logging never throws.
    /// </summary>
    private static void WriteToFile(string line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            StreamWriter failed = _file;
            _file = null;
            // Only the stream is closed: the writer would try to flush what it holds into it again.
            try { failed.BaseStream.Dispose(); } catch (Exception) { }
            WriteToStderr($"[warning] the log file {_fileName} can no longer be written ({e.Message}); logging goes on without it");
        }
    }

    private static void WriteToStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }
}
