using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>The news of this build, shown once: the first title entry after an update opens it.</summary>
public sealed class News : Behaviour
{
    public GameObject? newspanel;

    /// <summary>The build whose news the panel shows.</summary>
    public int buildnum;

    /// <summary>The build that gave every player 100 coins.</summary>
    public const int GiftBuild = 413;

    // Shown and not closed yet this run: the panel comes back when the title starts again.
    private static bool _open;

    protected override void Start()
    {
        if (_open) Open();
        if (!ProgressStore.HasKey(StoreKeys.News)) ProgressStore.SetInt(StoreKeys.News, 0);
        if (ProgressStore.GetInt(StoreKeys.News) == buildnum) return;
        if (buildnum == GiftBuild) ProgressStore.SetInt(StoreKeys.Money, ProgressStore.GetInt(StoreKeys.Money) + 100);
        Open();
        ProgressStore.SetInt(StoreKeys.News, buildnum);
    }

    internal static void ForgetOpen() => _open = false;

    public void Open()
    {
        newspanel?.SetActive(true);
        _open = true;
    }

    public void Close()
    {
        newspanel?.SetActive(false);
        _open = false;
    }
}
