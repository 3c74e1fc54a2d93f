using Pelvane.Engine;
using Pelvane.Scenes;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>A one-time notice: shown when its number is new; refusing it starts the title again, where it shows again.</summary>
public sealed class Notice : Behaviour
{
    public int noticenum;
    public GameObject? noticepanel;

    protected override void Start()
    {
        if (!ProgressStore.HasKey(StoreKeys.Notice)) ProgressStore.SetInt(StoreKeys.Notice, 0);
        if (ProgressStore.GetInt(StoreKeys.Notice) == noticenum) return;
        noticepanel?.SetActive(true);
        ProgressStore.SetInt(StoreKeys.Notice, noticenum);
    }

    public void AgreeNotice() => noticepanel?.SetActive(false);
    public void DegreeNotice() => SceneLoading.Load(SceneNames.Title);
}
