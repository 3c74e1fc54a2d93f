/*
 * Checks how menu texts follow the stored language. LanguagePatch pairs a list of texts with
 * Japanese and English entries by position and fills them when its object is first shown;
 * LanguageSelect stores a new choice and has the existing texts filled again. The Lang key in the
 * store is what both sides share.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Menus;

public class LanguagePatchTests
{
    private readonly HeadlessHost _host = new(0.02f);

    /// <summary>
    /// xUnit builds the class anew for every case, so the store is opened again before each one.
    /// </summary>
    public LanguagePatchTests() => ProgressStore.OpenInMemory();

    /// <summary>A patch made as a scene makes it: on a hidden object, wired, then shown (which creates it).</summary>
    private static LanguagePatch Patch(GameObject on, Text?[] texts, string[] jp, string[] en)
    {
        // The object is hidden first so that the lists are complete when the patch is created;
        // added to a visible object, it would start with empty lists.
        on.SetActive(false);
        LanguagePatch patch = on.AddComponent<LanguagePatch>();
        patch.text.AddRange(texts);
        patch.jp.AddRange(jp);
        patch.en.AddRange(en);
        on.SetActive(true);
        return patch;
    }

    /// <summary>
    /// The value 1 selects Japanese. A missing key, 0 and 2 all give English.
    /// </summary>
    [Theory]
    [InlineData(null, "CLOSE", "BACK")]
    [InlineData(2, "CLOSE", "BACK")]
    [InlineData(0, "CLOSE", "BACK")]
    [InlineData(1, "閉じる", "戻る")]
    public void EachListedTextShowsItsEntryInTheStoredLanguage(int? lang, string first, string second)
    {
        if (lang is int l) ProgressStore.SetInt(StoreKeys.Lang, l);
        Text a = UiText.Make("a", "?"), b = UiText.Make("b", "?");
        Patch(new GameObject("menu"), new Text?[] { a, b }, new[] { "閉じる", "戻る" }, new[] { "CLOSE", "BACK" });
        Assert.Equal((first, second), (a.text, b.text));
    }

    [Theory]
    [InlineData(1, "受け取る")]
    [InlineData(2, "CLAIM")]
    public void WithNoTextsListedTheObjectsOwnTextIsTheOne(int lang, string shown)
    {
        ProgressStore.SetInt(StoreKeys.Lang, lang);
        Text own = UiText.Make("claim", "?");
        LanguagePatch patch = Patch(own.gameObject, Array.Empty<Text?>(), new[] { "受け取る" }, new[] { "CLAIM" });
        Assert.Equal(shown, own.text);
        // The patch adds the object's own text to its list, and adds it once.
        Assert.Same(own, Assert.Single(patch.text));
    }

    [Fact]
    public void ChoosingALanguageStoresItClosesTheWindowAndRefillsTheTexts()
    {
        Canvas canvas = Ui.Canvas("Title");
        // No language is stored yet, so the text starts in English.
        Text close = LanguagePatch.On(Ui.Text(canvas, ""), "閉じる", "CLOSE");
        LanguageSelect select = LanguageWindow.Build(canvas);
        select.Open();
        int chosen = 0;
        // The counter shows that one choice raises the event exactly once.
        select.Chosen += () => chosen++;
        Assert.Equal("CLOSE", close.text);

        select.SetLang(LanguageSelect.JapaneseChoice);
        Assert.Equal(1, ProgressStore.GetInt(StoreKeys.Lang));
        Assert.False(select.window!.activeSelf);
        // The same Text object changes in place; nothing is rebuilt.
        Assert.Equal("閉じる", close.text);
        Assert.Equal(1, chosen);

        select.SetLang(LanguageSelect.EnglishChoice);
        Assert.Equal("CLOSE", close.text);
    }
}
