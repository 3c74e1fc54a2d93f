/*
 * Drives the boot scene, the title and its News and Notice components through a headless host, and
 * checks what they store and which windows they open. The constructor prepares an in-memory store,
 * points the game at the local test server and resets the title's static fields; tests that must
 * not get a clock reading clear the server address again. EnterTitle loads the scene, and
 * Frames.Settle is added where the server's answers matter. Because the title keeps its state in
 * static fields, the tests depend on that reset.
 */
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Menus;

/// <summary>The boot scene and the title headless: first-run values, the login bonus, the opponent choice, the pacing.</summary>
[Collection(TestServer.Collection)]
public class TitleSceneTests : IDisposable
{
    private readonly TestServer _server;
    private readonly HeadlessHost _host = new(0.02f);

    public TitleSceneTests(TestServer server)
    {
        _server = server;
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-title"), inMemoryStore: true, logToFile: false, firstScene: SceneNames.Top);
        ServerConfig.Use(server.Address);
        // Zero makes the next title entry count as one that reads the clock; a value left by an
        // earlier test would only be counted down.
        Title.timeCheck = 0;
        Title.YEAR = Title.MONTH = Title.DAY = 0;
        Title.vscarNum = -1;
        // A fixed id lets the stored "uid" be compared with a known value.
        Title.DeviceId = () => "device-1";
        Title.ForgetWaitingWindows();
    }

    /// <summary>
    /// The static fields outlive this instance, so they are put back for tests of other classes as
    /// well.
    /// </summary>
    public void Dispose()
    {
        Title.timeCheck = 0;
        Title.vscarNum = -1;
    }

    /// <summary>
    /// The component is looked up after the frame, and anew for each entry, since every load builds
    /// another Title.
    /// </summary>
    private Title EnterTitle()
    {
        _host.Load(SceneNames.Title);
        _host.Frame();
        return EngineObject.FindObjectOfType<Title>()!;
    }

