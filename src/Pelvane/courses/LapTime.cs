namespace Pelvane.Courses;

/// <summary>The one way a time in seconds is written: minutes (two digits at least), seconds, milliseconds, a line break.</summary>
public static class LapTime
{
    /// <summary>"--:--:---", shown where no record exists.</summary>
    public const string NoRecord = "--:--:---";

    public static string Text(float t)
    {
        if (t == 0f) return "";
        int whole = (int)t;
        int minutes = whole / 60, seconds = whole % 60;
        int ms = (int)(t * 1000f % 1000f);
        return $"{minutes:00}:{seconds:00}.{ms:000}\n";
    }
}
