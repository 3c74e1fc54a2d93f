/*
 * Builds display cars through CarShowcase and checks what they wear: one parented to a garage
 * stand, and two menu pictures of the same model. The constructor opens an in-memory store with
 * car 1 chosen, the tests write that car's keys before building, and the headless host then runs a
 * frame or two. Paint is compared with the model's spec or the stored code, and positions with the
 * base positions kept by the TuneSetter.
 */
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;
using Xunit;

namespace Pelvane.Tests.Vehicle.Setup;

/// <summary>Cars that stand rather than drive: the garage stand's and the menus' pictures.</summary>
public class CarShowcaseTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public CarShowcaseTests()
    {
        ProgressStore.OpenInMemory();
        ProgressStore.SetInt(StoreKeys.ChosenCar, 1);
    }

    [Fact]
    public void TheStandCarIsDrivenByTheGarageAndHasNoPhysics()
    {
        var stand = new GameObject("stand");
        // The record asks for the tuned body and green paint. The stand car must come out in the
        // model's own paint instead, which shows the record was not applied.
        ProgressStore.SetString("car1", "10#00FF00");
        GameObject car = CarShowcase.ForGarage(CarRoster.Cars[1], stand.transform);
        _host.Frames(2);

        Assert.Same(stand.transform, car.transform.parent);
        Assert.Null(car.GetComponent<Rigidbody>());
        Assert.Null(car.GetComponent<Carmain>());
        TuneSetter tune = car.GetComponent<TuneSetter>()!;
        Assert.True(tune.garage);
        Assert.All(tune.changecolor, c => Assert.True(c.garage));
        Assert.Equal(4, tune.wheel.Length);
        Assert.Equal("10#00FF00", ProgressStore.GetString("car1")); // the stand reads and stores nothing itself
        Assert.Equal(CarRoster.Cars[1].Shape.Paint, tune.changecolor[0].rd!.materials[0].color);

        // The garage previews: wheels, ride height, the plate.
        tune.SetShakou(0.05f);
        // Ride height is an offset from the base position in nombasePos, compared to four
        // decimals.
        Assert.Equal(tune.nombasePos.Y + 0.05f, tune.nomal!.transform.localPosition.Y, 4);
        tune.SetWidth(0.02f);
        Assert.Equal(tune.wheelpos[0].X + 0.02f, tune.wheel[0]!.transform.localPosition.X, 4);
        LicensePlate plate = car.GetComponentInChildren<LicensePlate>(true)!;
        // Islicensed1 is not set yet, so GarageDisplay hides the plate's parent object. Once the
        // flag and text are stored, a second call shows it.
        plate.GarageDisplay(1);
        Assert.False(plate.transform.parent!.gameObject.activeSelf);
        ProgressStore.SetInt("Islicensed1", 1);
        ProgressStore.SetString("license1", "98-76,ま,501");
        plate.GarageDisplay(1);
        Assert.True(plate.gameObject.activeInHierarchy);
        Assert.Equal("98-76", plate.num!.text);
    }

    [Fact]
    public void AMenuPictureWearsTheStoredLookWhenAskedAndTheFactoryLookOtherwise()
    {
        ProgressStore.SetString("car1", "00#FF8000");
        ProgressStore.SetFloat("shakou1", 0.03f);
        GameObject stored = CarShowcase.Build(CarRoster.Cars[1], lampsLit: false, storedLookOf: 1);
        GameObject factory = CarShowcase.Build(CarRoster.Cars[1], lampsLit: false);
        _host.Frame();
        TuneSetter a = stored.GetComponent<TuneSetter>()!, b = factory.GetComponent<TuneSetter>()!;
        // Hex 80 is 128, so FF8000 becomes 1, 128/255 and 0.
        Assert.Equal(new Color(1f, 128f / 255f, 0f), a.changecolor[0].rd!.materials[0].color);
        Assert.Equal(a.nombasePos.Y + 0.03f, a.nomal!.transform.localPosition.Y, 4);
        Assert.Equal(CarRoster.Cars[1].Shape.Paint, b.changecolor[0].rd!.materials[0].color);
        Assert.Equal(b.nombasePos, b.nomal!.transform.localPosition);
    }
}
