/*
 * Turns presses on the title's buttons into panel changes, stored settings and scene launches. A
 * play choice runs in steps that share the game field: a mode handler sets it, the time panel
 * opens, and a time button stores the time of day and launches the scene that game stands for.
 * Scene launches go through Launch, which shows the not-yet panel when the scene is not built.
 * Windows that must return until the player closes them go through ShowWaiting instead of a plain
 * SetActive.
 */
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Menus;

// The handlers of the title's buttons.
public sealed partial class Title
{
    public void ShowPlayMenu() => playWindow?.SetActive(true);
    public void ClosePlayMenu() => playWindow?.SetActive(false);

    public void MainGame()
    {
        game = (int)GameMode.Main;
        SetTime();
    }

    /// <summary>
    /// Opens the slope choice without the time panel. The uphill answer replaces game with
    /// HillClimb, while the downhill one keeps Free, so both slopes pass through here but load
    /// different scenes.
    /// </summary>
    public void Free()
    {
        game = (int)GameMode.Free;
        hill?.SetActive(true);
    }

    public void hillclimb()
    {
        game = (int)GameMode.HillClimb;
        hill?.SetActive(false);
        SetTime();
    }

    public void downhill()
    {
        game = (int)GameMode.Free;
        hill?.SetActive(false);
        SetTime();
    }

    public void CLosehill() => hill?.SetActive(false);

    public void loadstage()
    {
        game = (int)GameMode.LoadStage;
        SetTime();
    }

    public void vs() => vshill?.SetActive(true);

    public void vshillclimb()
    {
        game = (int)GameMode.VsClimb;
        vshill?.SetActive(false);
        vscar?.SetActive(true);
    }

    public void vsdownhill()
    {
        game = (int)GameMode.Vs;
        vshill?.SetActive(false);
        vscar?.SetActive(true);
    }

    public void CloseVShill() => vshill?.SetActive(false);

    /// <summary>
    /// Last VS step before the time panel. The slope handler has already set game, and the car is
    /// whatever VscarSelect left in the static vscarNum, so nothing more is stored here.
    /// </summary>
    public void DecideVSCar()
    {
        vscar?.SetActive(false);
        SetTime();
    }

    public void CloseVscarSelect() => vscar?.SetActive(false);

    public void SetTime() => timep?.SetActive(true);
    public void SetTimeClose() => timep?.SetActive(false);

    public void Day() => StartWithTime(0);
    public void SunSet() => StartWithTime(1);
    public void Night() => StartWithTime(2);
    public void Rain() => StartWithTime(3);
    public void Fog() => StartWithTime(4);
    public void Snow() => StartWithTime(5);

    /// <summary>
    /// Stores the time, then launches: with game at 3, Snow writes 5 and loads "hillclimb". A mode
    /// handler must have set game first, as it alone picks the scene.
    /// </summary>
    private void StartWithTime(int time)
    {
        ProgressStore.SetInt(StoreKeys.TimeOfDay, time);
        GameStart();
    }

    /// <summary>Loads the scene of the chosen mode; a value that is no mode loads nothing.</summary>
    public void GameStart()
    {
        if (GameModes.SceneOf(game) is string scene) Launch(scene);
    }

    public void DPDisp() => dpd?.SetActive(true);
    public void DPDC() => dpd?.SetActive(false);
    public void DPStart() => Launch(SceneNames.Double);

    public void GoGarage() => Launch(SceneNames.Garage);

    /// <summary>The options panel lives in the garage: the garage opens with it shown.</summary>
    public void Option()
    {
        // Set before the launch so that the flag is in place when the garage opens.
        Garage.showOption = true;
        Launch(SceneNames.Garage);
        // Without the garage scene Launch only shows a panel, so the flag is taken back; left set,
        // it would still be waiting at a later garage entry.
        if (!SceneLoading.Exists(SceneNames.Garage)) Garage.showOption = false;
    }

    public void RealRarev() => Launch("RealRarev");
    public void OnlineGame() => Launch(SceneNames.Lobby);
    public void DataCloud() => Launch(SceneNames.Account);

    public void EventButton()
    {
        RankingSceneManager.eventRankingData = true;
        // The event skips the time panel, so the value that Night stores is written here.
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 2);
        Launch(SceneNames.Event);
        if (!SceneLoading.Exists(SceneNames.Event)) RankingSceneManager.eventRankingData = false;
    }

    public void Howto() => ShowWaiting(howto, true);
    public void HowtoC() => ShowWaiting(howto, false);
    public void Credits() => credits?.SetActive(true);
    public void CreditsClose() => credits?.SetActive(false);
    public void MODLoader() => modloadWindow?.SetActive(true);
    public void CloseMODWindow() => modloadWindow?.SetActive(false);
    public void CloseLogB() => ShowWaiting(logb, false);

    public void CloseAnniv()
    {
        // One close button serves both windows. Closing the one that was not shown is harmless,
        // since removing a name that is not in the waiting set does nothing.
        ShowWaiting(annivWindow, false);
        ShowWaiting(newyear, false);
    }

    public void CloseNotYet() => notYetWindow?.SetActive(false);

    public void OpenPolicy() => SystemBrowser.Open(WebLinks.Page(WebLinks.PrivacyPolicy));

    public void Agree()
    {
        // Start compares this number with policy_ver for inequality, so a changed version brings
        // the panel back.
        ProgressStore.SetInt(StoreKeys.Policy, policy_ver);
        policypanel?.SetActive(false);
    }

    /// <summary>The policy refused: the title starts again, and asks again.</summary>
    public void DisAgree() => SceneLoading.Load(SceneNames.Title);

    public void EmergencyInfo()
    {
        infoWindow?.SetActive(true);
        // Opening the window counts as reading it: CheckEInfo tints the button only when the
        // stored number differs from the server's. The present tint stays until CloseInfo sets it
        // to white.
        ProgressStore.SetString(StoreKeys.InfoNumber, infonum);
    }

    public void CloseInfo()
    {
        infoWindow?.SetActive(false);
        if (infoButton is not null) infoButton.color = new Color(1f, 1f, 1f);
    }

    /// <summary>
    /// CheckEInfo fills infolink and shows this button together, when the info line has a third
    /// part.
    /// </summary>
    public void InfolinkButton() => SystemBrowser.Open(infolink);
    public void OpenURL(string url) => SystemBrowser.Open(url);
    public void newswiki() => SystemBrowser.Open(WebLinks.Page(WebLinks.UpdateNews));
    public void WikiLink() => SystemBrowser.Open(WebLinks.Page(WebLinks.Wiki));
    public void GitHubLink() => SystemBrowser.Open(WebLinks.Page(WebLinks.SourcePage));
    public void ButtonOfNewsContent() => GitHubLink();
    public void DiscordLink() => SystemBrowser.Open(WebLinks.Page(WebLinks.ChatInvite));
    public void VideoLink() => SystemBrowser.Open(WebLinks.Page(WebLinks.Video));

    public void UpdateiOS()
    {
        SystemBrowser.Open(WebLinks.Page(WebLinks.OtherPlatformUpdate));
        iosupdate?.SetActive(false);
    }

    /// <summary>Shows the title's advertisement when it has loaded; no credit is spent here.</summary>
    public void ShowAd()
    {
        Log.Info("showad");
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
    }
}
