namespace Pelvane.Store;

/// <summary>
/// The player's language, read from the store at the moment of use: "lang" 1 is Japanese, anything else English.
/// Every text that differs by language picks through here.
/// </summary>
public static class Language
{
    public static bool Japanese => ProgressStore.GetInt(StoreKeys.Lang) == 1;

    /// <summary>The Japanese or the English text, by the player's language.</summary>
    public static string Pick(string japanese, string english) => Japanese ? japanese : english;
}
