/*
 * Loads the shipped car models in two ways. Car puts a file path in the store, builds the model
 * car on a floor and runs a frame, after which LoadCarModel holds the parts and a coloured report.
 * The other tests let ObjFromStream fetch a model from the local web server whose address the
 * constructor hands to WebStageState. Those requests finish only while frames are run, so the
 * tests step the host until the component says it is done.
 */
using System.Numerics;
using Pelvane.Content.Cars;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Content;

/// <summary>The car models the server ships: our own sample with every part word, and the pickup the sample loader fetches.</summary>
public sealed class SampleCarModelTests : IClassFixture<ShippedWebServer>, IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly WebStageState _state;

    /// <summary>
    /// The server fixture is shared by the tests of the class, while the state built on its address
    /// belongs to one test.
    /// </summary>
    public SampleCarModelTests(ShippedWebServer server)
    {
        _state = new WebStageState(server.Address);
        if (!SceneManager.IsRegistered("garage")) SceneManager.Register("garage", () => new GameObject("garage-under-test"));
    }

    public void Dispose()
    {
        // The host is settled first, while the state with the server's address is still there.
        Frames.Settle(_host);
        _state.Dispose();
    }

    /// <summary>
    /// Shipped("sample", "sample.obj") gives web/pelvane/mod/sample/sample.obj below the test's
    /// output folder. The driving tests use it as well.
    /// </summary>
    public static string Shipped(params string[] path) => Path.Combine([AppContext.BaseDirectory, "web", "pelvane", "mod", .. path]);

    private LoadCarModel Car(string path)
    {
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(400f, 1f, 400f);
        // A 1 m thick box centred at −0.5 has its top at height 0, where the car is created.
        floor.center = new Vector3(0f, -0.5f, 0f);
        // Path and time of day are stored before the car exists, because its loader takes them
        // from the store and not from arguments.
        ProgressStore.SetString(StoreKeys.ModCarPath, path);
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 2);
        GameObject car = ModelCar.Template().Instantiate(Vector3.Zero, Quaternion.Identity);
        car.name = "car";
        car.transform.Find("hitbox")!.GetComponent<HitChecker>()!.enabled = false;
        LoadCarModel loader = car.GetComponent<LoadCarModel>()!;
        // The frame gives the loader its chance to run, so callers can read its report and parts
        // straight away.
        _host.Frame();
        return loader;
    }

    [Fact]
    public void OurSampleHasEveryPartAndGlowsThroughItsLampMask()
    {
        LoadCarModel loader = Car(Shipped("sample", "sample.obj"));
        Assert.Equal("", loader.error);
        Assert.Equal(
            "<color=#00FF00>Wheel : OK\n</color><color=#00FF00>Hit box:OK\n</color>" +
            "<color=#00FF00>MAXS:48\n</color><color=#00FF00>BRAKE:0.0625\n</color><color=#00FF00>STEER:0.28125\n</color>" +
            "<color=#00FF00>Light : OK\n</color>",
            loader.check!.ToString());
        // The numbers in the report must also have reached the car. 0.0625 is 1/16 and 0.28125 is
        // 9/32, both exact in binary, so no tolerance is needed.
        Assert.Equal((48f, 0.0625f, 0.28125f), (loader.cm!.maxs, loader.cm.b, loader.cm.str));
        // The order matters as well as the names: the driving test takes the first entry as the
        // painted body.
        Assert.Equal(new[] { "Body", "POPUPLIGHT pods", "FRWHEEL", "FLWHEEL", "RRWHEEL", "RLWHEEL" }, loader.modelChildren.Select(p => p.name));
        Assert.NotNull(loader.lampMask);
        // Its material library gives every part the texture; the lamp mask is every part's emission map.
        Assert.All(loader.modelChildren, p => Assert.All(p.GetComponent<Renderer>()!.materials, m =>
        {
            Assert.Equal("sample", m.mainTexture?.name);
            Assert.Same(loader.lampMask, m.GetTexture("_EmissionMap"));
        }));
        // A night race: the lights are on, the pods up.
        Assert.True(loader.popupLightObj!.activeSelf);
        loader.cm.LightOnOff();
        Assert.False(loader.popupLightObj.activeSelf);
    }

    [Fact]
    public void ThePickupOnTheServerLoadsWithItsWheelsHitBoxAndLamps()
    {
        LoadCarModel loader = Car(Path.Combine(AppContext.BaseDirectory, "web", "pelvane", "mod", "carry.obj"));
        string report = loader.check!.ToString();
        Assert.DoesNotContain("Error!", report);
        // Only the start and the end of the report are fixed, which leaves the lines between them
        // free. A warning is accepted, an error is not.
        Assert.StartsWith("<color=#FFFF00>Warining!</color>\n<color=#00FF00>Wheel : OK\n</color><color=#00FF00>Hit box:OK\n</color>", report);
        Assert.EndsWith("<color=#00FF00>Light : OK\n</color>", report);
    }

    [Fact]
    public void TheSampleLoaderBuildsThePickupFromTheServerAndTexturesIt()
    {
        var sample = new GameObject("sample").AddComponent<ObjFromStream>();
        // Settling inside the condition lets the web requests move on at each step; the wait gives
        // up at the limit of 30.
        Assert.True(_host.RunUntil(() => { Frames.Settle(_host); return sample.done; }, 30f));
        Assert.Null(sample.error);
        GameObject model = sample.model!;
        Assert.Same(sample.transform, model.transform.parent);
        string[] names = model.transform.children.Select(c => c.name).ToArray();
        Assert.Contains("HITBOX", names);
        Assert.Contains("FRWHEEL", names);
        // Every material must hold the very texture object that was fetched, not merely one of the
        // same name.
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.All(r.materials, m => Assert.Same(sample.texture, m.mainTexture)));
        string[] log = Log.RecentLines();
        Assert.Contains(log, l => l.Contains("waiting texture"));
        Assert.Contains(log, l => l.EndsWith("ok", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingSampleIsLoggedAndNothingIsBuilt()
    {
        var sample = new GameObject("sample").AddComponent<ObjFromStream>();
        // The address is replaced after the component is added but before a frame runs, so it must
        // not be read any earlier.
        sample.modelAddress = "/pelvane/mod/nothing-here.obj";
        // A failed fetch has to set done too, otherwise this wait would run to its limit and fail.
        Assert.True(_host.RunUntil(() => { Frames.Settle(_host); return sample.done; }, 30f));
        Assert.NotNull(sample.error);
        Assert.Null(sample.model);
        // The absent line shows that loading stopped at the model and never went on to the
        // texture.
        Assert.DoesNotContain(Log.RecentLines(), l => l.Contains("waiting texture"));
    }
}
