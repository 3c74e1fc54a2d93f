using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Events;

/// <summary>
/// The event board's award desk and its two ways on: in the award period the board hands it the player's place and
/// it pays the award of that place once per event on this device; replay and close show the interstitial first.
/// Every board opened counts down the title's clock pacing, so a long series of replays reads the server clock again.
/// </summary>
public sealed class EventResult : Behaviour, IEventAward
{
    public GameObject? awardPanel;
    public GameObject? loading;
    public Text? award;

    protected override void Start() => Title.timeCheck -= 1;

    public void GiveAward(int rank)
    {
        if (EventScene.IsEventDay() != (int)EventDay.AwardPeriod) return;
        string paidKey = EventScene.EventName() + "award";
        if (ProgressStore.HasKey(paidKey)) return;
        var today = EventScene.Today;
        Award prize = EventAwards.For(rank, today.Month, today.Day);
        if (award is not null) award.text = prize.Text;
        ProgressStore.SetInt(StoreKeys.Gem, ProgressStore.GetInt(StoreKeys.Gem) + prize.Gems);
        ProgressStore.SetInt(paidKey, 1);
        awardPanel?.SetActive(true);
    }

    public void CloseAward() => awardPanel?.SetActive(false);

    /// <summary>Another run; after a few, through the title, which reads the server clock and passes straight on.</summary>
    public void RePlayEvent()
    {
        PreLoadAd.preAd?.ShowAd();
        loading?.SetActive(true);
        if (Title.timeCheck >= 0) SceneLoading.Load(SceneNames.Event);
        else
        {
            Title.timeReload = true;
            SceneLoading.Load(SceneNames.Title);
        }
    }

    public void CloseEvent()
    {
        PreLoadAd.preAd?.ShowAd();
        loading?.SetActive(true);
        SceneLoading.Load(SceneNames.Title);
    }
}
