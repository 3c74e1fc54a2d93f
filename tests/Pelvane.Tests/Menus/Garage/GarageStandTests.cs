/*
 * Exercises the car stand of the garage: stepping through the roster, buying, choosing, the extra
 * slot for a loaded model, and levels. Enter seeds the store and starts the scene, StepTo brings a
 * car onto the stand, and the handlers are then called as the buttons would call them. OKButton
 * has two roles: it opens the buy window for a car not owned and stores the choice for an owned
 * one. Owned cars are a bit mask in one integer, with bit n standing for car n. The shared
 * collection runs these tests one at a time because the store is static.
 */
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;
using Xunit;
using GarageMenu = Pelvane.Menus.Garage;

namespace Pelvane.Tests.Menus;

/// <summary>The garage's stand headless: buying, stepping, the model slot, levels and the way back, read back from the store.</summary>
[Collection("Garage")]
public class GarageStandTests : GarageSceneTest
{
    /// <summary>
    /// The coin price is inclusive: 2000 coins buy the 2000-coin car and leave 0.
    /// </summary>
    [Fact]
    public void ANewPlayerBuysCarThreeWithExactlyTwoThousandCoins()
    {
        GarageMenu g = Enter((StoreKeys.Money, 2000), (StoreKeys.OwnedCars, 1), (StoreKeys.ChosenCar, 0));
        Assert.Equal("coin:2000", g.coin!.text);
        // The slot after the last car has the index max, which equals the roster's length.
        Assert.Equal(CarRoster.Cars.Length, g.max);
        StepTo(g, 3);
        Assert.False(g.having);
        Assert.Equal("Get:2000coin", g.buttontex!.text);
        Assert.Equal("2000coin", g.buybutton!.text);
        Assert.False(g.opbt!.activeSelf);
        g.OKButton();
        Assert.True(g.buyWindow!.activeSelf);
        g.BuyButton();
        Assert.Equal(0, Int(StoreKeys.Money));
        // Car 0 is bit value 1 and car 3 is bit value 8, so the mask goes from 1 to 9.
        Assert.Equal(9, Int(StoreKeys.OwnedCars));
        Assert.Equal("OK", g.buttontex.text);
        Assert.Equal("coin:0", g.coin.text);
        Assert.False(g.buyWindow.activeSelf);
        Assert.True(g.opbt.activeSelf);
        // Nothing is stored while stepping; OK stores the car on the stand.
        Assert.Equal(0, Int(StoreKeys.ChosenCar));
        // The same button that opened the buy window now stores the choice, because the car is
        // owned.
        g.OKButton();
        Assert.Equal(3, Int(StoreKeys.ChosenCar));
    }

    /// <summary>
    /// Cars 16 and 18 cost 100 gems and car 12 costs 50. Having exactly the price is enough, and
    /// one gem less changes nothing. Coins are seeded at 0, so they play no part.
    /// </summary>
    [Theory]
    [InlineData(16, 99, false, 99)]
    [InlineData(16, 100, true, 0)]
    [InlineData(18, 99, false, 99)]
    [InlineData(18, 100, true, 0)]
    [InlineData(12, 50, true, 0)]
    [InlineData(12, 49, false, 49)]
    public void GemCarsNeedAtLeastTheirGems(int car, int gems, bool bought, int left)
    {
        // Eighteen cars owned, so the special car is reached by stepping too.
        int owned = (1 << 18) - 1 & ~(1 << car) | 1 << 19;
        GarageMenu g = Enter((StoreKeys.Gem, gems), (StoreKeys.Money, 0), (StoreKeys.OwnedCars, owned));
        StepTo(g, car);
        g.OKButton();
        g.BuyButton();
        Assert.Equal(left, Int(StoreKeys.Gem));
        Assert.Equal(bought, OwnedCars.Has(Int(StoreKeys.OwnedCars), car));
        // A refused purchase leaves the window open and the price on the button; a successful one
        // closes it and shows OK.
        Assert.Equal(!bought, g.buyWindow!.activeSelf);
        Assert.Equal(bought ? "OK" : CarPrice.Of(car).ButtonLabel, g.buttontex!.text);
    }

