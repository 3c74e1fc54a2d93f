namespace Pelvane.Engine;

/// <summary>
/// The runtime's log. Lines go to the console and, once <see cref="OpenFile"/> was called, to a file;
/// warnings and errors are marked as such. Tests can read the recent lines back.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly Queue<string> Recent = new();

    /// <summary>Echo to the console (off in tests that want a quiet run).</summary>
    public static bool ToConsole { get; set; } = true;

    public static event Action<Level, string>? LineWritten;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[warning] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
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
                if (level == Level.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        }
        LineWritten?.Invoke(level, message);
    }
}
