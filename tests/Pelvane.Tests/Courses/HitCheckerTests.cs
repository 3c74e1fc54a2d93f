/*
 * Tests the run checker: checkpoint bonuses, the countdown and its end, battle results,
 * experience, and the trigger zones for gutters, walls and notices. Checker builds a probe car
 * with two displays attached, and the tests move it with Place and then run frames so that the
 * physics reports the contact. Rewards and levels are read back from an in-memory store that each
 * test opens afresh. Gravity is switched off so that a placed car stays where it was put. Where
 * only the result matters, a test sets the remaining time and calls TimeCount itself.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Kit;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Courses;

public class HitCheckerTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);
    /// <summary>
    /// The text "untouched" tells a display that was never written from one that was written with
    /// any value.
    /// </summary>
    private readonly Text _left = UiText.Make("time", "untouched");
    private readonly Text _total = UiText.Make("total", "untouched");

    public HitCheckerTests()
    {
        ProgressStore.OpenInMemory();
        Physics.gravity = Vector3.Zero;
        // The last checkpoint is remembered in a static field, so it is cleared before and after
        // each test to keep one test's contact out of the next.
        HitChecker.lastCheck = null;
    }

    public void Dispose() => HitChecker.lastCheck = null;

    /// <summary>
    /// The shared displays are assigned before the test's own wiring runs, so a test can still
    /// replace them. The probe starts ten metres before the origin, clear of the zones that the
    /// tests place there.
    /// </summary>
    private HitChecker Checker(Action<HitChecker>? wire = null) => CheckerProbe.Build(new Vector3(0f, 1f, -10f), wire: c =>
    {
        c.tmp = _left;
        c.all = _total;
        wire?.Invoke(c);
    });

    /// <summary>A trigger volume of the given tag, a box of <paramref name="size"/> at <paramref name="at"/>.</summary>
    private static GameObject Zone(string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        // As a trigger the box reports the overlap without pushing the car away.
        box.isTrigger = true;
        box.size = size;
        return go;
    }

    /// <summary>
    /// The base is 21, 19, 17 and then 15 seconds by the number of checkpoints already passed. Each
    /// hairpin adds one second, and two or more add one further second. With two passed and two
    /// hairpins ahead that is 17 + 2 + 1 = 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 21)]
    [InlineData(0, 1, 22)]
    [InlineData(0, 2, 24)] // an extra second from two hairpins on
    [InlineData(0, 3, 25)]
    [InlineData(1, 0, 19)]
    [InlineData(2, 0, 17)]
    [InlineData(2, 2, 20)]
    [InlineData(3, 0, 15)] // the fourth and later checkpoints
    [InlineData(4, 1, 16)]
    [InlineData(9, 2, 18)]
    public void ACheckpointAddsTimeByItsNumberAndTheHairpinsAhead(int passed, int hairpins, int bonus)
    {
        HitChecker c = Checker();
        GameObject check = KitObjects.Checkpoint.Instantiate(Vector3.Zero, RoadFrame.Cursor(0f));
        _host.Frame();
        // Set after the first frame and before the car enters, so that the checkpoint finds
        // exactly this count and this number of hairpins.
        c.i = passed;
        c.pinturn = hairpins;
        c.Place(new Vector3(0f, 1f, 0.3f));
        _host.Frame();
        Assert.Equal(40 + bonus, c.time);
        Assert.Equal(passed + 1, c.i);
        Assert.Equal((40 + bonus).ToString(), _left.text);
        Assert.True(c.ads!.isPlaying);
        Assert.Same(check.GetComponent<BoxCollider>(), HitChecker.lastCheck);
    }

    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 180)] // an event run
    public void ATimedRunEndsOnTheTickAfterZero(bool eventmode, int limit)
    {
        ProgressStore.SetInt(StoreKeys.Money, 100);
        var start = new GameObject("Start").AddComponent<StartCtrl>();
        start.count = UiText.Make("count");
        HitChecker c = Checker(h => h.eventmode = eventmode);
        _host.Frame();
        Assert.Equal(limit.ToString(), _left.text);

        // The first tick comes four seconds after the start and the others follow a second apart.
        // At 3.9 seconds nothing has changed, and at 4.1 the display has dropped by one and the
        // total reads 1.
        _host.Run(3.9f);
        Assert.Equal((limit.ToString(), "untouched"), (_left.text, _total.text));
        _host.Run(0.2f);
        Assert.Equal(((limit - 1).ToString(), "TOTAL:1"), (_left.text, _total.text));
        // For a limit of 40 this reaches 43.1 seconds, which is 40 ticks. The display shows 0, yet
        // the car still drives and nothing has been paid.
        _host.Run(limit - 1f);
        Assert.Equal(("0", "TOTAL:" + limit), (_left.text, _total.text));
        Assert.True(c.cm!.enabled);
        Assert.Equal(100, ProgressStore.GetInt(StoreKeys.Money));

        _host.Run(1f); // the tick after 0: limit + 1 ticks, limit + 4 seconds after the start
        Assert.Equal("TOTAL:" + (limit + 1), _total.text);
        Assert.False(c.cm.enabled);
        Assert.Equal(0f, c.cm.b);
        if (eventmode)
        {
            // An event run ends with a message only: no coins, and no experience entry is even
            // created.
            Assert.Equal("Time Up", start.count.text);
            Assert.Equal(100, ProgressStore.GetInt(StoreKeys.Money));
            Assert.False(ProgressStore.HasKey(StoreKeys.CarExp(0)));
        }
        else
        {
            // The 41 ticks of the run are paid as 41 coins and 41 experience. That is short of the
            // 100 needed for level 2, so the car stays at level 1.
            Assert.Equal(100 + 41, ProgressStore.GetInt(StoreKeys.Money));
            Assert.Equal((1, 41), (ProgressStore.GetInt(StoreKeys.CarLevel(0)), ProgressStore.GetInt(StoreKeys.CarExp(0))));
        }
        _host.Run(5f);
        Assert.Equal("TOTAL:" + (limit + 1), _total.text); // the clock has stopped
    }

    [Fact]
    public void AFreeRunNeverShowsNorEnforcesTheCountdown()
    {
        HitChecker c = Checker(h => h.free = true);
        GameObject check = KitObjects.Checkpoint.Instantiate(new Vector3(0f, 0f, 20f), RoadFrame.Cursor(0f));
        // Ticks run from second 4 to second 60, so 60.1 seconds in all give 57. The checkpoint on
        // the way still adds its 21 seconds in a free run, which leaves 40 + 21 - 57 = 4.
        _host.Run(30.1f);
        c.Place(check.transform.position + new Vector3(0f, 1f, 0.3f));
        _host.Run(30f);
        Assert.Equal("untouched", _left.text);
        Assert.Equal("TOTAL:57", _total.text);
        Assert.Equal(40 + 21 - 57, c.time);
        Assert.True(c.cm!.enabled);
    }

    [Theory]
    [InlineData(false, 10f, 20f, true)]  // downhill: the lower car wins
    [InlineData(false, 20f, 10f, false)]
    [InlineData(false, 15f, 15f, false)] // equal heights lose
    [InlineData(true, 20f, 10f, true)]   // uphill: the higher car wins
    [InlineData(true, 10f, 20f, false)]
    [InlineData(true, 15f, 15f, false)]
    public void AtTimeUpTheBattleIsDecidedByHeight(bool climb, float mine, float theirs, bool win)
    {
        ProgressStore.SetInt(StoreKeys.Money, 1000);
        ProgressStore.SetFloat(StoreKeys.CpuStrength, 0.8f);
        // Car 2 is chosen so that the experience must go to the chosen car and not to a default of
        // 0.
        ProgressStore.SetInt(StoreKeys.ChosenCar, 2);
        var start = new GameObject("Start").AddComponent<StartCtrl>();
        start.count = UiText.Make("count");
        start.resultWindow = new GameObject("window");
        start.resultWindow.SetActive(false);
        start.result = UiText.Make("result");
        Carmain rivalCar = TestCar.Build(new Vector3(5f, 1f, 0f), auto: true);
        // The rival needs a checker of its own, wired as an automatic car in a battle, besides the
        // AutoCar3 that StartCtrl refers to.
        var rivalChecker = rivalCar.gameObject.AddComponent<HitChecker>();
        rivalChecker.cm = rivalCar;
        rivalChecker.free = rivalChecker.dbp = rivalChecker.auto = true;
        start.atc = rivalCar.gameObject.AddComponent<AutoCar3>();
        HitChecker c = Checker(h => { h.dbp = true; h.dbpclimb = climb; });
        _host.Frame();

        // The heights under the cars, held still.
        c.cm!.enabled = rivalCar.enabled = false;
        c.cm._yposforjudge = mine;
        rivalCar._yposforjudge = theirs;
        // Starting from 0, one direct call is the tick that ends the run, which saves waiting
        // through the whole countdown.
        c.time = 0;
        c.TimeCount();

        Assert.False(start.atc.enabled);
        Assert.False(c.IsInvoking(nameof(HitChecker.TimeCount)));
        Assert.Equal(win ? "win" : "lose", start.count.text);
        // At strength 0.8 a win pays 900 coins, while a loss pays 100.
        Assert.Equal(win ? "900coin" : "100coin", start.result.text);
        Assert.True(start.resultWindow.activeSelf);
        Assert.Equal(1000 + (win ? 900 : 100), ProgressStore.GetInt(StoreKeys.Money));
        // A win gives 100 experience, just enough to lift a new car to level 2 with nothing left
        // over. A loss gives 10, which stays below the threshold.
        Assert.Equal(win ? (2, 0) : (1, 10), (ProgressStore.GetInt(StoreKeys.CarLevel(2)), ProgressStore.GetInt(StoreKeys.CarExp(2))));
        Assert.Equal("40", _left.text); // the countdown does not show -1
    }

    /// <summary>
    /// The rows fit 1000 times the strength plus 100: 1.2 gives 1300. The test wires no countdown
    /// text, window or rival here, so the reward must be settled without them.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 900)]
    [InlineData(1.2f, 1300)]
    [InlineData(0.5f, 600)]
    public void TheBattleRewardFollowsTheOpponentStrength(float strength, int reward)
    {
        ProgressStore.SetFloat(StoreKeys.CpuStrength, strength);
        var start = new GameObject("Start").AddComponent<StartCtrl>();
        start.result = UiText.Make("result");
        HitChecker c = Checker(h => h.dbp = true);
        _host.Frame();
        c.cm!.enabled = false;
        c.cm._yposforjudge = -5f; // downhill, lower than the absent rival's 0
        c.time = 0;
        c.TimeCount();
        Assert.Equal(reward + "coin", start.result.text);
        Assert.Equal(reward, ProgressStore.GetInt(StoreKeys.Money));
    }

    /// <summary>
    /// The experience needed to leave a level, which GetExp uses up as it raises the car. The steps
    /// are uneven, for example 300 at level 3 but 500 at level 4, so the values are pinned one by
    /// one.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(3, 300)]
    [InlineData(4, 500)]
    [InlineData(5, 600)]
    [InlineData(6, 800)]
    [InlineData(7, 1000)]
    [InlineData(8, 1200)]
    [InlineData(9, 1300)]
    [InlineData(10, 1500)]
    [InlineData(20, 3600)]
    public void TheLevelCurve(int level, int need) => Assert.Equal(need, HitChecker.Need(level));

    /// <summary>
    /// Reaching the threshold exactly raises the level and leaves 0, and one point less does not:
    /// 100 gives level 2, 99 stays at level 1. One gain can climb several levels, and the remainder
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 250, 2, 150)] // a new car starts at level 1
    [InlineData(2, 150, 50, 3, 0)]
    [InlineData(0, 0, 99, 1, 99)]
    [InlineData(0, 0, 100, 2, 0)]
    [InlineData(0, 0, 1000, 4, 400)] // 100 + 200 + 300, and 400 towards the 500 of level 4
    [InlineData(1, 90, 10, 2, 0)]
    [InlineData(20, 3500, 100, 21, 0)]
    [InlineData(5, 0, 599, 5, 599)]
    public void ExperienceRaisesTheLevel(int level, int exp, int gained, int levelAfter, int expAfter)
    {
        const int car = 7;
        // Level 0 in a row means that no level is stored, which is how a car looks before its
        // first run.
        if (level > 0) ProgressStore.SetInt(StoreKeys.CarLevel(car), level);
        ProgressStore.SetInt(StoreKeys.CarExp(car), exp);
        HitChecker.GetExp(gained, car);
        Assert.Equal((levelAfter, expAfter), (ProgressStore.GetInt(StoreKeys.CarLevel(car)), ProgressStore.GetInt(StoreKeys.CarExp(car))));
        // Only the car passed in may change, so no level may appear for car 0.
        Assert.False(ProgressStore.HasKey(StoreKeys.CarLevel(0)));
    }

    [Theory]
    [InlineData(1, 1)]   // a gutter on the right
    [InlineData(-1, 1)]  // on the left
    [InlineData(1, 0)]   // notices off: the pull still acts
    [InlineData(-1, 0)]
    public void AGutterHooksTheCarOnItsSide(int side, int notices)
    {
        ProgressStore.SetInt(StoreKeys.EffectText, notices);
        GameObject right = new("mizor"), left = new("mizol");
        right.SetActive(false);
        left.SetActive(false);
        HitChecker c = Checker(h => { h.mizor = right; h.mizol = left; });
        // The gutter spans 0.7 to 1.7 metres to one side, beside the car's centre, so the sign of
        // the result shows on which side it was touched.
        Zone("mizo", new Vector3(side * 1.2f, 1f, 0f), new Vector3(1f, 1f, 6f));
        _host.Frame();
        c.Place(new Vector3(0f, 1f, 0f));
        _host.Frames(3);
        Assert.Equal(side, c.cm!.mizo);
        // The setting controls only the notices. The pull checked above acts either way, and the
        // notice for the opposite side must stay hidden.
        Assert.Equal(notices == 1 && side == 1, right.activeSelf);
        Assert.Equal(notices == 1 && side == -1, left.activeSelf);

        // Twenty metres on, the car is well past the gutter's end at 3 metres, so both the pull
        // and the notice must go.
        c.Place(new Vector3(0f, 1f, 20f));
        _host.Frames(2);
        Assert.Equal(0, c.cm.mizo);
        Assert.False(right.activeSelf || left.activeSelf);
    }

    [Fact]
    public void AWallUnhooksTheCar()
    {
        HitChecker c = Checker();
        Zone("wall", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 1f));
        _host.Frame();
        // The hook is set by hand, without a gutter, so only the wall can have cleared it.
        c.cm!.mizo = -1;
        c.Place(new Vector3(0f, 1f, 0f));
        _host.Frame();
        Assert.Equal(0, c.cm.mizo);
    }

    [Theory]
    [InlineData("Sora", 1, 0.8f)]
    [InlineData("Doko", 1, 0.5f)]
    [InlineData("Sora", 0, 0.8f)] // notices turned off
    [InlineData("Doko", 0, 0.5f)]
    public void ANoticeStaysWhileTheCarIsInItsZoneAndGoesShortlyAfter(string tag, int notices, float linger)
    {
        ProgressStore.SetInt(StoreKeys.EffectText, notices);
        GameObject sora = new("sora"), doko = new("doko");
        sora.SetActive(false);
        doko.SetActive(false);
        // The notice for the other zone is watched as well, to show that a zone does not raise the
        // wrong one.
        GameObject notice = tag == "Sora" ? sora : doko, other = tag == "Sora" ? doko : sora;
        HitChecker c = Checker(h => { h.sora = sora; h.doko = doko; });
        Zone(tag, new Vector3(0f, 1f, 0f), new Vector3(6f, 3f, 10f));
        _host.Frame();
        c.Place(new Vector3(0f, 1f, 0f));
        _host.Run(2f); // longer than it lingers: the stay keeps it up
        Assert.Equal(notices == 1, notice.activeSelf);

        c.Place(new Vector3(0f, 1f, 30f));
        // The two runs bracket the moment of hiding by a tenth of a second each way. For a linger
        // of 0.8 the notice is still up at 0.7 seconds after leaving and gone at 0.9.
        _host.Run(linger - 0.1f);
        Assert.Equal(notices == 1, notice.activeSelf);
        _host.Run(0.2f);
        Assert.False(notice.activeSelf);
        Assert.False(other.activeSelf);
    }
}