    [Fact]
    public void TooFewCoinsLeaveTheBuyWindowOpen()
    {
        GarageMenu g = Enter((StoreKeys.Money, 1999), (StoreKeys.OwnedCars, 1));
        StepTo(g, 1);
        g.OKButton();
        g.BuyButton();
        Assert.Equal(1999, Int(StoreKeys.Money));
        Assert.True(g.buyWindow!.activeSelf);
        g.CloseBuyWindow();
        Assert.False(g.buyWindow.activeSelf);
    }

    /// <summary>
    /// 70 is outside the roster. Car 0 is shown and also written back, so the bad number does not
    /// stay in the store.
    /// </summary>
    [Fact]
    public void ABadStoredCarPutsCarZeroOnTheStand()
    {
        GarageMenu g = Enter((StoreKeys.ChosenCar, 70));
        Assert.Equal(0, g.dcar);
        Assert.Equal(0, Int(StoreKeys.ChosenCar));
        Assert.Same(g.car[0], g.carobj);
        Assert.True(g.car[0]!.activeSelf);
    }

    [Fact]
    public void TheModelSlotSitsBetweenTheLastCarAndCarZero()
    {
        GarageMenu g = Enter((StoreKeys.OwnedCars, 1));
        // One step left from car 0 wraps to the model slot, and one step right from there wraps
        // back to car 0.
        g.ChangeL();
        Assert.Equal(g.max, g.dcar);
        Assert.Same(g.modcar, g.carobj);
        Assert.True(g.modButton!.activeSelf);
        Assert.False(g.opbt!.activeSelf);
        Assert.False(g.expslider!.gameObject.activeSelf);
        Assert.False(g.levellabel!.gameObject.activeSelf);
        // No model stored: the slot explains how to load one; OK shows that window rather than choosing an empty slot.
        Assert.True(g.modWindow!.activeSelf);
        g.CloseMODWindow();
        g.OKButton();
        Assert.True(g.modWindow.activeSelf);
        // OK on the empty slot must not store its index as the chosen car.
        Assert.NotEqual(g.max, Int(StoreKeys.ChosenCar));
        g.CloseMODWindow();
        g.ChangeR();
        Assert.Equal(0, g.dcar);
        Assert.False(g.modButton.activeSelf);
        Assert.True(g.opbt.activeSelf);
        Assert.True(g.levellabel.gameObject.activeSelf);
    }

    /// <summary>
    /// Seeding the chosen car with the roster's length starts the scene on the model slot, so the
    /// path is tried on entry without stepping.
    /// </summary>
    [Theory]
    [InlineData("/nowhere/car.obj", true, false)]
    [InlineData("", true, false)]
    public void AMissingModelFileIsExplained(string path, bool cantFind, bool notObj)
    {
        GarageMenu g = Enter((StoreKeys.ModCarPath, path), (StoreKeys.ChosenCar, CarRoster.Cars.Length));
        Assert.Equal(g.max, g.dcar);
        Assert.Equal(cantFind, g.cantfindFile!.activeSelf);
        Assert.Equal(notObj, g.notObj!.activeSelf);
        Assert.True(g.modWindow!.activeSelf);
    }

    [Fact]
    public void AModelPathThatIsNoObjFileIsExplained()
    {
        string file = Path.Combine(Path.GetTempPath(), "pelvane-garage-model.txt");
        // The file really exists, which separates this message from the one for a file that cannot
        // be found.
        File.WriteAllText(file, "not a model");
        GarageMenu g = Enter((StoreKeys.ModCarPath, file), (StoreKeys.ChosenCar, CarRoster.Cars.Length));
        Assert.True(g.notObj!.activeSelf);
        Assert.False(g.cantfindFile!.activeSelf);
        Assert.Contains(Log.RecentLines(), l => l.Contains("File is not .obj file."));
        g.CLoseNotObj();
        Assert.False(g.notObj.activeSelf);
    }

