using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The two texts of a translatable text object: when it is created, text i shows <see cref="jp"/>[i] if the player's
/// language is Japanese and <see cref="en"/>[i] otherwise. With no texts listed, the object's own text is the one.
/// Every player-facing text a scene builds carries one (texts made while the game runs pick through
/// <see cref="Language.Pick"/> instead).
/// </summary>
public sealed class LanguagePatch : Behaviour
{
    public List<string> jp = new();
    public List<string> en = new();
    public List<Text?> text = new();

    // Every patch made, hidden ones too, so a change of language reaches them all.
    private static readonly HashSet<LanguagePatch> Made = new();

    // Filled once already (by On): a hidden text may have been written since, and waking must not undo that.
    private bool _filled;

    protected override void Awake()
    {
        Made.Add(this);
        if (!_filled) Apply();
    }

    protected override void OnDestroy() => Made.Remove(this);

    /// <summary>Refills every translatable text (after the player chose a language).</summary>
    public static void ApplyAll()
    {
        Made.RemoveWhere(p => p.IsDestroyed);
        foreach (LanguagePatch patch in Made.ToArray()) patch.Apply();
    }

    /// <summary>Fills the texts in the stored language (again, after a change of language).</summary>
    public void Apply()
    {
        _filled = true;
        if (text.Count == 0 && GetComponent<Text>() is { } own) text.Add(own);
        bool japanese = Language.Japanese;
        int n = Math.Min(text.Count, Math.Min(jp.Count, en.Count));
        for (int i = 0; i < n; i++)
            if (text[i] is { } t) t.text = japanese ? jp[i] : en[i];
    }

    /// <summary>Gives <paramref name="target"/> its Japanese and English text and shows the stored one now.</summary>
    public static T On<T>(T target, string japanese, string english) where T : Component
    {
        Text? label = target as Text ?? target.GetComponentInChildren<Text>(true);
        if (label is null) throw new ArgumentException("There is no text to translate here.", nameof(target));
        LanguagePatch patch = label.gameObject.GetComponent<LanguagePatch>() ?? label.gameObject.AddComponent<LanguagePatch>();
        patch.jp.Add(japanese);
        patch.en.Add(english);
        if (patch.text.Count < patch.jp.Count) patch.text.Add(label);
        patch.Apply();
        Made.Add(patch);
        return target;
    }
}
