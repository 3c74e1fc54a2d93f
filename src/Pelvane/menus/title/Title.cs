using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The title scene's controller: on creation it fills in the first-run defaults, asks for the privacy policy,
/// reads the server clock (the login bonus and the daily rules follow it), the info line and the event switch,
/// and shows the opponent car; its handlers open the panels and launch every mode. Its process-wide values (the
/// server date, the VS opponent, the clock pacing) outlive the scene.
/// </summary>
public sealed partial class Title : Behaviour
{
    /// <summary>Title entries left before the server clock is read again; at 0 or below the next entry reads it.</summary>
    public static int timeCheck;

    /// <summary>The VS opponent: -1 a random car, 0 to <see cref="MAX_VS_NUM"/> a fixed one.</summary>
    public static int vscarNum = -1;

    /// <summary>Set when an event is replayed while the clock is due: the title passes straight on to the event.</summary>
    public static bool timeReload;

    /// <summary>The Japan-time date of the last server clock reading of this run; 0 until one arrived.</summary>
    public static int YEAR, MONTH, DAY;

    /// <summary>The mode chosen in the play menu (<see cref="GameMode"/>).</summary>
    public int game;

    /// <summary>The privacy policy's version the player must have accepted.</summary>
    public int policy_ver = 1;

    /// <summary>The highest opponent car number.</summary>
    public int MAX_VS_NUM;

    /// <summary>The picture of each opponent car, by number, and the one for a random opponent.</summary>
    public GameObject?[] cpcar = [];
    public GameObject? unkowncar;

    /// <summary>The info line's number and address last read from the server.</summary>
    public string infonum = "";
    public string infolink = "";

    /// <summary>The event button's banner by event type.</summary>
    public Texture2D?[] eventbanner = [];

    public GameObject? howto, dpd, timep, hill, vshill, vscar, credits, playWindow, maincam, logb, policypanel;
    public GameObject? eventButton, dailyButton, iosupdate, infolinkButton, infoWindow, langWindow, annivWindow, newyear, modloadWindow;

    /// <summary>The panel that says a mode is not in this version yet.</summary>
    public GameObject? notYetWindow;

    /// <summary>The Christmas decoration, made from its template during the Christmas days.</summary>
    public Template? cmas;

    public DailyMission? dailyMission;
    public Text? eventText, infoText, vscarnumText, notYetText;
    public Image? infoButton, eventImage;

    /// <summary>The title object's sound source (the Christmas music plays on it).</summary>
    public AudioSource? music;

    /// <summary>The title's interstitial advertisement, loaded when the title starts.</summary>
    public InterstitialAd? interstitial;

    /// <summary>The Christmas decoration while it stands.</summary>
    public GameObject? christmas;

    /// <summary>Makes the device identifier stored as "uid"; a setting so tests can name one.</summary>
    public static Func<string> DeviceId { get; set; } = () => Guid.NewGuid().ToString("N");

    protected override void Start()
    {
        // 1. The title's advertisement.
        interstitial = new InterstitialAd(AdUnits.Title);
        interstitial.LoadAd(AdRequest.Empty);

        // 2.–6. First-run defaults, in the title's order.
        if (!ProgressStore.HasKey(StoreKeys.Money))
        {
            ProgressStore.SetInt(StoreKeys.Money, 2000);
            Howto();
        }
        FirstRun.StoreTitleDefaults();
        if (!ProgressStore.HasKey(StoreKeys.Lang)) langWindow?.SetActive(true);
        if (!ProgressStore.HasKey(StoreKeys.DeviceId))
        {
            string uid = DeviceId();
            ProgressStore.SetString(StoreKeys.DeviceId, uid);
            Log.Info("uid:" + uid);
        }
        if (timeCheck <= 0) FirstRun.StoreOptionDefaults();

        // 7. The privacy policy.
        if (!ProgressStore.HasKey(StoreKeys.Policy) || ProgressStore.GetInt(StoreKeys.Policy) != policy_ver) policypanel?.SetActive(true);

        // 8. The clock on the first entry of a run and every sixth after it; between readings the last date serves.
        if (timeCheck <= 0)
        {
            StartCoroutine(GetText());
            StartCoroutine(CheckEInfo());
            timeCheck = 5;
        }
        else
        {
            timeCheck--;
            dailyButton?.SetActive(true);
            dailyMission?.Display();
            if (ServerTime.IsChristmas(MONTH, DAY)) StartChristmas();
            StartCoroutine(CheckEInfo());
            StartCoroutine(CheckEvent(WebPaths.EventSwitch));
        }

        // 9.–10. The ranking boards are the normal ones, unless an event replay passes straight through.
        RankingSceneManager.eventRankingData = false;
        if (timeReload)
        {
            RankingSceneManager.eventRankingData = true;
            timeReload = false;
            Launch(Scenes.SceneNames.Event);
        }

        // 11. The opponent car.
        VscarSelect(0);

        // Windows of this run the player has not closed yet come back when the title starts again (a language
        // choice starts it again, in the new language).
        foreach (GameObject? w in new[] { howto, logb, annivWindow, newyear })
            if (w is not null && Unanswered.Contains(w.name)) w.SetActive(true);
    }

    /// <summary>The names of the title's windows shown this run and not closed yet.</summary>
    private static readonly HashSet<string> Unanswered = new();

    /// <summary>Forgets the windows left open (a new run of the game in tests).</summary>
    internal static void ForgetWaitingWindows()
    {
        Unanswered.Clear();
        News.ForgetOpen();
    }

    /// <summary>Shows or hides one of the windows that wait for the player, remembering which are still open.</summary>
    private static void ShowWaiting(GameObject? window, bool show)
    {
        if (window is null) return;
        window.SetActive(show);
        if (show) Unanswered.Add(window.name);
        else Unanswered.Remove(window.name);
    }

    /// <summary>Steps the VS opponent back (d &lt; 0) or on (d &gt; 0), wrapping through "Random", and shows it.</summary>
    public void VscarSelect(int d)
    {
        if (d < 0) vscarNum = vscarNum == -1 ? MAX_VS_NUM : vscarNum - 1;
        else if (d > 0) vscarNum = vscarNum == MAX_VS_NUM ? -1 : vscarNum + 1;
        for (int i = 0; i < cpcar.Length; i++) cpcar[i]?.SetActive(i == vscarNum);
        unkowncar?.SetActive(vscarNum == -1);
        if (vscarnumText is not null) vscarnumText.text = vscarNum == -1 ? "Random" : "car" + vscarNum;
    }

    /// <summary>Loads a scene with the loading text, or says the mode is not in this version when it is not built.</summary>
    private void Launch(string scene)
    {
        if (SceneLoading.Exists(scene))
        {
            SceneLoading.Load(scene);
            return;
        }
        if (notYetText is not null) notYetText.text = Language.Pick("このモードはまだ準備中です。", "This mode is not in this version of the game yet.");
        notYetWindow?.SetActive(true);
    }
}
