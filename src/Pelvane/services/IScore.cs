namespace Pelvane.Services;

/// <summary>A score on a ranking board, in the forms the board needs.</summary>
public interface IScore
{
    /// <summary>The text shown on labels and list rows.</summary>
    string TextForDisplay { get; }

    /// <summary>The value as text, in a form <see cref="RankingLoader.BuildScore"/> reads back.</summary>
    string TextForSave { get; }

    /// <summary>The number that is stored and compared.</summary>
    double Value { get; }
}
