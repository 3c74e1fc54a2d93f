/*
 * Runs the race scenes with the car slot that takes its body from a model file. Race stores the
 * model path and time of day, turns automatic driving on, loads "main" and returns the race start,
 * from which the first test reaches the car and its loader; the second loads "free" with no path
 * stored. Options, dice and store are static, so the constructor sets them before any scene loads.
 */
using System.Numerics;
using Pelvane.Content.Cars;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Content;

/// <summary>The model slot in a race: the sample model on the car, driven down the random road.</summary>
public class ModelCarDrivingTests : IDisposable
{
    /// <summary>
    /// A frame is 0.02 s, so 50 frames make one second of driving.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02f);

    public ModelCarDrivingTests()
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        // The store must be prepared before the keys below are written, and it is kept in memory.
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-modcar-race"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.Lang, 0);
        // The roster's last index is Length − 1, so Length itself stands for the slot after it,
        // the model car.
        ProgressStore.SetInt(StoreKeys.ChosenCar, CarRoster.Cars.Length);
        // A fixed seed gives the same road on every run, which the distance and turning limits
        // below depend on.
        MakeRoad.Dice = new Random(4);
        Title.vscarNum = -1;
        HitChecker.lastCheck = null;
    }

    public void Dispose()
    {
        GameOptions.AutoDrive = false;
        MakeRoad.Dice = new Random();
        HitChecker.lastCheck = null;
    }

    /// <summary>
    /// The keys and the driving option must be set before the scene loads, and two frames pass
    /// before the race start's car is used.
    /// </summary>
    private StartCtrl Race(int timeOfDay)
    {
        ProgressStore.SetString(StoreKeys.ModCarPath, SampleCarModelTests.Shipped("sample", "sample.obj"));
        ProgressStore.SetInt(StoreKeys.TimeOfDay, timeOfDay);
        GameOptions.AutoDrive = true;
        _host.Load("main");
        _host.Frames(2);
        return GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
    }

    [Fact]
    public void TheSampleModelRollsSteersAndSwitchesItsLamps()
    {
        StartCtrl start = Race(timeOfDay: 2);
        Carmain cm = start.cm!;
        LoadCarModel loader = cm.GetComponent<LoadCarModel>()!;
        Assert.Same(loader, cm.loadCarModel);
        Assert.Equal("car", cm.name);
        Assert.Equal(48f, cm.maxs, 3);
        // The report is on the screen.
        Text report = EngineObject.FindObjectOfType<CarModelReport>()!.text!;
        Assert.Equal(loader.check!.ToString(), report.text);
        Assert.True(report.gameObject.activeInHierarchy);

        Vector3 from = cm.transform.position;
        float heading = cm.transform.eulerAngles.Y;
        float turned = 0f;
        // 2000 frames are 40 s, so the 300 m asked for below needs an average of at least 7.5 m/s,
        // measured in a straight line.
        for (int i = 0; i < 40 * 50; i++)
        {
            _host.Frame();
            float now = cm.transform.eulerAngles.Y;
            // DeltaAngle takes the short way round, so going from 350 to 10 degrees counts as 20
            // and not 340. The largest value is kept because the car may be facing its first
            // heading again at the end.
            turned = MathF.Max(turned, MathF.Abs(Mathf.DeltaAngle(heading, now)));
        }
        Assert.True(Vector3.Distance(from, cm.transform.position) > 300f, $"drove only {Vector3.Distance(from, cm.transform.position):F0} m");
        Assert.True(turned > 30f, $"turned only {turned:F0} degrees");
        // An upward part above 0.7 means the car leans less than about 45 degrees, so it has not
        // rolled over.
        Assert.True(cm.transform.up.Y > 0.7f);
        // The model's wheels turn with the car's wheels and its body stays on the car.
        Assert.Same(loader.frmodel, loader.wheelmodels[0].parent);
        Assert.Same(cm.transform, loader.loadedObject!.transform.parent);
        Assert.False(report.gameObject.activeInHierarchy);

        // With time of day 2 the lamps start lit, so one toggle must both darken the paint's glow
        // and lower the lamp pods.
        Material paint = loader.modelChildren[0].GetComponent<Renderer>()!.materials[0];
        Assert.Equal(Color.white, paint.GetColor("_EmissionColor"));
        cm.LightOnOff();
        Assert.Equal(Color.black, paint.GetColor("_EmissionColor"));
        Assert.False(loader.popupLightObj!.activeSelf);
    }

    [Fact]
    public void TheModelSlotWithNoModelChosenOpensTheGarage()
    {
        // Scene registrations are static, and another test may already have added this one.
        bool known = SceneManager.IsRegistered("garage");
        if (!known) SceneManager.Register("garage", () => new GameObject("garage-under-test"));
        ProgressStore.DeleteKey(StoreKeys.ModCarPath);
        _host.Load("free");
        _host.Frames(2);
        Assert.Equal("garage", SceneManager.GetActiveScene().name);
    }
}
