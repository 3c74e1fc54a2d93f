namespace Pelvane.Platform;

/// <summary>The game's files and functions on its server, as paths under <see cref="ServerConfig"/>'s address.</summary>
public static class WebPaths
{
    /// <summary>The info line of the title: number, text and an optional address, joined by "&amp;".</summary>
    public const string Info = "/pelvane/info.txt";

    /// <summary>The event switch of the title: "0" or "1".</summary>
    public const string EventSwitch = "/pelvane/event_a.txt";

    /// <summary>The gem-button switch.</summary>
    public const string GemSwitch = "/pelvane/gemadyoutube.txt";

    /// <summary>The activity-log switch: exactly "y" turns the daily report on.</summary>
    public const string LogSwitch = "/pelvane/senddata.txt";

    /// <summary>The current event's stage text.</summary>
    public const string EventStage = "/pelvane/eventstagedata.txt";

    /// <summary>The sample player-made car model and its texture.</summary>
    public const string SampleCarModel = "/pelvane/mod/carry.obj";

    public const string SampleCarTexture = "/pelvane/mod/carry.png";

    /// <summary>The privacy policy of the cloud save.</summary>
    public const string CloudPolicy = "/prcy/cloud/index.html";

    /// <summary>The server clock: {"time":milliseconds since 1970 UTC}.</summary>
    public const string Clock = "/get_time";

    /// <summary>The Christmas carol the title plays from 20 to 27 December: a mono 16-bit WAV.</summary>
    public const string Carol = "/wewish.wav";

    /// <summary>The activity log: a POST of {"coin": .., "os": ..}.</summary>
    public const string ActivityLog = "/active_logs";
}