    [Fact]
    public void AFirstStartStoresExactlyTheDefaultsAndTheClockGivesTheLoginBonus()
    {
        // Without a server no clock answer arrives, so this first entry shows the defaults alone
        // and must not open the login bonus window.
        ServerConfig.Clear();
        _host.Load(SceneNames.Top);
        _host.Frame();
        Assert.Equal(0, ProgressStore.GetInt(StoreKeys.Tutorial));
        Title title = EnterTitle();
        Frames.Settle(_host);

        var expected = new Dictionary<string, object>
        {
            ["controller"] = 1, ["tutorial"] = 0, ["money"] = 2000, ["dcar"] = 0, ["gcar"] = 1, ["bgm"] = 1, ["etext"] = 0,
            ["uid"] = "device-1", ["accont"] = 0, ["trlevel"] = 1.2f, ["cpstren"] = 0.8f, ["time"] = 2, ["mir"] = 1,
            ["sev"] = 0.5f, ["adblock"] = 0, ["gem"] = 0, ["redblue"] = 0, ["news"] = 1, ["notice"] = 0,
        };
        // The tutorial's first balloon, shown on the title, moves the stored number on.
        expected["tutorial"] = 1;
        // The boot scene's push listener gives the backend client its installation id (a random one).
        Assert.NotEmpty(ProgressStore.GetString("pelvane.installation"));
        // Comparing the sorted key lists catches a key too many as well as one missing.
        Assert.Equal(expected.Keys.Append("pelvane.installation").Order(), ProgressStore.Keys.Order());
        foreach (var (key, value) in expected)
        {
            // The float, string and int arms have no common type, so each value is boxed as its
            // own type and a float default does not match a stored int.
            object stored = value switch { float => ProgressStore.GetFloat(key), string => ProgressStore.GetString(key), _ => ProgressStore.GetInt(key) };
            Assert.Equal(value, stored);
        }
        // The language has no default: its key stays absent until the player chooses, and the
        // language window is open.
        Assert.False(ProgressStore.HasKey(StoreKeys.Lang));
        Assert.True(title.langWindow!.activeSelf);
        Assert.True(title.policypanel!.activeSelf);
        Assert.True(title.howto!.activeSelf);
        Assert.False(title.logb!.activeSelf);

        // With the server there, the next reading grants the bonus and sets the date.
        _server.WriteWebFile("pelvane/event_a.txt", "1");
        ServerConfig.Use(_server.Address);
        // The first entry left the counter at 5; without this reset the next entry would only
        // count down and grant no bonus.
        Title.timeCheck = 0;
        title = EnterTitle();
        Frames.Settle(_host);
        DateTime japan = DateTime.UtcNow.AddHours(9);
        bool festive = japan is { Month: 11, Day: 20 } or { Month: 1, Day: 1 };
        // The gems start at 0: an ordinary day pays 1, and 20 November or 1 January pays 20 more.
        Assert.Equal(festive ? 21 : 1, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.Equal(ServerTime.DayKey(japan), ProgressStore.GetString(StoreKeys.LoginDay));
        Assert.True(title.logb!.activeSelf);
        Assert.True(title.dailyButton!.activeSelf);
        Assert.Equal(japan.Day, Title.DAY);
        // The event switch "1": the button shows the period's end, or "Result" in the award days.
        Assert.True(title.eventButton!.activeSelf);
        // The label depends on the day the test runs, so it is taken from the same rule and not
        // written out here.
        Assert.Equal(EventSwitch.For("1", japan.Month, japan.Day, out _)!.Value.Label, title.eventText!.text);
    }

    [Fact]
    public void ChoosingTheLanguageStartsTheTitleAgainInItWithTheWindowsStillWaiting()
    {
        Title title = EnterTitle();
        Frames.Settle(_host);
        Assert.True(title.logb!.activeSelf);
        Assert.True(title.howto!.activeSelf);
        title.langWindow!.GetComponentInChildren<LanguageSelect>(true)!.SetLang(LanguageSelect.JapaneseChoice);
        // SetLang starts the scene again, and the new Title exists only after some frames, so the
        // old reference is replaced below.
        _host.Frames(3);
        title = EngineObject.FindObjectOfType<Title>()!;
        Assert.False(title.langWindow!.activeSelf);
        Assert.True(title.logb!.activeSelf);
        Assert.True(title.howto!.activeSelf);
        Assert.True(title.policypanel!.activeSelf);
        Assert.Contains(EngineObject.FindObjectsOfType<Engine.UI.Text>(), t => t.text == "プレイ");
        // The bonus was paid once, on the first entry.
        Assert.Contains(ProgressStore.GetInt(StoreKeys.Gem), new[] { 1, 21 });
    }

    [Fact]
    public void TheLoginBonusIsPaidOncePerJapanTimeDay()
    {
        ServerConfig.Clear();
        Title title = EnterTitle();
        // Starting from zero makes the amounts below plain sums of the TimeEvent calls.
        ProgressStore.SetInt(StoreKeys.Gem, 0);
        title.TimeEvent(new DateTime(2026, 3, 4, 10, 0, 0));
        // This has the same day key as the call before, "34", so nothing is paid; two minutes past
        // midnight the key is "35" and the next gem follows.
        title.TimeEvent(new DateTime(2026, 3, 4, 23, 59, 0));
        Assert.Equal(1, ProgressStore.GetInt(StoreKeys.Gem));
        title.TimeEvent(new DateTime(2026, 3, 5, 0, 1, 0));
        Assert.Equal(2, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.Equal(2, ProgressStore.GetInt(StoreKeys.OnlineTime));

        // The birthday adds twenty more, and its window.
        title.TimeEvent(new DateTime(2026, 11, 20, 12, 0, 0));
        // 2 from before, 1 for the day and 20 for the birthday.
        Assert.Equal(23, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.True(title.annivWindow!.activeSelf);

        // 12 January and 2 November share the key "112": no bonus on the second.
        title.TimeEvent(new DateTime(2027, 1, 12, 12, 0, 0));
        title.TimeEvent(new DateTime(2027, 11, 2, 12, 0, 0));
        // Only 12 January adds to the 23.
        Assert.Equal(24, ProgressStore.GetInt(StoreKeys.Gem));
    }

    /// <summary>
    /// The choice runs from -1, which is "Random", to MAX_VS_NUM. A step below -1 lands on the last
    /// car and a step above the last car lands on -1, so stepping by one never leaves the range.
    /// </summary>
    [Fact]
    public void TheOpponentChoiceWrapsThroughRandom()
    {
        ServerConfig.Clear();
        Title title = EnterTitle();
        Assert.Equal("Random", title.vscarnumText!.text);
        Assert.True(title.unkowncar!.activeSelf);
        title.VscarSelect(-1);
        Assert.Equal(title.MAX_VS_NUM, Title.vscarNum);
        Assert.Equal("car" + title.MAX_VS_NUM, title.vscarnumText.text);
        Assert.True(title.cpcar[title.MAX_VS_NUM]!.activeSelf);
        Assert.False(title.unkowncar.activeSelf);
        title.VscarSelect(1);
        Assert.Equal(-1, Title.vscarNum);
        Assert.Equal("Random", title.vscarnumText.text);
        title.VscarSelect(1);
        Assert.Equal(0, Title.vscarNum);
        Assert.Equal("car0", title.vscarnumText.text);
    }

    [Fact]
    public void TheClockIsReadOnTheFirstEntryAndEverySixth()
    {
        ServerConfig.Clear();
        var counts = new List<int>();
        for (int entry = 0; entry < 7; entry++)
        {
            EnterTitle();
            counts.Add(Title.timeCheck);
        }
        // An entry that finds 0 sets the counter to 5, and the others take one off: 0 to 5, then
        // 4, 3, 2, 1, 0, and the seventh entry finds 0 again.
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0, 5 }, counts);
    }

    /// <summary>
    /// With no stored build the panel shows and 100 is added to the money; another build shows the
    /// panel without money; the same build does neither.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 413, true, 2100)]
    [InlineData(true, 413, 413, false, 2000)]
    [InlineData(true, 5, 6, true, 2000)]
    public void NewsShowsOncePerBuild(bool stored, int storedBuild, int build, bool shows, int money)
    {
        ProgressStore.SetInt(StoreKeys.Money, 2000);
        if (stored) ProgressStore.SetInt(StoreKeys.News, storedBuild);
        else ProgressStore.DeleteKey(StoreKeys.News);
        var panel = new GameObject("panel");
        panel.SetActive(false);
        var news = new GameObject("news").AddComponent<News>();
        // The panel and the build number are set before the frame in which the component compares
        // and stores them.
        news.newspanel = panel;
        news.buildnum = build;
        _host.Frame();
        Assert.Equal(shows, panel.activeSelf);
        Assert.Equal(money, ProgressStore.GetInt(StoreKeys.Money));
        Assert.Equal(build, ProgressStore.GetInt(StoreKeys.News));
    }

    [Fact]
    public void ANewNoticeShowsOnceAndRefusingItStartsTheTitleAgain()
    {
        ServerConfig.Clear();
        EnterTitle();
        // The title has stored 0 by now, so the number 2 set below counts as new.
        Assert.Equal(0, ProgressStore.GetInt(StoreKeys.Notice));
        var panel = new GameObject("panel");
        panel.SetActive(false);
        var notice = new GameObject("notice").AddComponent<Notice>();
        notice.noticepanel = panel;
        notice.noticenum = 2;
        _host.Frame();
        Assert.True(panel.activeSelf);
        Assert.Equal(2, ProgressStore.GetInt(StoreKeys.Notice));
        int entries = Title.timeCheck;
        notice.DegreeNotice();
        _host.Frames(3);
        Assert.Equal(SceneNames.Title, SceneManager.GetActiveScene().name);
        // The title was already the active scene, so its name alone proves no reload. One entry
        // takes one off the counter, so exactly one less shows that the title was entered once
        // more.
        Assert.Equal(entries - 1, Title.timeCheck);
    }

    [Fact]
    public void TheBootSceneLeavesOnAKeyButNotOnTheWindowKeys()
    {
        _host.Load(SceneNames.Top);
        _host.Frame();
        _host.Input.Tap(KeyCode.F11);
        // The same number of frames is given to both keys, so F11 gets as much time to leave the
        // scene as Space.
        _host.Frames(3);
        Assert.Equal(SceneNames.Top, SceneManager.GetActiveScene().name);
        _host.Input.Tap(KeyCode.Space);
        _host.Frames(3);
        Assert.Equal(SceneNames.Title, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void KeysAloneGoFromTheTitleThroughTheModeWindowsAndEscapeClosesOneAtATime()
    {
        ServerConfig.Clear();
        // Both values are stored before the title loads, because it decides on entry which windows
        // to open.
        ProgressStore.SetInt(StoreKeys.Lang, 0);
        ProgressStore.SetInt(StoreKeys.Policy, 1);
        Title title = EnterTitle();
        // The windows still open are closed so that the arrow keys start from the bare title
        // screen.
        foreach (GameObject? w in new[] { title.howto, title.langWindow }) w?.SetActive(false);
        EngineObject.FindObjectOfType<News>()!.Close();
        _host.Frame();

        // Enter on the play button, then down to "Battle" and Enter: the climb-or-descend window.
        _host.Input.Tap(KeyCode.DownArrow);
        // Each tap gets its own frames, so one key has taken effect before the next is pressed.
        _host.Frames(2);
        _host.Input.Tap(KeyCode.Return);
        _host.Frames(2);
        Assert.True(title.playWindow!.activeSelf);
        _host.Input.Tap(KeyCode.DownArrow);
        _host.Frames(2);
        _host.Input.Tap(KeyCode.Return);
        _host.Frames(2);
        Assert.True(title.vshill!.activeSelf);

        // Escape closes the uppermost window only.
        _host.Input.Tap(KeyCode.Escape);
        _host.Frames(2);
        Assert.False(title.vshill.activeSelf);
        Assert.True(title.playWindow.activeSelf);
        _host.Input.Tap(KeyCode.Escape);
        _host.Frames(2);
        Assert.False(title.playWindow.activeSelf);
    }
}
