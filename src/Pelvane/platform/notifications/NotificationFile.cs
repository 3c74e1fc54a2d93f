using System.Text.Json;
using Pelvane.Engine;

namespace Pelvane.Platform.Notifications;

/// <summary>
/// The channels and the waiting notifications, kept in a small JSON file in the player's data folder so a
/// notification planned in one run is shown in a later one. The file is bounded (at most
/// <see cref="MaxPending"/> notifications, the soonest kept; a file past <see cref="MaxFileBytes"/> is not read);
/// a damaged one is logged and replaced with an empty schedule.
/// </summary>
public sealed class NotificationFile
{
    public const int MaxPending = 64;
    public const int MaxChannels = 16;
    public const long MaxFileBytes = 256 * 1024;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private NotificationFile(string path) => Path = path;

    public string Path { get; }

    public List<NotificationChannel> Channels { get; } = new();

    /// <summary>The waiting notifications, soonest first.</summary>
    public List<ScheduledNotification> Pending { get; } = new();

    /// <summary>Reads the file; a missing one is an empty schedule, a damaged or oversized one is logged and started afresh.</summary>
    public static NotificationFile Open(string path)
    {
        var file = new NotificationFile(path);
        if (!File.Exists(path)) return file;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes} bytes");
            Contents? read = JsonSerializer.Deserialize<Contents>(File.ReadAllBytes(path), Json);
            if (read is null) throw new InvalidDataException("empty");
            foreach (NotificationChannel c in read.Channels ?? []) if (c?.Id is not null) file.AddChannel(c);
            foreach (ScheduledNotification n in read.Pending ?? []) if (n?.Title is not null && n.Message is not null && n.ChannelId is not null) file.Add(n);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"notifications: the schedule {path} is damaged ({e.Message}); starting a new one");
            file.Channels.Clear();
            file.Pending.Clear();
            file.Save();
        }
        return file;
    }

    public void AddChannel(NotificationChannel channel)
    {
        Channels.RemoveAll(c => c.Id == channel.Id);
        if (Channels.Count == MaxChannels) Channels.RemoveAt(0);
        Channels.Add(channel);
    }

    public NotificationChannel? Channel(string id) => Channels.Find(c => c.Id == id);

    /// <summary>Adds a notification in due order; past the bound the one due last is dropped.</summary>
    public void Add(ScheduledNotification n)
    {
        int at = Pending.FindIndex(p => p.Due > n.Due);
        Pending.Insert(at < 0 ? Pending.Count : at, n);
        if (Pending.Count > MaxPending) Pending.RemoveAt(Pending.Count - 1);
    }

    /// <summary>Takes out the notifications due at <paramref name="now"/>, soonest first.</summary>
    public List<ScheduledNotification> TakeDue(DateTimeOffset now)
    {
        int count = Pending.FindIndex(p => p.Due > now);
        if (count < 0) count = Pending.Count;
        List<ScheduledNotification> due = Pending.GetRange(0, count);
        Pending.RemoveRange(0, count);
        return due;
    }

    /// <summary>Writes the file (through a temporary file, so a crash mid-write leaves the old one); a failure is logged.</summary>
    public void Save()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            string temporary = Path + ".tmp";
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(new Contents { Channels = Channels, Pending = Pending }, Json));
            File.Move(temporary, Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"notifications: could not write {Path}: {e.Message}");
        }
    }

    private sealed class Contents
    {
        public List<NotificationChannel>? Channels { get; set; }
        public List<ScheduledNotification>? Pending { get; set; }
    }
}
