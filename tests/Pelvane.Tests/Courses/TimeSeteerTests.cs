/*
 * Checks how the stored time or weather choice becomes sun, ambient light, sky, fog and rain, and
 * how rain changes the car. The constructor sets up a sun, a sky and a main camera with
 * recognisable values; Scene then puts the weather and the race start on one object, and the first
 * frame applies the choice. A choice therefore has to be in the store before that frame, while
 * ChangeTime stores and relights at once. RenderSettings, Physics and ProgressStore are static, so
 * the constructor sets the values the tests rely on anew.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Courses;

public class TimeSeteerTests
{
    /// <summary>
    /// Neither white nor the sunset orange, so an untouched sun can be told from a recoloured one.
    /// </summary>
    private static readonly Color Before = new(0.2f, 0.3f, 0.4f);
    private static readonly Quaternion RainTurn = Quaternion.Euler(10f, 0f, 0f);

    private readonly HeadlessHost _host = new(0.02f);
    private readonly SkySettings _sceneSky = new();
    private readonly Light _sun;
    private readonly Camera _camera;

    public TimeSeteerTests()
    {
        ProgressStore.OpenInMemory();
        Physics.gravity = Vector3.Zero;
        _sun = new GameObject("sun").AddComponent<Light>();
        _sun.type = LightType.Directional;
        // No choice sets 0.77, nor 0.66 for the ambient light below, so finding them later means
        // the scene's value was left alone.
        _sun.intensity = 0.77f;
        _sun.color = Before;
        RenderSettings.ambientIntensity = 0.66f;
        RenderSettings.sky = _sceneSky;
        var cam = new GameObject("camera") { tag = "MainCamera" };
        cam.transform.SetPositionAndRotation(new Vector3(0f, 5f, 0f), Quaternion.Euler(0f, 90f, 0f));
        _camera = cam.AddComponent<Camera>();
    }

    /// <summary>The weather on the start object, with the race start beside it holding <paramref name="car"/>.</summary>
    private (TimeSeteer weather, StartCtrl start) Scene(Carmain? car = null, bool online = false)
    {
        var go = new GameObject("Start");
        var start = go.AddComponent<StartCtrl>();
        if (car is not null) start.car = new GameObject?[] { car.gameObject };
        var weather = go.AddComponent<TimeSeteer>();
        weather.light = _sun;
        weather.online = online;
        weather.rainobj = new Template("rain", () =>
        {
            var rain = new GameObject("rain");
            rain.transform.rotation = RainTurn;
            return rain;
        });
        return (weather, start);
    }

    [Theory]
    [InlineData(0, 1f, "as before", 1f, "day", false)]
    [InlineData(1, 0.5f, "orange", 0.5f, "sunset", false)]
    [InlineData(2, 0.1f, "as before", 0.2f, "night", false)]
    [InlineData(3, 0.5f, "white", 0.66f, "cloud", false)]
    [InlineData(4, 1f, "as before", 1f, "day", true)]
    [InlineData(5, 0.77f, "as before", 0.66f, "the scene's", false)] // the scene's own lighting
    [InlineData(7, 0.1f, "as before", 0.2f, "night", false)]        // out of range: night
    [InlineData(-1, 0.1f, "as before", 0.2f, "night", false)]
    public void EachChoiceLightsTheScene(int choice, float intensity, string colour, float ambient, string sky, bool fog)
    {
        ProgressStore.SetInt(StoreKeys.TimeOfDay, choice);
        var (weather, _) = Scene();
        _host.Frame();

        Assert.Equal(intensity, _sun.intensity);
        Color expected = colour switch { "orange" => new Color(1f, 128f / 255f, 0f), "white" => Color.white, _ => Before };
        Assert.Equal(expected, _sun.color);
        Assert.Equal(ambient, RenderSettings.ambientIntensity);
        SkySettings shown = sky switch { "day" => weather.day, "sunset" => weather.sunset, "night" => weather.night, "cloud" => weather.cloud, _ => _sceneSky };
        Assert.Same(shown, RenderSettings.sky);
        Assert.Equal(fog, RenderSettings.fog);
        // 5 is still a valid choice and stays; 7 and -1 are written back as 2, night.
        Assert.Equal(choice is < 0 or > 5 ? 2 : choice, ProgressStore.GetInt(StoreKeys.TimeOfDay));
    }

    [Theory]
    [InlineData(1, 0, "sunset")]
    [InlineData(9, 0, "night")] // rewritten under "on_time"; "time" keeps its value
    public void OnlineTheServerClockChooses(int serverChoice, int playerChoice, string sky)
    {
        // The player's choice 0 would mean day, so a sunset or night sky can come only from the
        // online key.
        ProgressStore.SetInt(StoreKeys.OnlineTime, serverChoice);
        ProgressStore.SetInt(StoreKeys.TimeOfDay, playerChoice);
        var (weather, _) = Scene(online: true);
        _host.Frame();
        Assert.Same(sky == "sunset" ? weather.sunset : weather.night, RenderSettings.sky);
        Assert.Equal(serverChoice > 5 ? 2 : serverChoice, ProgressStore.GetInt(StoreKeys.OnlineTime));
        Assert.Equal(playerChoice, ProgressStore.GetInt(StoreKeys.TimeOfDay));
    }

    [Fact]
    public void RainFallsInFrontOfTheCameraAndTravelsWithIt()
    {
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 3);
        Scene();
        _host.Frame();
        // Found as a child of the camera, which is what makes it travel along.
        Transform rain = _camera.transform.Find("rain")!;
        // The camera stands at (0, 5, 0) and faces +X after its 90 degree turn, so the rain hangs
        // 20 ahead of it and 15 above.
        Assert.Equal(new Vector3(20f, 20f, 0f), rain.position, new Vector3Comparer(1e-3f));
        Assert.True(Quaternion.Dot(RainTurn, rain.rotation) > 0.9999f);
    }

    [Theory]
    [InlineData(0f)]   // the car is there from the start: handled 2 s after the rain starts
    [InlineData(3.5f)] // the car comes later: handled at the next of the once-a-second retries
    public void RainMakesTheCarSharperWeakerAndLooserOnce(float carArrives)
    {
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 3);
        Carmain car = TestCar.Build(new Vector3(0f, 1f, 0f), b: 0.2f, str: 0.4f, slip: 2);
        var (_, start) = Scene(carArrives == 0f ? car : null);
        // Tries come at 2 s, 3 s, 4 s and so on: a car arriving at 3.5 s has missed the one at 3 s
        // and is handled at 4 s.
        float handled = carArrives == 0f ? 2f : 4f;
        if (carArrives > 0f)
        {
            _host.Run(carArrives);
            start.cm = car;
        }
        // Stops 0.1 s short of that moment: at 1.9 s in the first case, at 3.9 s in the second
        // (3.5 + 0.4).
        _host.Run(handled - 0.1f - carArrives);
        Assert.Equal((0.4f, 0.2f, 2, false), (car.str, car.b, car.slip, car.raining));
        // More seconds pass than a retry needs, yet the factors have been applied once: 0.4
        // becomes 0.68 and 0.2 becomes 0.18.
        _host.Run(5f);
        Assert.Equal(0.4f * 1.7f, car.str, 5);
        Assert.Equal(0.2f * 0.9f, car.b, 5);
        Assert.Equal((5, true), (car.slip, car.raining));
    }

    [Fact]
    public void FogIsTheSceneFogAndAppliedTwiceStaysTheSame()
    {
        // Counted before the weather exists, so a component added to the camera for the fog would
        // show in the last check.
        int cameraParts = _camera.gameObject.GetComponents<Component>().Length;
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 4);
        var (weather, _) = Scene();
        _host.Frame();
        var once = (RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogColor);
        Assert.Equal((true, FogMode.ExponentialSquared, 0.05f, 0f), (once.fog, once.fogMode, once.fogDensity, once.fogStartDistance));
        weather.SetFog();
        Assert.Equal(once, (RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogColor));
        // The camera carries nothing for the fog: what the renderer draws is the scene fog alone.
        Assert.Equal(cameraParts, _camera.gameObject.GetComponents<Component>().Length);
    }

    [Fact]
    public void ChangingTheTimeStoresItAndRelights()
    {
        var (weather, _) = Scene();
        _host.Frame();
        Assert.Same(weather.day, RenderSettings.sky);
        // Takes effect within the call; the checks follow without another frame.
        weather.ChangeTime(1);
        Assert.Equal(1, ProgressStore.GetInt(StoreKeys.TimeOfDay));
        Assert.Same(weather.sunset, RenderSettings.sky);
        Assert.Equal(0.5f, _sun.intensity);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
