using System.Globalization;

namespace Pelvane.Services;

/// <summary>A length of time, shown as a clock reading: the date-time zero (1 January of year 1) plus the span.</summary>
public sealed class TimeScore : IScore
{
    public TimeSpan score;
    public string format;

    public TimeScore(TimeSpan score, string format = "")
    {
        this.score = score;
        this.format = format ?? "";
    }

    /// <summary>For example "mm':'ss'.'fff" gives "01:23.456"; an empty format gives the general date-time form.</summary>
    public string TextForDisplay
    {
        get
        {
            DateTime at = DateTime.MinValue.Add(score);
            return string.IsNullOrEmpty(format) ? at.ToString(CultureInfo.InvariantCulture) : at.ToString(format, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The tick count (100 ns) as a decimal integer.</summary>
    public string TextForSave => score.Ticks.ToString(CultureInfo.InvariantCulture);

    public double Value => score.Ticks;
}