    /// <summary>
    /// The slider's maximum is the experience the next level needs: 100 at level 1 and 500 at level
    /// 4. Its value is the experience gathered so far.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Level 1", 100f, 0f)]
    [InlineData(1, 0, "Level 1", 100f, 0f)]
    [InlineData(4, 120, "Level 4", 500f, 120f)]
    public void TheLevelShowsAgainstWhatTheNextLevelNeeds(int? level, int? experience, string label, float max, float value)
    {
        // A null row adds no seed, so the key is truly absent rather than stored as 0.
        var seeds = new List<(string, object)>();
        if (level is int l) seeds.Add((StoreKeys.CarLevel(0), l));
        if (experience is int e) seeds.Add((StoreKeys.CarExp(0), e));
        GarageMenu g = Enter(seeds.ToArray());
        Assert.Equal(label, g.levellabel!.text);
        Assert.Equal(max, g.expslider!.maxValue);
        Assert.Equal(value, g.expslider.value);
        // Holds for the unseeded row too, so entering the garage writes a starting level.
        Assert.True(ProgressStore.HasKey(StoreKeys.CarLevel(0)));
    }

    [Fact]
    public void TheLevelRankingSendsTheHighestLevelOfTheBuiltInCars()
    {
        GarageMenu g = Enter();
        Assert.Equal(1, g.HighestLevel());
        ProgressStore.SetInt(StoreKeys.CarLevel(5), 12);
        ProgressStore.SetInt(StoreKeys.CarLevel(3), 5);
        // The model slot's level of 99 is the highest stored, yet it must not count; the answer
        // stays 12 from car 5.
        ProgressStore.SetInt(StoreKeys.CarLevel(g.max), 99);
        Assert.Equal(12, g.HighestLevel());
        g.LevelRankingButton();
        var sent = Assert.IsType<Pelvane.Services.NumberScore>(Pelvane.Services.RankingLoader.Instance!.Score);
        Assert.Equal(12, sent.score);
        // The ranking scene is looked up after two frames, as the load is not checked in the same
        // call.
        _host.Frames(2);
        Assert.NotNull(SceneManager.GetSceneByName(Pelvane.Services.RankingLoader.LevelBoardScene));
    }

    [Fact]
    public void ForgettingTheModelDeletesItsPath()
    {
        GarageMenu g = Enter((StoreKeys.ModCarPath, "/tmp/x.obj"));
        g.DelMod();
        Assert.False(ProgressStore.HasKey(StoreKeys.ModCarPath));
    }

    /// <summary>
    /// A mask of 7 owns cars 0, 1 and 2, so both steps land on owned cars, and leaving through
    /// Nochange still keeps car 0 as the choice.
    /// </summary>
    [Fact]
    public void BackToTheTitleStoresNothing()
    {
        GarageMenu g = Enter((StoreKeys.OwnedCars, 7), (StoreKeys.ChosenCar, 0));
        g.ChangeR();
        g.ChangeR();
        g.Nochange();
        _host.Frames(3);
        Assert.NotNull(EngineObject.FindObjectOfType<Title>());
        Assert.Equal(0, Int(StoreKeys.ChosenCar));
    }

    [Fact]
    public void SteppingAwayUndoesTheRideHeightAndWidthPreview()
    {
        GarageMenu g = Enter((StoreKeys.RideHeight(0), 0.05f), (StoreKeys.OwnedCars, 3));
        // This setter belongs to car 0 and is kept while stepping, so the later checks look at car
        // 0 even when it is off the stand.
        TuneSetter ts = g.StandSetter!;
        Assert.Equal(ts.nombasePos.Y + 0.05f, ts.nomal!.transform.localPosition.Y, 4);
        g.ChangeR();
        // The stored 0.05 is taken off again on leaving and put back once on returning, so offsets
        // do not add up.
        Assert.Equal(ts.nombasePos.Y, ts.nomal.transform.localPosition.Y, 4);
        Assert.False(g.car[0]!.activeSelf);
        g.ChangeL();
        Assert.Equal(ts.nombasePos.Y + 0.05f, ts.nomal.transform.localPosition.Y, 4);
    }
}
