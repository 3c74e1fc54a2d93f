using System.Globalization;
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The boot scene: starts the advertising service, plans the reminder notifications, sets where the tutorial
/// starts, and on the first click, touch or key press shows the loading text and loads the title.
/// </summary>
public sealed class TopScene : Behaviour
{
    public const string Channel = "pelvane";
    public const string NotificationTitle = "Pelvane";

    /// <summary>Seconds until the far reminder (Japanese systems) and the near one.</summary>
    public const int FarReminderDelay = 1_500_000, ReminderDelay = 259_000;

    /// <summary>Whether the system speaks Japanese; a setting so tests can choose.</summary>
    public static Func<bool> SystemIsJapanese { get; set; } = () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "ja";

    /// <summary>The draw of the reminder's text.</summary>
    public static Random Dice { get; set; } = new();

    private bool _leaving;

    protected override void Start()
    {
        MobileAds.Initialize(() => Log.Info("広告初期化"));
        // The desktop window has no orientation to fix: it is always the landscape it was opened at.
        LocalPushNotification.AllClear();
        LocalPushNotification.RegisterChannel(Channel, "pelvane", "remind_game");
        bool japanese = SystemIsJapanese();
        if (japanese) LocalPushNotification.AddSchedule(NotificationTitle, ReminderTexts.FarJapanese, 1, FarReminderDelay, Channel);
        Notifications(japanese);
        if (!ProgressStore.HasKey(StoreKeys.Tutorial))
            ProgressStore.SetInt(StoreKeys.Tutorial, ProgressStore.HasKey(StoreKeys.ChosenCar) ? 99 : 0);
    }

    /// <summary>The near reminder, its text drawn at random.</summary>
    public void Notifications(bool japanese) =>
        LocalPushNotification.AddSchedule(NotificationTitle, ReminderTexts.Draw(japanese, Dice), 1, ReminderDelay, Channel);

    protected override void Update()
    {
        if (_leaving || !StartPressed()) return;
        _leaving = true;
        SceneLoading.Load(SceneNames.Title);
    }

    /// <summary>A touch, the primary mouse button, or any key but the window's own (full screen, screenshot).</summary>
    private static bool StartPressed()
    {
        if (Input.touchCount > 0 || Input.GetMouseButton(0)) return true;
        return Input.anyKeyDown && !Input.GetKeyDown(KeyCode.F11) && !Input.GetKeyDown(KeyCode.F12);
    }
}
