using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>The language window's choice: 1 for Japanese, any other number for English.</summary>
public sealed class LanguageSelect : Behaviour
{
    public const int JapaneseChoice = 1;
    public const int EnglishChoice = 2;

    /// <summary>The window the choice closes.</summary>
    public GameObject? window;

    /// <summary>Called after the choice is stored and the scene's translatable texts refilled: texts made while the game runs refresh here.</summary>
    public event Action? Chosen;

    public void Open() => window?.SetActive(true);

    public void SetLang(int i)
    {
        ProgressStore.SetInt(StoreKeys.Lang, i);
        window?.SetActive(false);
        LanguagePatch.ApplyAll();
        Chosen?.Invoke();
    }
}
