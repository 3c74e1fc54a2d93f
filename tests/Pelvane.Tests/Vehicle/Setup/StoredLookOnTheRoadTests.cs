/*
 * Loads the real driving scenes headless and checks that the chosen car's stored record reaches
 * the car on the road. DrivingGame.Prepare runs first for every test, and keys such as the chosen
 * car and its record are written before the scene is loaded, since the look is applied as the car
 * starts. A few frames later the tests find the object named "car" and compare its TuneSetter,
 * Carmain, plate and lamps with the record or the roster's spec.
 */
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;
using Xunit;

namespace Pelvane.Tests.Vehicle.Setup;

/// <summary>What the player chose in the garage is what drives: the stored record of the chosen car on the road,
/// and the computer's car in its own factory look beside it.</summary>
public class StoredLookOnTheRoadTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public StoredLookOnTheRoadTests() => DrivingGame.Prepare("pelvane-setup-road");

    /// <summary>
    /// Looks the car up by name on each call, so it may only be used after a scene with a "car"
    /// object has loaded.
    /// </summary>
    private static GameObject PlayersCar() => GameObject.Find("car")!;

    [Theory]
    [InlineData("free", 2)]
    [InlineData("vs", 5)]
    public void TheChosenCarDrivesInItsStoredLook(string scene, int n)
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, n);
        // Both digits are 0, for the normal body and the first wheel design, so paint, ride
        // height, width and plate are what differ here.
        ProgressStore.SetString("car" + n, "00#1E90FF");
        ProgressStore.SetFloat("camber" + n, 5f);
        ProgressStore.SetFloat("shakou" + n, -0.04f);
        ProgressStore.SetFloat("width" + n, 0.03f);
        ProgressStore.SetInt("Islicensed" + n, 1);
        ProgressStore.SetString("license" + n, "55-66,た,330");
        _host.Load(scene);
        _host.Frames(3);

        GameObject car = PlayersCar();
        TuneSetter tune = car.GetComponent<TuneSetter>()!;
        Assert.Same(tune, car.GetComponent<Carmain>()!.ts);
        Assert.Equal(tune.nombasePos.Y - 0.04f, tune.nomal!.transform.localPosition.Y, 4);
        // A positive width pushes wheels outward, so the sign follows the side: wheel 0 gains 0.03
        // in X and wheel 1 loses 0.03.
        Assert.Equal(tune.wheelpos[0].X + 0.03f, tune.wheel[0]!.transform.localPosition.X, 4);
        Assert.Equal(tune.wheelpos[1].X - 0.03f, tune.wheel[1]!.transform.localPosition.X, 4);
        Color paint = tune.changecolor[0].rd!.materials[0].color;
        // 1E is 30, 90 is 144 and FF is 255, giving 30/255, 144/255 and 1.
        Assert.Equal(new Color(0x1E / 255f, 0x90 / 255f, 1f), paint);
        LicensePlate plate = car.GetComponentInChildren<LicensePlate>(true)!;
        Assert.True(plate.gameObject.activeInHierarchy);
        // The stored text is split at its commas into the plate's number, kana and small number,
        // in that order.
        Assert.Equal(("55-66", "た", "330"), (plate.num!.text, plate.hira!.text, plate.subNum!.text));

        if (scene != "vs") return;
        // The computer's car keeps its factory paint and plate, and stores nothing for its own number.
        _host.Frames(2);
        // Single throws unless exactly one active car has auto set, so this also checks that there
        // is one opponent.
        Carmain rival = EngineObject.FindObjectsOfType<Carmain>().Single(c => c.auto && c.gameObject.activeInHierarchy);
        TuneSetter rivalTune = rival.GetComponent<TuneSetter>()!;
        Assert.NotEqual(paint, rivalTune.changecolor[0].rd!.materials[0].color);
        Assert.True(rival.GetComponentInChildren<LicensePlate>(true)!.gameObject.activeInHierarchy);
        // The match is exact: the 0.03 width stored for the player's car must not leak into the
        // rival's wheels.
        Assert.Equal(rivalTune.wheelpos[0], rivalTune.wheel[0]!.transform.localPosition);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(18)]
    public void ATunedRecordDrivesTheTunedBodyWithItsPerformanceAddedOnce(int n)
    {
        // The chosen numbers must be models with a tuned shape, otherwise body digit 1 would have
        // nothing to show. The next assertion guards that.
        CarSpec model = CarRoster.Cars[n];
        Assert.NotNull(model.TunedShape);
        ProgressStore.SetInt(StoreKeys.ChosenCar, n);
        ProgressStore.SetString("car" + n, "12#FF0000");
        _host.Load("free");
        _host.Frames(5);

        Carmain car = PlayersCar().GetComponent<Carmain>()!;
        TuneSetter tune = car.ts!;
        Assert.True(tune.tuned!.activeInHierarchy);
        Assert.False(tune.nomal!.activeSelf);
        // Five frames have passed, so a bonus added again on later frames would overshoot Maxs +
        // Pmaxs.
        Assert.Equal(model.Maxs + model.Pmaxs, car.maxs, 3);
        Assert.Equal(model.Str + model.Pstr, car.str, 4);
        Assert.Equal(model.Slip + model.Pslip, car.slip);
        Assert.Equal(model.TunedTurbo || model.Turbo, car.turbo);
        Assert.All(tune.changecolor, c => Assert.Equal(new Color(1f, 0f, 0f), c.rd!.materials[0].color));
        // The second digit of "12" is 2, so the rim slot of the wheels must carry the name of
        // material[2].
        string rim = tune.material[2].name;
        Assert.All(tune.wheel, w => Assert.Equal(rim, w!.GetComponentInChildren<MeshRenderer>()!.materials[1].name));
    }

    [Fact]
    public void ThePoliceCarFlashesItsRoofLampsOnlyWithItsHeadLightsOn()
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, 10);
        // Time 2 starts with the head lights on. LightOnOff is a toggle, so the later call only
        // turns them off because of this.
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 2);
        _host.Load("free");
        _host.Frames(2);
        Carmain car = PlayersCar().GetComponent<Carmain>()!;
        PoliceLight police = PlayersCar().GetComponent<PoliceLight>()!;
        Assert.Same(car.light1, police.flight);
        bool red = police.r!.activeSelf;
        // Exactly one of the two roof lamps is lit at a time. Remembering which one lets the test
        // see the swap after 0.25 without caring which side starts.
        Assert.NotEqual(red, police.l!.activeSelf);
        _host.Run(0.25f);
        Assert.NotEqual(red, police.r.activeSelf);
        car.LightOnOff();
        _host.Run(0.3f);
        Assert.False(police.r.activeSelf || police.l.activeSelf);
    }

    [Theory]
    [InlineData(0)]    // by day the lamps start folded away
    [InlineData(2)]
    public void PopUpLampsFollowTheHeadLights(int time)
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, 16);
        ProgressStore.SetInt(StoreKeys.TimeOfDay, time);
        _host.Load("free");
        _host.Frames(2);
        Carmain car = PlayersCar().GetComponent<Carmain>()!;
        Assert.NotNull(car.skm);
        Assert.Same(car.ts!.nomal!.GetComponent<SkinnedMeshRenderer>(), car.skm);
        // The blend shape runs opposite to the lamps: light1 active means weight 0, light1 off
        // means 100. Time 0 therefore expects 100 and time 2 expects 0.
        Assert.Equal(car.light1!.activeSelf ? 0f : 100f, car.skm!.GetBlendShapeWeight(0));
        Assert.Equal(time != 0, car.light1.activeSelf);
    }

    [Fact]
    public void AFirstRunOfACarStoresItsFreshRecord()
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, 3);
        _host.Load("free");
        _host.Frames(2);
        // A fresh record has zeros for body and wheels, and a tail that is not a colour code,
        // which leaves the factory paint in place.
        Assert.Equal("00#nnnnnn", ProgressStore.GetString("car3"));
        Assert.False(PlayersCar().GetComponentInChildren<LicensePlate>(true)!.gameObject.activeSelf);
    }

    [Fact]
    public void TheExhaustGlowsHotterWithSpeed()
    {
        _host.Load("free");
        _host.Frames(2);
        Carmain car = PlayersCar().GetComponent<Carmain>()!;
        SpeedGlow glow = PlayersCar().GetComponentInChildren<SpeedGlow>()!;
        Assert.Same(car, Change.cm);
        Assert.Equal(0f, glow.heat, 1);
        // Setting the velocity directly to 0.9 of maxs skips the run-up, so heat has only two
        // frames to climb from about 0 to above 0.5.
        car.rb!.velocity = car.transform.forward * (car.maxs * 0.9f);
        _host.Frames(2);
        Assert.True(glow.heat > 0.5f, $"heat {glow.heat}");
    }
}
