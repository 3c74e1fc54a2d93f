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

    protected override void Start()
    {
        if (!ProgressStore.HasKey(StoreKeys.News)) ProgressStore.SetInt(StoreKeys.News, 0);
        if (ProgressStore.GetInt(StoreKeys.News) == buildnum) return;
        if (buildnum == GiftBuild) ProgressStore.SetInt(StoreKeys.Money, ProgressStore.GetInt(StoreKeys.Money) + 100);
        Open();
        ProgressStore.SetInt(StoreKeys.News, buildnum);
    }

    public void Open() => newspanel?.SetActive(true);
    public void Close() => newspanel?.SetActive(false);
}
