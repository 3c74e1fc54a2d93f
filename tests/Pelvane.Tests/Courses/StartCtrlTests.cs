/*
 * Exercises the race start on objects built by hand: countdown and release of the car, daily
 * counters, chosen car, view button, result window and lamps. Start wires one test car, a count
 * text and a beep to a new StartCtrl; the test then runs the host for a simulated time and reads
 * the text, the car and the store. Store values are set before the first frame runs, and where
 * writes are checked the log is cleared after them, so that it shows only what StartCtrl wrote.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Courses;

public class StartCtrlTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly WriteLog _store = WriteLog.Open();
    private Carmain _car = null!;
    private Text _count = null!;

    /// <summary>
    /// Nothing is built under the car here, so without gravity it does not fall during a run.
    /// </summary>
    public StartCtrlTests() => Physics.gravity = Vector3.Zero;

    /// <summary>The race start of a scene with one car in slot 0.</summary>
    private StartCtrl Start(bool vs = false)
    {
        _car = TestCar.Build(new Vector3(0f, 1f, 0f));
        _count = UiText.Make("count", "ready");
        var go = new GameObject("Start");
        var beep = go.AddComponent<AudioSource>();
        beep.clip = TestCar.Tone;
        var ctrl = go.AddComponent<StartCtrl>();
        ctrl.car = new GameObject?[] { _car.gameObject };
        ctrl.count = _count;
        ctrl.ads = beep;
        ctrl.vs = vs;
        return ctrl;
    }

    /// <summary>
    /// Rows lie 0.04 s to either side of the changes at 0.1, 3.1 and 4.1 s. The 3 appears at 0.1 s
    /// and the digits follow a second apart, so GO falls at 3.1 s.
    /// </summary>
    [Theory]
    [InlineData(0.06f, "ready", true)]
    [InlineData(0.14f, "3", true)]
    [InlineData(1.14f, "2", true)]
    [InlineData(2.14f, "1", true)]
    [InlineData(3.06f, "1", true)]
    [InlineData(3.14f, "GO", false)] // released 3.1 s after the start
    [InlineData(4.06f, "GO", false)]
    [InlineData(4.14f, "", false)]
    [InlineData(9f, "", false)]
    public void TheCountdownHoldsTheCarThreeSecondsAndABit(float at, string shown, bool held)
    {
        ProgressStore.SetInt(StoreKeys.DailyRuns, 3);
        StartCtrl ctrl = Start();
        _host.Run(at);
        Assert.Equal(shown, _count.text);
        Assert.Equal(held, _car.dontRun);
        // The daily counter moves one second after "GO", and only once.
        Assert.Equal(at > 4.1f ? 4 : 3, ProgressStore.GetInt(StoreKeys.DailyRuns));
        Assert.Same(_car, ctrl.cm);
    }

    [Fact]
    public void TheGoBeepIsAnOctaveUp()
    {
        StartCtrl ctrl = Start();
        // 3.06 s is still before GO; the 0.1 s more passes 3.1 s. A pitch of 2 doubles the
        // frequency, which is one octave.
        _host.Run(3.06f);
        Assert.Equal(1f, ctrl.ads!.pitch);
        _host.Run(0.1f);
        Assert.Equal(2f, ctrl.ads.pitch);
    }

    [Theory]
    [InlineData(false, 3, 5, 4, 5)]
    [InlineData(true, 3, 5, 4, 6)]    // a VS race counts as a run and a race
    [InlineData(true, -1, -1, -1, -1)] // claimed missions (-1) are left alone
    [InlineData(false, -1, 2, -1, 2)]
    [InlineData(true, 0, -1, 1, -1)]
    public void TheDailyCountersMoveUnlessClaimed(bool vs, int runs, int races, int runsAfter, int racesAfter)
    {
        ProgressStore.SetInt(StoreKeys.DailyRuns, runs);
        ProgressStore.SetInt(StoreKeys.DailyVs, races);
        Start(vs);
        // Drops the writes made above, so that Written can prove a claimed counter is not even
        // rewritten with its old -1.
        _store.Written.Clear();
        _host.Run(5f);
        Assert.Equal(runsAfter, ProgressStore.GetInt(StoreKeys.DailyRuns));
        Assert.Equal(racesAfter, ProgressStore.GetInt(StoreKeys.DailyVs));
        Assert.Equal(runs != -1, _store.Written.Contains(StoreKeys.DailyRuns));
        Assert.Equal(vs && races != -1, _store.Written.Contains(StoreKeys.DailyVs));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(66, 0, true)] // a car number out of the roster is corrected and written back
    [InlineData(70, 0, true)]
    public void TheChosenCarIsReadFromTheStore(int stored, int used, bool rewritten)
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, stored);
        _store.Written.Clear();
        StartCtrl ctrl = Start();
        // Switched off so that the last check shows the start control turning the chosen car on,
        // within a single frame.
        _car.gameObject.SetActive(false);
        _host.Frame();
        Assert.Equal(used, ctrl.dcar);
        Assert.Equal(used, ProgressStore.GetInt(StoreKeys.ChosenCar));
        Assert.Equal(rewritten, _store.Written.Contains(StoreKeys.ChosenCar));
        Assert.True(_car.gameObject.activeSelf);
    }

    [Fact]
    public void TheViewButtonTogglesBetweenTheChaseAndTheCloseView()
    {
        StartCtrl ctrl = Start();
        var camera = new GameObject("camera");
        ctrl.smf = camera.AddComponent<SmoothFollow>();
        ctrl.maincmr = camera.transform;
        ctrl.pos1 = new GameObject("far").transform;
        ctrl.pos1.position = new Vector3(0f, 2f, -4f);
        ctrl.pos2 = new GameObject("near").transform;
        ctrl.pos2.position = new Vector3(0f, 1.1f, 0.2f);
        _host.Frame();
        SmoothFollow f = ctrl.smf;
        // Read before the first toggle, because the close view adds 500 to both dampings and the
        // chase view must come back to exactly these values.
        float rot = f.rotationDamping, height = f.heightDamping;

        ctrl.CamChange();
        Assert.True(ctrl.pov);
        Assert.Equal((rot + 500f, height + 500f, 2f, 0.2f), (f.rotationDamping, f.heightDamping, f.distance, f.height));
        Assert.Equal(ctrl.pos2.position, camera.transform.position);

        ctrl.CamChange();
        Assert.False(ctrl.pov);
        Assert.Equal((rot, height, 3f, 0.5f), (f.rotationDamping, f.heightDamping, f.distance, f.height));
        Assert.Equal(ctrl.pos1.position, camera.transform.position);
    }

    [Fact]
    public void TheResultWindowShowsTheCoinsAndTheLightButtonSwitchesTheLamps()
    {
        StartCtrl ctrl = Start();
        ctrl.resultWindow = new GameObject("window");
        ctrl.resultWindow.SetActive(false);
        ctrl.result = UiText.Make("result");
        _host.Frame();

        ctrl.SetResult(250);
        Assert.Equal("250coin", ctrl.result.text);
        Assert.True(ctrl.resultWindow.activeSelf);
        ctrl.CloseResult();
        Assert.False(ctrl.resultWindow.activeSelf);

        // Light flips the current state rather than setting one, so the state before the call
        // decides what is expected of both lamps.
        bool lit = _car.light1!.activeSelf;
        ctrl.Light();
        Assert.Equal(!lit, _car.light1.activeSelf);
        Assert.Equal(!lit, _car.light2!.activeSelf);
    }
}
