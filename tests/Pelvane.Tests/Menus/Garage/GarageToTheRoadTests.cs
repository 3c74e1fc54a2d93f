/*
 * Follows one car from purchase to driving, to show that the garage and the road agree on the
 * stored records. The garage part buys car 2, tunes its body, sets camber, paints it and chooses
 * it; the driving scene is then loaded and must rebuild the same car from the store. The order
 * matters, since each purchase draws on the same 4000 coins.
 */
using Pelvane.Engine;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;
using Xunit;
using GarageMenu = Pelvane.Menus.Garage;

namespace Pelvane.Tests.Menus;

/// <summary>A new player buys a second car in the garage, tunes and paints it, chooses it, and drives it so on the road.</summary>
[Collection("Garage")]
public class GarageToTheRoadTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public GarageToTheRoadTests()
    {
        DrivingGame.Prepare("pelvane-garage-road");
        // The flag is static, so a value left by an earlier test would open the option panel here.
        GarageMenu.showOption = false;
    }

    [Fact]
    public void TheCarBoughtTunedAndPaintedInTheGarageIsTheOneThatDrives()
    {
        ProgressStore.SetInt(StoreKeys.Money, 4000);
        ProgressStore.SetInt(StoreKeys.OwnedCars, 1);
        ProgressStore.SetInt(StoreKeys.ChosenCar, 0);
        _host.Load(SceneNames.Garage);
        _host.Frames(2);
        GarageMenu g = EngineObject.FindObjectOfType<GarageMenu>()!;

        g.ChangeR();
        g.ChangeR();
        Assert.Equal(2, g.dcar);
        g.OKButton();
        g.BuyButton();
        Assert.True(g.having);

        g.OpenTune();
        g.garageTune!.TuneButton();
        // A paid change closes the panel, so it is opened again before the next one.
        g.OpenTune();
        g.garageTune.camberSlider!.value = 4f;
        g.garageTune.SaveCamber();
        g.OpenTune();
        g.OpenColor();
        g.gcsetter!.colorpicker!.color = new Color(0f, 0.5f, 1f);
        _host.Frame();
        g.gcsetter.Paint();
        // The car, the tuned body, the camber and the paint are paid in that order, leaving 900
        // coins.
        Assert.Equal(4000 - 2000 - 500 - 100 - 500, ProgressStore.GetInt(StoreKeys.Money));
        // The first character marks the tuned body, the second is the wheel design, and the paint
        // follows as hex. Green 0.5 × 255 = 127.5 is stored as 80 hex, or 128.
        Assert.Equal("10#0080FF", ProgressStore.GetString(StoreKeys.CarLook(2)));

        g.OKButton();
        Assert.Equal(2, ProgressStore.GetInt(StoreKeys.ChosenCar));
        _host.Load("free");
        _host.Frames(3);
        GameObject car = GameObject.Find("car")!;
        Carmain cm = car.GetComponent<Carmain>()!;
        TuneSetter tune = car.GetComponent<TuneSetter>()!;
        Assert.True(tune.tunedMode);
        // The tuned body adds its performance; a level-1 car 0.1 more.
        Assert.Equal(CarRoster.Cars[2].Maxs + CarRoster.Cars[2].Pmaxs + 0.1f, cm.maxs, 3);
        // A stored camber of 4 tilts this wheel by -4 degrees; DeltaAngle also turns a reading of
        // 356 into -4.
        Assert.Equal(-4f, Mathf.DeltaAngle(0f, tune.wheel[0]!.transform.localEulerAngles.X), 2);
        ChangeColor paint = tune.changecolor.First();
        Color shown = paint.rd!.materials[paint.paintIndex].GetColor("_Color");
        // Green is compared with 128/255, about 0.502, because the colour has passed through the
        // hex record.
        Assert.Equal(0x80 / 255f, shown.g, 3);
        Assert.Equal(1f, shown.b, 3);
    }
}
