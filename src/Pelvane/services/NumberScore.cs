using System.Globalization;

namespace Pelvane.Services;

/// <summary>A plain number (seconds driven, a level, event points) shown with a .NET number format.</summary>
public sealed class NumberScore : IScore
{
    public double score;
    public string format;

    public NumberScore(double score, string format = "")
    {
        this.score = score;
        this.format = format ?? "";
    }

    /// <summary>The number in <see cref="format"/>, or in the general form when the format is empty.</summary>
    public string TextForDisplay => string.IsNullOrEmpty(format)
        ? score.ToString(CultureInfo.InvariantCulture)
        : score.ToString(format, CultureInfo.InvariantCulture);

    public string TextForSave => score.ToString(CultureInfo.InvariantCulture);

    public double Value => score;
}
