using System.Collections;
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Store;

namespace Pelvane.Menus;

// The coin and gem shop: coins for a rewarded advertisement, the gem video or gem advertisement, the gem exchanges.
public sealed partial class Garage
{
    /// <summary>Our page that plays the game's advertisements for more than 30 seconds with a countdown.</summary>
    public const string AdJumpPage = "/ad_jump.html";

    public const string NoVideosText = "Videos are empty\n動画がありません";

    public RewardedAd? rewardedAd;

    /// <summary>The next earned reward is a gem, not coins.</summary>
    public bool gemReward;

    /// <summary>Gem videos go through the video page (true) or the rewarded advertisement (false).</summary>
    public bool gemadYoutube = true;

    /// <summary>Gem videos left in this run of the program before the shop says that none are left.</summary>
    public static int gemadtimes = 10;

    public GameObject? rewWindow;
    public GameObject? ad;
    public GameObject? gemstore;
    public GameObject? gemAdWindow;
    public Text? gotGemText;
    public Text? adblockLabel;
    public GameObject? store;

    /// <summary>The clock of the gem video; tests give it a clock of their own.</summary>
    public GemVideoWatch gemWatch = new();

    public DateTime startTime => gemWatch.startTime;
    public int checktime => gemWatch.checktime;

    private void StartRewardedAd()
    {
        rewardedAd = new RewardedAd(AdUnits.Rewarded);
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.LoadAd(AdRequest.Empty);
    }

    protected override void OnDestroy() => rewardedAd?.Destroy();

    public void CoinGet() => rewWindow?.SetActive(true);
    public void CloseRew() => rewWindow?.SetActive(false);

    public void PlayRew()
    {
        if (rewardedAd is null || !rewardedAd.IsLoaded()) return;
        ad?.SetActive(false);
        rewardedAd.Show();
        rewWindow?.SetActive(false);
    }

    public void Close() => ad?.SetActive(false);

    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + args.Amount + " " + args.Type);
        if (gemReward)
        {
            int gems = ProgressStore.GetInt(StoreKeys.Gem) + 1;
            ProgressStore.SetInt(StoreKeys.Gem, gems);
            DispGem(gems);
            gemReward = false;
        }
        else
        {
            int money = ProgressStore.GetInt(StoreKeys.Money) + GaragePrices.RewardCoins;
            ProgressStore.SetInt(StoreKeys.Money, money);
            DispCoin(money);
        }
    }

    public void GemStore()
    {
        gemstore?.SetActive(true);
        ShowAdblock();
    }

    public void CloseGemStore() => gemstore?.SetActive(false);

    /// <summary>A gem from the video page, or from a rewarded advertisement when the switch says so.</summary>
    public void GetGem()
    {
        if (gemadYoutube)
        {
            gemAdWindow?.SetActive(true);
            if (gemadtimes < 0 && gotGemText is not null)
            {
                gotGemText.gameObject.SetActive(true);
                gotGemText.text = NoVideosText;
            }
            return;
        }
        if (rewardedAd is null || !rewardedAd.IsLoaded()) return;
        gemReward = true;
        PlayRew();
        gemstore?.SetActive(false);
    }

    /// <summary>Opens the video page in the browser and starts checking, once the player is back, how long it was open.</summary>
    public void PlayGemAd()
    {
        gemWatch.Begin();
        CancelInvoke(nameof(AdTimeCheck));
        InvokeRepeating(nameof(AdTimeCheck), 0.1f, 1f);
        SystemBrowser.Open(WebLinks.Page(AdJumpPage));
    }

    /// <summary>
    /// One check of the gem video, made only while the game's window is in front: more than 30 seconds since the
    /// page opened grants the gem; the checks end after the sixth.
    /// </summary>
    public void AdTimeCheck()
    {
        if (!Screen.focused) return;
        GemVideoCheck check = gemWatch.Check();
        if (check.Granted)
        {
            int gems = ProgressStore.GetInt(StoreKeys.Gem) + 1;
            ProgressStore.SetInt(StoreKeys.Gem, gems);
            DispGem(gems);
            gotGemText?.gameObject.SetActive(true);
            gemadtimes -= 1;
            Log.Info("gemad" + gemadtimes);
        }
        Log.Info(check.ElapsedSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (check.Finished) CancelInvoke(nameof(AdTimeCheck));
    }

    public void CloseGemWindow()
    {
        gemAdWindow?.SetActive(false);
        gotGemText?.gameObject.SetActive(false);
    }

    public void GemToCoin()
    {
        int gems = ProgressStore.GetInt(StoreKeys.Gem);
        if (!GaragePrices.AtLeast(gems, 1)) return;
        int money = ProgressStore.GetInt(StoreKeys.Money) + GaragePrices.CoinsPerGem;
        ProgressStore.SetInt(StoreKeys.Gem, gems - 1);
        ProgressStore.SetInt(StoreKeys.Money, money);
        DispGem(gems - 1);
        DispCoin(money);
    }

    public void GemAdblock()
    {
        int gems = ProgressStore.GetInt(StoreKeys.Gem);
        if (!GaragePrices.AtLeast(gems, GaragePrices.AdblockGems)) return;
        ProgressStore.SetInt(StoreKeys.Gem, gems - GaragePrices.AdblockGems);
        ProgressStore.SetInt(StoreKeys.AdBlock, ProgressStore.GetInt(StoreKeys.AdBlock) + GaragePrices.AdblockCredits);
        DispGem(gems - GaragePrices.AdblockGems);
        ShowAdblock();
    }

    public void StoreWindow() => store?.SetActive(true);
    public void CloseStore() => store?.SetActive(false);

    private void ShowAdblock()
    {
        if (adblockLabel is not null) adblockLabel.text = "adblock:" + ProgressStore.GetInt(StoreKeys.AdBlock);
    }

    /// <summary>Reads the gem-video switch: exactly "0" sends gem videos through the rewarded advertisement.</summary>
    public IEnumerator GemAdMode()
    {
        string address = WebPaths.GemSwitch;
        string name = address[(address.LastIndexOf('/') + 1)..];
        using WebCall request = WebCall.Get(address);
        yield return request.Send();
        if (request.IsNetworkError)
        {
            Log.Info(name + ": Error: " + request.Error);
            yield break;
        }
        string body = request.Text;
        Log.Info(name + ":\ngemadyoutube= " + body);
        if (OptionValues.IsRewardedAdMode(body)) gemadYoutube = false;
    }
}
