/*
 * Checks that PutCar turns the stored car choice into a car standing at the start, wired to the
 * displays and the road. Each case stores a choice, builds a start object carrying PutCar and
 * StartCtrl, then runs one frame in the headless host, in which the placement happens. The test
 * finds the result by the name "car" and compares its references with the very objects handed to
 * the placer.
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

public class PutCarTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public PutCarTests()
    {
        ProgressStore.OpenInMemory();
        // Without gravity the placed car does not fall during the frame, so its position can be
        // compared exactly with the start's.
        Physics.gravity = Vector3.Zero;
    }

    /// <summary>A car template of the given name: a car controller with a run checker on its "hitbox".</summary>
    private static Template Car(string name) => new(name, () =>
    {
        var root = new GameObject(name);
        root.AddComponent<Rigidbody>();
        root.AddComponent<BoxCollider>();
        root.AddComponent<Carmain>();
        new GameObject("hitbox", root.transform).AddComponent<HitChecker>();
        // The spawned root is looked up as "car", so this child's name is what tells which
        // template it came from.
        new GameObject("model " + name, root.transform);
        return root;
    });

    private static (PutCar placer, StartCtrl start) Placer()
    {
        var go = new GameObject("Start");
        // A position away from the origin makes a car left at its default place fail the test.
        go.transform.position = new Vector3(3f, 1f, 7f);
        var placer = go.AddComponent<PutCar>();
        placer.car = new[] { Car("first"), Car("second") };
        placer.modcar = Car("player-made");
        placer.gya = new GameObject("squeal");
        placer.ecm = new GameObject("effect camera");
        placer.mojiDisp = new PutCar.Moji
        {
            sora = new GameObject("sora"),
            doko = new GameObject("doko"),
            over = new GameObject("over"),
            mizor = new GameObject("mizor"),
            mizol = new GameObject("mizol"),
            mk = new GameObject("road").AddComponent<MakeRoad>(),
            all = UiText.Make("total"),
            speed = UiText.Make("speed"),
            tmp = UiText.Make("time"),
            dbp = true,
            dbpclimb = true,
        };
        // Switched off before the first frame, so the road maker serves only as a reference to be
        // wired and does not run its own updates.
        placer.mojiDisp.mk.enabled = false;
        var start = go.AddComponent<StartCtrl>();
        return (placer, start);
    }

    [Theory]
    [InlineData(0, "first", 0)]
    [InlineData(1, "second", 1)]
    [InlineData(2, "player-made", 2)] // one past the templates: the player's own model
    [InlineData(66, "first", 0)]      // out of range: car 0
    [InlineData(-3, "first", 0)]
    public void ThePlacerPutsTheChosenCarAtTheStartAndWiresItsRun(int stored, string template, int slot)
    {
        // The choice must be in the store before the frame that places the car. With two
        // templates, 0 and 1 pick from the array, 2 picks modcar, and 66 or -3 falls back to slot
        // 0.
        ProgressStore.SetInt(StoreKeys.ChosenCar, stored);
        var (placer, start) = Placer();
        _host.Frame();

        GameObject car = GameObject.Find("car")!;
        Assert.NotNull(car.transform.Find("model " + template));
        Assert.Same(car, start.car[slot]);
        Assert.Equal(placer.transform.position, car.transform.position);
        Carmain cm = car.GetComponent<Carmain>()!;
        Assert.Same(placer.mojiDisp.speed, cm.speedText);
        Assert.Same(placer.gya, cm.gyaobj);
        Assert.Same(placer.ecm, cm.efcmr);
        HitChecker checker = car.transform.Find("hitbox")!.GetComponent<HitChecker>()!;
        Assert.Same(cm, checker.cm);
        PutCar.Moji m = placer.mojiDisp;
        Assert.Equal((m.sora, m.doko, m.over, m.mizor, m.mizol), (checker.sora, checker.doko, checker.over, checker.mizor, checker.mizol));
        Assert.Equal((m.all, m.tmp, m.mk), (checker.all, checker.tmp, checker.mk));
        // Only dbp and dbpclimb were set to true in mojiDisp, so a flag copied to the wrong field
        // shows up here.
        Assert.Equal((false, true, false, false, true), (checker.free, checker.dbp, checker.auto, checker.eventmode, checker.dbpclimb));
        // The link goes both ways: the checker holds the road maker, and the road maker holds the
        // checker.
        Assert.Same(checker, m.mk!.hitCheck);
    }
}
