/*
 * Drives the garage scene without a window and checks both what its panels show and what reaches
 * the store. Most tests seed values, load the scene, call the handlers behind the buttons and then
 * compare labels, panels and stored keys. Seeding has to come before loading, because the garage
 * takes its state from the store as it starts. Two further classes cover the model slot with a
 * real model file and the gem-video switch fetched from a test server. Static state such as
 * GarageMenu.showOption and ServerConfig outlives a scene, so the constructors set what their
 * tests depend on.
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

/// <summary>The garage scene headless: purchase, stepping, levels, tuning, paint, polish, the shop and the options, read back from the store.</summary>
[Collection("Garage")]
public class GarageSceneTests : IDisposable
{
    /// <summary>
    /// Each frame advances the game by 0.02 seconds, so Run(3f) in the video test stands for about
    /// 150 frames.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02f);

    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so every case starts from a
    /// newly prepared store, no server and ten videos left. The opener becomes a no-op so that no
    /// case starts a browser; the gem-video test installs its own after entering.
    /// </summary>
    public GarageSceneTests()
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-garage"), inMemoryStore: true, logToFile: false, firstScene: SceneNames.Garage);
        ServerConfig.Clear();
        GarageMenu.showOption = false;
        GarageMenu.gemadtimes = 10;
        SystemBrowser.Opener = _ => { };
    }

    public void Dispose()
    {
        GarageMenu.showOption = false;
        GarageMenu.gemadtimes = 10;
        // The gem-video test takes the focus away; giving it back here keeps a failure halfway
        // through from leaving later tests unfocused.
        Screen.focused = true;
    }

    /// <summary>
    /// Seeds the store, loads the garage and returns its component. Call it again, or reload the
    /// scene, to make the garage read values changed afterwards.
    /// </summary>
    private GarageMenu Enter(params (string Key, object Value)[] values)
    {
        foreach (var (key, value) in values)
        {
            // The boxed type picks the setter, so a float key must be seeded with a float literal:
            // 1 would go to SetInt. A value of another type matches no case and is not stored.
            switch (value)
            {
                case int i: ProgressStore.SetInt(key, i); break;
                case float f: ProgressStore.SetFloat(key, f); break;
                case string s: ProgressStore.SetString(key, s); break;
            }
        }
        _host.Load(SceneNames.Garage);
        // The frames let the loaded scene start before a test touches its panels.
        _host.Frames(2);
        return EngineObject.FindObjectOfType<GarageMenu>()!;
    }

    private static int Int(string key) => ProgressStore.GetInt(key);

    private static void StepTo(GarageMenu g, int car)
    {
        // Steps right only, one slot at a time, and gives up after 40 steps, so a car that
        // stepping cannot reach fails the assertion instead of looping forever.
        for (int i = 0; i < 40 && g.dcar != car; i++) g.ChangeR();
        Assert.Equal(car, g.dcar);
    }

    /// <summary>
    /// Walks the whole purchase: step to the car, OK opens the buy window, and Buy pays and closes
    /// it. The price equals the purse, so this also fixes the boundary: exactly 2000 coins are
    /// enough. Ownership is a bit mask, and car 3 adds bit 3 to car 0's bit, giving 1 + 8 = 9.
    /// </summary>
    [Fact]
    public void ANewPlayerBuysCarThreeWithExactlyTwoThousandCoins()
    {
        GarageMenu g = Enter((StoreKeys.Money, 2000), (StoreKeys.OwnedCars, 1), (StoreKeys.ChosenCar, 0));
        Assert.Equal("coin:2000", g.coin!.text);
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
        Assert.Equal(9, Int(StoreKeys.OwnedCars));
        Assert.Equal("OK", g.buttontex.text);
        Assert.Equal("coin:0", g.coin.text);
        Assert.False(g.buyWindow.activeSelf);
        Assert.True(g.opbt.activeSelf);
        // Nothing is stored while stepping; OK stores the car on the stand.
        Assert.Equal(0, Int(StoreKeys.ChosenCar));
        // The same button that opened the buy window now selects, because the car on the stand is
        // owned.
        g.OKButton();
        Assert.Equal(3, Int(StoreKeys.ChosenCar));
    }

    /// <summary>
    /// Pairs each gem price with one gem less, at 100 for cars 16 and 18 and 50 for car 12. With no
    /// coins in the purse, only gems can pay. A refused purchase leaves the gems, the ownership bit
    /// and the price label as they were, and the buy window open.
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
        // The mask sets bits 0 to 17, clears the car under test and adds bit 19. For car 16 that
        // leaves seventeen low bits plus bit 19; for car 18 the clearing changes nothing, as that
        // bit was not set.
        GarageMenu g = Enter((StoreKeys.Gem, gems), (StoreKeys.Money, 0), (StoreKeys.OwnedCars, owned));
        StepTo(g, car);
        g.OKButton();
        g.BuyButton();
        Assert.Equal(left, Int(StoreKeys.Gem));
        Assert.Equal(bought, OwnedCars.Has(Int(StoreKeys.OwnedCars), car));
        Assert.Equal(!bought, g.buyWindow!.activeSelf);
        Assert.Equal(bought ? "OK" : CarPrice.Of(car).ButtonLabel, g.buttontex!.text);
    }

    /// <summary>
    /// A refused purchase neither takes coins nor closes the window, so the player has to dismiss
    /// it with CloseBuyWindow.
    /// </summary>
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
    /// 70 names neither a car nor the model slot. The garage falls back to car 0 and also corrects
    /// the stored choice, so the bad number does not survive the visit.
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

    /// <summary>
    /// The slot has the index g.max, one past the last car, so stepping left from 0 lands on it and
    /// stepping right from it returns to 0. Level, experience and the option button belong to
    /// built-in cars and are hidden while the slot is on the stand.
    /// </summary>
    [Fact]
    public void TheModelSlotSitsBetweenTheLastCarAndCarZero()
    {
        GarageMenu g = Enter((StoreKeys.OwnedCars, 1));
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
        Assert.NotEqual(g.max, Int(StoreKeys.ChosenCar));
        g.CloseMODWindow();
        g.ChangeR();
        Assert.Equal(0, g.dcar);
        Assert.False(g.modButton.activeSelf);
        Assert.True(g.opbt.activeSelf);
        Assert.True(g.levellabel.gameObject.activeSelf);
    }

    /// <summary>
    /// Choosing index Cars.Length makes the garage try the stored path at once, without any
    /// stepping. The two notices exclude each other: a path that leads to no file raises only
    /// cantfindFile.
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

    /// <summary>
    /// The file exists, so the missing-file notice stays hidden and the other one has to explain
    /// the refusal, which is also logged.
    /// </summary>
    [Fact]
    public void AModelPathThatIsNoObjFileIsExplained()
    {
        string file = Path.Combine(Path.GetTempPath(), "pelvane-garage-model.txt");
        File.WriteAllText(file, "not a model");
        GarageMenu g = Enter((StoreKeys.ModCarPath, file), (StoreKeys.ChosenCar, CarRoster.Cars.Length));
        Assert.True(g.notObj!.activeSelf);
        Assert.False(g.cantfindFile!.activeSelf);
        Assert.Contains(Log.RecentLines(), l => l.Contains("File is not .obj file."));
        g.CLoseNotObj();
        Assert.False(g.notObj.activeSelf);
    }

    /// <summary>
    /// The slider's maximum is the experience the current level needs: 100 at level 1 and 500 at
    /// level 4. The value is the experience gathered so far. The null row seeds nothing and shows
    /// that entering the garage itself writes a level for the car.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Level 1", 100f, 0f)]
    [InlineData(1, 0, "Level 1", 100f, 0f)]
    [InlineData(4, 120, "Level 4", 500f, 120f)]
    public void TheLevelShowsAgainstWhatTheNextLevelNeeds(int? level, int? experience, string label, float max, float value)
    {
        // Null rows leave the key out altogether, which is a different case from storing level 1.
        var seeds = new List<(string, object)>();
        if (level is int l) seeds.Add((StoreKeys.CarLevel(0), l));
        if (experience is int e) seeds.Add((StoreKeys.CarExp(0), e));
        GarageMenu g = Enter(seeds.ToArray());
        Assert.Equal(label, g.levellabel!.text);
        Assert.Equal(max, g.expslider!.maxValue);
        Assert.Equal(value, g.expslider.value);
        Assert.True(ProgressStore.HasKey(StoreKeys.CarLevel(0)));
    }

    /// <summary>
    /// The level stored for the model slot, 99 at index g.max, must not count, so 12 wins over 5
    /// and 99. With nothing seeded the answer is 1.
    /// </summary>
    [Fact]
    public void TheLevelRankingSendsTheHighestLevelOfTheBuiltInCars()
    {
        GarageMenu g = Enter();
        Assert.Equal(1, g.HighestLevel());
        ProgressStore.SetInt(StoreKeys.CarLevel(5), 12);
        ProgressStore.SetInt(StoreKeys.CarLevel(3), 5);
        ProgressStore.SetInt(StoreKeys.CarLevel(g.max), 99);
        Assert.Equal(12, g.HighestLevel());
        g.LevelRankingButton();
        // The score is handed over through the static loader instance, where the ranking scene can
        // pick it up once the frames below have loaded it.
        var sent = Assert.IsType<Pelvane.Services.NumberScore>(Pelvane.Services.RankingLoader.Instance!.Score);
        Assert.Equal(12, sent.score);
        _host.Frames(2);
        Assert.NotNull(SceneManager.GetSceneByName(Pelvane.Services.RankingLoader.LevelBoardScene));
    }

    /// <summary>
    /// The four confirms share one rule: 100 coins are refused, while 101 pay and leave 1. Each
    /// pair holds the button's action and a check of what it should have stored, so a refusal is
    /// proved by the value being absent.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void EveryTuningConfirmNeedsMoreThanOneHundredCoins(int money, bool paid)
    {
        GarageMenu g = Enter((StoreKeys.CarLook(0), "03#12AB3F"));
        GarageTune tune = g.garageTune!;
        // Stays below the seeded wheel 3 even when the car has few designs, so a stored wheel
        // always shows as a change.
        int wheel = Math.Min(2, g.StandSetter!.material.Length - 1);
        var confirms = new (Action Confirm, Func<bool> Stored)[]
        {
            (tune.SetSelectWheel, () => ProgressStore.GetString(StoreKeys.CarLook(0)) == "0" + wheel + "#12AB3F"),
            (tune.SaveCamber, () => ProgressStore.GetFloat(StoreKeys.Camber(0)) == 4f),
            (tune.SaveWidth, () => ProgressStore.GetFloat(StoreKeys.Width(0)) == 0.1f),
            (tune.SaveShakou, () => ProgressStore.GetFloat(StoreKeys.RideHeight(0)) == -0.05f),
        };
        foreach (var (confirm, stored) in confirms)
        {
            // Refilled on each pass, because the previous confirm may have spent 100 coins.
            ProgressStore.SetInt(StoreKeys.Money, money);
            g.OpenTune();
            // Set after OpenTune and without raising the change event; only the confirm that
            // follows should store anything.
            tune.drop!.SetValueWithoutNotify(wheel);
            tune.camberSlider!.value = 4f;
            tune.widthSlider!.value = 0.1f;
            tune.shakouSlider!.value = -0.05f;
            confirm();
            Assert.Equal(paid ? money - 100 : money, Int(StoreKeys.Money));
            Assert.Equal(paid, stored());
            // A confirmed change closes the panel; a refused one leaves it open.
            Assert.Equal(!paid, g.tunepl!.activeSelf);
            g.CloseTune();
        }
    }

    /// <summary>
    /// The first character of the look record is the body flag, 1 for tuned. Tuning costs 500 and
    /// going back costs 100, and both need one coin more than the price: 500 is refused, 501 leaves
    /// 1. The wheel digit and the paint after it must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData("03#12AB3F", 500, "03#12AB3F", 500)]
    [InlineData("03#12AB3F", 501, "13#12AB3F", 1)]
    [InlineData("13#12AB3F", 100, "13#12AB3F", 100)]
    [InlineData("13#12AB3F", 101, "03#12AB3F", 1)]
    public void TheBodyTunesForMoreThanFiveHundredAndReturnsForMoreThanOneHundred(string record, int money, string after, int left)
    {
        GarageMenu g = Enter((StoreKeys.CarLook(0), record), (StoreKeys.Money, money));
        g.OpenTune();
        Assert.True(g.tunebt!.activeSelf);
        g.garageTune!.TuneButton();
        Assert.Equal(after, ProgressStore.GetString(StoreKeys.CarLook(0)));
        Assert.Equal(left, Int(StoreKeys.Money));
        Assert.Equal("coin:" + left, g.coin!.text);
        bool tuned = after[0] == '1';
        Assert.Equal(tuned, g.StandSetter!.tunedMode);
        // The button offers the opposite body, so a tuned car shows the price of returning to
        // normal.
        Assert.Equal(tuned ? " Normal : 100coin " : " Tune Up : 500coin ", g.garageTune.btext!.text);
    }

    /// <summary>
    /// Both changes rewrite the same record, body flag first and wheel digit second. The second
    /// write has to start from the first one's result, or the body flag or the colour would be
    /// lost.
    /// </summary>
    [Fact]
    public void TuningTheBodyThenTheWheelKeepsThePaint()
    {
        GarageMenu g = Enter((StoreKeys.CarLook(0), "03#12AB3F"), (StoreKeys.Money, 5000));
        g.OpenTune();
        g.garageTune!.TuneButton();
        Assert.Equal("13#12AB3F", ProgressStore.GetString(StoreKeys.CarLook(0)));
        g.OpenTune();
        g.ChangeTuneTab(1);
        Assert.Equal(1, g.tuneTabState);
        Assert.True(g.TuneContents[1]!.activeSelf);
        Assert.False(g.TuneContents[0]!.activeSelf);
        int designs = g.StandSetter!.material.Length;
        // The list stops at ten designs, which keeps a chosen index to the single digit the record
        // has room for.
        Assert.Equal(Math.Min(designs, 10), g.garageTune.drop!.options.Count);
        g.garageTune.drop.value = Math.Min(3, designs - 1);
        g.garageTune.SetSelectWheel();
        Assert.Equal("1" + Math.Min(3, designs - 1) + "#12AB3F", ProgressStore.GetString(StoreKeys.CarLook(0)));
    }

    /// <summary>
    /// The record claims a tuned body, yet the button stays hidden: the car on the stand decides,
    /// not the stored flag. OwnedCars 3 is bits 0 and 1.
    /// </summary>
    [Fact]
    public void ACarWithoutATunedBodyHidesTheBodyButton()
    {
        GarageMenu g = Enter((StoreKeys.OwnedCars, 3), (StoreKeys.CarLook(1), "10#nnnnnn"));
        StepTo(g, 1);
        g.OpenTune();
        Assert.False(g.tunebt!.activeSelf);
    }

    /// <summary>
    /// There are six pages, so -1 from page 0 gives 5 and +1 from 5 gives 0, with only the current
    /// page active. Closing the panel hides every page and brings back the arrows and the option
    /// button.
    /// </summary>
    [Fact]
    public void TheTabPagesWrapBothWays()
    {
        GarageMenu g = Enter();
        g.OpenTune();
        g.ChangeTuneTab(-1);
        Assert.Equal(5, g.tuneTabState);
        Assert.Equal(new[] { false, false, false, false, false, true }, g.TuneContents.Select(p => p!.activeSelf));
        g.ChangeTuneTab(1);
        Assert.Equal(0, g.tuneTabState);
        Assert.True(g.TuneContents[0]!.activeSelf);
        g.CloseTune();
        Assert.All(g.TuneContents, p => Assert.False(p!.activeSelf));
        Assert.True(g.rb!.activeSelf && g.lb!.activeSelf && g.opbt!.activeSelf);
    }

    /// <summary>
    /// The three typed fields are joined with commas into one stored string, and a separate flag
    /// records that the car has a plate. Buying takes the only gem, so the second attempt must
    /// leave the first plate in place.
    /// </summary>
    [Fact]
    public void APlateCostsAGemAndStoresTheThreeFields()
    {
        GarageMenu g = Enter((StoreKeys.Gem, 1));
        g.OpenTune();
        Assert.False(g.licenseRemoveB!.activeSelf);
        Assert.Equal(GarageMenu.PlatePlaceholders, g.licenseText.Select(t => t!.text));
        g.LicenseWindow();
        Assert.True(g.licenseWindow!.activeSelf);
        Assert.False(g.tunepl!.activeSelf);
        string[] typed = { "12-34", "さ", "峠 300" };
        for (int i = 0; i < 3; i++) g.garageTune!.licenseID[i]!.text = typed[i];
        g.garageTune!.GetLicense();
        Assert.Equal(0, Int(StoreKeys.Gem));
        Assert.Equal(1, Int(StoreKeys.Licensed(0)));
        Assert.Equal("12-34,さ,峠 300", ProgressStore.GetString(StoreKeys.License(0)));
        Assert.False(g.licenseWindow.activeSelf);

        // No gem left: nothing happens.
        g.LicenseWindow();
        g.garageTune.licenseID[0]!.text = "99-99";
        g.garageTune.GetLicense();
        Assert.Equal("12-34,さ,峠 300", ProgressStore.GetString(StoreKeys.License(0)));
        g.CloseLicenseWindow();
        // Reopening the tune panel refreshes the labels and the remove button from the store.
        g.OpenTune();
        Assert.True(g.licenseRemoveB.activeSelf);
        Assert.Equal(typed, g.licenseText.Select(t => t!.text));
        // Removing clears the flag and needs no gem; none is left at this point.
        g.garageTune.RemoveLicense();
        Assert.Equal(0, Int(StoreKeys.Licensed(0)));
    }

    /// <summary>
    /// Labels are filled only from a record that splits into three fields. Two fields leave the
    /// placeholders, although the flag still brings up the remove button.
    /// </summary>
    [Fact]
    public void APlateRecordOfTwoFieldsLeavesTheLabelsAsTheyWere()
    {
        GarageMenu g = Enter((StoreKeys.Licensed(0), 1), (StoreKeys.License(0), "12-34,さ"));
        g.OpenTune();
        Assert.True(g.licenseRemoveB!.activeSelf);
        Assert.Equal(GarageMenu.PlatePlaceholders, g.licenseText.Select(t => t!.text));
    }

    /// <summary>
    /// Follows one colour through preview, payment, an unpaid preview and a reset. Painting costs
    /// 500 and, unlike tuning the body, accepts exactly that amount. In the record, nnnnnn stands
    /// for the factory colour.
    /// </summary>
    [Fact]
    public void PaintPreviewsPaysResetsAndDropsAnUnpaidColour()
    {
        GarageMenu g = Enter((StoreKeys.Money, 500));
        Assert.Equal("00#nnnnnn", ProgressStore.GetString(StoreKeys.CarLook(0)));
        GarageColorSetter painter = g.gcsetter!;
        ChangeColor part = g.StandSetter!.changecolor.First();
        // Kept before anything is painted, to compare with after the reset.
        Color factory = part.normalcolor;
        g.OpenTune();
        g.OpenColor();
        Assert.True(painter.changing);
        Assert.False(g.tunepl!.activeSelf);
        painter.colorpicker!.color = new Color(1f, 0f, 0f);
        // The picker's colour reaches the car during a frame update, so the preview is not visible
        // until one has run.
        _host.Frame();
        Assert.Equal(new Color(1f, 0f, 0f), PaintOf(part));

        painter.Paint();
        Assert.Equal("00#FF0000", ProgressStore.GetString(StoreKeys.CarLook(0)));
        Assert.Equal(0, Int(StoreKeys.Money));
        Assert.False(g.picker!.activeSelf);
        Assert.True(g.tunepl.activeSelf);

        // Without coins a previewed colour is dropped on closing.
        g.OpenColor();
        painter.colorpicker.color = new Color(0f, 0f, 1f);
        _host.Frame();
        painter.Paint();
        Assert.Equal("00#FF0000", ProgressStore.GetString(StoreKeys.CarLook(0)));
        // Closing repaints from the stored record, so the unpaid blue gives way to the paid red.
        g.CloseColor();
        Assert.Equal(new Color(1f, 0f, 0f), PaintOf(part));

        g.OpenColor();
        // Resetting works with an empty purse, and because it stores the factory record, closing
        // afterwards has nothing to undo.
        painter.Reset();
        Assert.Equal("00#nnnnnn", ProgressStore.GetString(StoreKeys.CarLook(0)));
        Assert.Equal(factory, PaintOf(part));
        g.CloseColor();
        Assert.Equal(factory, PaintOf(part));
    }

    /// <summary>
    /// Reads the colour from the renderer's own material, so the tests see what is on the car and
    /// not what the picker or the record says.
    /// </summary>
    private static Color PaintOf(ChangeColor part) => part.rd!.materials[part.paintIndex].GetColor("_Color");

    /// <summary>
    /// Entering the garage completes a record without a paint part and stores it. Two characters
    /// only gain the paint, so 10 becomes 10#nnnnnn. A single character gets the full default put
    /// behind it, so 1 becomes 100#nnnnnn.
    /// </summary>
    [Theory]
    [InlineData("", "00#nnnnnn")]
    [InlineData("1", "100#nnnnnn")]
    [InlineData("10", "10#nnnnnn")]
    public void AShortRecordIsPreparedWhenTheCarComesOntoTheStand(string record, string prepared)
    {
        Enter((StoreKeys.CarLook(0), record));
        Assert.Equal(prepared, ProgressStore.GetString(StoreKeys.CarLook(0)));
    }

    /// <summary>
    /// Polishing costs 500 but needs at least 501. It adds 50 experience, and a level takes what it
    /// needs and carries the rest over: 60 + 50 = 110 at level 1, where 100 are needed, gives level
    /// 2 with 10. A refusal changes nothing and does not start the effect.
    /// </summary>
    [Theory]
    [InlineData(500, 1, 60, 500, 1, 60)]
    [InlineData(501, 1, 60, 1, 2, 10)]
    [InlineData(1000, 1, 0, 500, 1, 50)]
    public void PolishNeedsMoreThanFiveHundredAndAddsFiftyExperience(int money, int level, int exp, int left, int newLevel, int newExp)
    {
        GarageMenu g = Enter((StoreKeys.Money, money), (StoreKeys.CarLevel(0), level), (StoreKeys.CarExp(0), exp));
        g.OpenTune();
        g.OpenPolish();
        Assert.True(g.polishpl!.activeSelf);
        g.PolishCar();
        Assert.Equal(left, Int(StoreKeys.Money));
        Assert.Equal(newLevel, Int(StoreKeys.CarLevel(0)));
        Assert.Equal(newExp, Int(StoreKeys.CarExp(0)));
        Assert.Equal("Level " + newLevel, g.levellabel!.text);
        Assert.Equal(money > 500, g.polisheffect!.isPlaying);
        g.ClosePolish();
        Assert.True(g.tunepl!.activeSelf);
    }

    /// <summary>
    /// One gem is enough, and without gems the exchange does nothing, so the count cannot go below
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 0, 50)]
    public void AGemBuysFiftyCoins(int gems, int money, int gemsLeft, int moneyAfter)
    {
        GarageMenu g = Enter((StoreKeys.Gem, gems), (StoreKeys.Money, money));
        g.GemToCoin();
        Assert.Equal(gemsLeft, Int(StoreKeys.Gem));
        Assert.Equal(moneyAfter, Int(StoreKeys.Money));
        Assert.Equal(gemsLeft.ToString(), g.gemText!.text);
    }

    /// <summary>
    /// Exactly ten gems suffice, and the credits are added to those already held: 3 + 10 = 13. Nine
    /// gems buy nothing, not a smaller share.
    /// </summary>
    [Theory]
    [InlineData(9, 3, 9, 3)]
    [InlineData(10, 3, 0, 13)]
    public void TenGemsBuyTenAdvertisementFreeCredits(int gems, int adblock, int gemsLeft, int adblockAfter)
    {
        GarageMenu g = Enter((StoreKeys.Gem, gems), (StoreKeys.AdBlock, adblock));
        g.GemStore();
        Assert.Equal("adblock:" + adblock, g.adblockLabel!.text);
        g.GemAdblock();
        Assert.Equal(gemsLeft, Int(StoreKeys.Gem));
        Assert.Equal(adblockAfter, Int(StoreKeys.AdBlock));
        Assert.Equal("adblock:" + adblockAfter, g.adblockLabel.text);
    }

    /// <summary>
    /// The price is 100, but 100 coins are refused; 101 leave 1 and raise the count from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 2)]
    [InlineData(101, 1, 3)]
    public void TheRedBlueItemNeedsMoreThanOneHundredCoins(int money, int left, int items)
    {
        GarageMenu g = Enter((StoreKeys.Money, money), (StoreKeys.RedBlue, 2));
        // The shop is a component of its own in the same scene. A purchase there must also refresh
        // the garage's coin label, which the last assertion checks.
        Pelvane.Menus.Store store = EngineObject.FindObjectOfType<Pelvane.Menus.Store>()!;
        Assert.Equal("(2)", store.redblueLabel!.text);
        store.BuyRedblue();
        Assert.Equal(left, Int(StoreKeys.Money));
        Assert.Equal(items, Int(StoreKeys.RedBlue));
        Assert.Equal("(" + items + ")", store.redblueLabel.text);
        Assert.Equal("coin:" + left, g.coin!.text);
    }

    /// <summary>
    /// gemReward decides what the next reward pays. While it is set, the reward's amount is ignored
    /// and one gem is paid. The flag is then cleared, so the third reward pays coins again: 110 +
    /// 100 = 210.
    /// </summary>
    [Fact]
    public void AnEarnedRewardPaysCoinsOrTheOneGemAskedFor()
    {
        GarageMenu g = Enter((StoreKeys.Money, 10), (StoreKeys.Gem, 0));
        g.HandleUserEarnedReward(null, new Reward("coins", 100));
        Assert.Equal(110, Int(StoreKeys.Money));
        Assert.Equal("coin:110", g.coin!.text);
        Assert.Contains(Log.RecentLines(), l => l.Contains("HandleRewardedAdRewarded event received for 100 coins"));
        g.gemReward = true;
        g.HandleUserEarnedReward(null, new Reward("coins", 100));
        Assert.Equal(1, Int(StoreKeys.Gem));
        Assert.Equal(110, Int(StoreKeys.Money));
        Assert.False(g.gemReward);
        g.HandleUserEarnedReward(null, new Reward("coins", 100));
        Assert.Equal(210, Int(StoreKeys.Money));
    }

    /// <summary>
    /// The time away is what counts: 31 seconds pay a gem and use up one of the ten videos, 29 pay
    /// nothing and leave the count at 10.
    /// </summary>
    [Theory]
    [InlineData(31, 1)]
    [InlineData(29, 0)]
    public void TheGemVideoPaysOnReturningAfterMoreThanThirtySeconds(int away, int gems)
    {
        GarageMenu g = Enter((StoreKeys.Gem, 0));
        DateTime now = new(2026, 12, 25, 10, 0, 0);
        // The lambda captures the variable, so assigning now later moves the watch's clock.
        // Install it before PlayGemAd so that the time away is measured on this clock and not by
        // the frames run.
        g.gemWatch = new GemVideoWatch(() => now);
        string? opened = null;
        SystemBrowser.Opener = uri => opened = uri.ToString();
        ServerConfig.Use(new Uri("http://127.0.0.1:9/"));
        g.GetGem();
        Assert.True(g.gemAdWindow!.activeSelf);
        g.PlayGemAd();
        Assert.Equal("http://127.0.0.1:9/ad_jump.html", opened);
        // The game is behind the browser: the checks wait.
        Screen.focused = false;
        // Without focus the remaining checks must not run down, however many frames pass.
        _host.Run(3f);
        Assert.Equal(GemVideoWatch.Checks, g.checktime);
        now = now.AddSeconds(away);
        Screen.focused = true;
        // Long enough for the repeating check either to pay or to use up its tries; both must end
        // with the invoke cancelled.
        _host.Run(8f);
        Assert.Equal(gems, Int(StoreKeys.Gem));
        Assert.False(g.IsInvoking(nameof(GarageMenu.AdTimeCheck)));
        Assert.Equal(gems == 1, g.gotGemText!.gameObject.activeSelf);
        Assert.Equal(gems == 1 ? 9 : 10, GarageMenu.gemadtimes);
        // Six checks when nothing was paid.
        if (gems == 0) Assert.Equal(-1, g.checktime);
    }

    /// <summary>
    /// The count is static, so it is set after entering, and the constructor returns it to ten for
    /// the next test. Closing the window must hide the message too, or it would greet the player on
    /// the next opening.
    /// </summary>
    [Fact]
    public void WithNoVideosLeftTheGemWindowSaysSo()
    {
        GarageMenu g = Enter();
        GarageMenu.gemadtimes = -1;
        g.GetGem();
        Assert.True(g.gotGemText!.gameObject.activeSelf);
        Assert.Equal("Videos are empty\n動画がありません", g.gotGemText.text);
        g.CloseGemWindow();
        Assert.False(g.gemAdWindow!.activeSelf);
        Assert.False(g.gotGemText.gameObject.activeSelf);
    }

    /// <summary>
    /// With gemadYoutube off, the button depends on a loaded advertisement. gemReward has to stay
    /// false when there is none, since a flag left set would turn the next coin reward into a gem.
    /// </summary>
    [Fact]
    public void InRewardedAdModeTheGemButtonWaitsForALoadedAdvertisement()
    {
        GarageMenu g = Enter();
        g.gemadYoutube = false;
        g.GemStore();
        g.GetGem();
        // No advertisement has loaded (no server): nothing happens.
        Assert.False(g.gemReward);
        Assert.True(g.gemstore!.activeSelf);
        Assert.False(g.gemAdWindow!.activeSelf);
    }

    /// <summary>
    /// Tilt and strength are cut, not rounded, to one decimal: 1.27 becomes 1.2 and 0.95 becomes
    /// 0.9. The sound volume keeps 0.73. Labels follow while the panel is open, but the store
    /// changes only in CloseOption.
    /// </summary>
    [Fact]
    public void TheOptionsRoundTripWithOneDecimal()
    {
        GarageMenu g = Enter((StoreKeys.Bgm, 1), (StoreKeys.EffectText, 0), (StoreKeys.TiltSteering, 1), (StoreKeys.Mirror, 0),
            (StoreKeys.TiltLevel, 1.2f), (StoreKeys.CpuStrength, 0.8f), (StoreKeys.SoundVolume, 0.5f));
        // The scene is loaded a second time without these two keys, to show that a missing key
        // reads as off.
        ProgressStore.DeleteKey(StoreKeys.LightMode);
        ProgressStore.DeleteKey(StoreKeys.Controller);
        _host.Load(SceneNames.Garage);
        _host.Frames(2);
        g = EngineObject.FindObjectOfType<GarageMenu>()!;
        Assert.Equal(new[] { true, false, true, false, false, false },
            new[] { g.toggle_b, g.toggle_e, g.toggle_a, g.toggle_m, g.toggle_graphic, g.toggle_c }.Select(t => t!.isOn));
        Assert.Equal(1.2f, g.slider!.value);
        Assert.Equal(0.8f, g.slider2!.value);
        Assert.Equal(0.5f, g.slider3!.value);

        g.Option();
        g.slider.value = 1.27f;
        g.slider2.value = 0.95f;
        g.slider3.value = 0.73f;
        g.toggle_e!.isOn = true;
        g.toggle_c!.isOn = true;
        _host.Frame();
        Assert.Equal("1.2", g.value!.text);
        Assert.Equal("0.9", g.strengthvalue!.text);
        Assert.Equal("0.73", g.sevol!.text);
        // Nothing is stored before the panel closes.
        Assert.Equal(0, Int(StoreKeys.EffectText));
        g.CloseOption();
        Assert.False(g.opt!.activeSelf);
        Assert.Equal(1.2f, ProgressStore.GetFloat(StoreKeys.TiltLevel));
        Assert.Equal(0.9f, ProgressStore.GetFloat(StoreKeys.CpuStrength));
        Assert.Equal(0.73f, ProgressStore.GetFloat(StoreKeys.SoundVolume));
        Assert.Equal(new[] { 1, 1, 1, 0, 0, 1 },
            new[] { StoreKeys.Bgm, StoreKeys.EffectText, StoreKeys.TiltSteering, StoreKeys.Mirror, StoreKeys.LightMode, StoreKeys.Controller }.Select(Int));
    }

    /// <summary>
    /// The title passes its request through a static flag that survives the scene change. The
    /// garage opens the panel and clears the flag, so entering again shows the panel closed.
    /// </summary>
    [Fact]
    public void TheTitlesOptionButtonShowsThePanelOnce()
    {
        _host.Load(SceneNames.Title);
        _host.Frame();
        EngineObject.FindObjectOfType<Title>()!.Option();
        Assert.True(GarageMenu.showOption);
        _host.Frames(4);
        GarageMenu g = EngineObject.FindObjectOfType<GarageMenu>()!;
        Assert.True(g.opt!.activeSelf);
        Assert.False(GarageMenu.showOption);
        g = Enter();
        Assert.False(g.opt!.activeSelf);
    }

    [Fact]
    public void ForgettingTheModelDeletesItsPath()
    {
        GarageMenu g = Enter((StoreKeys.ModCarPath, "/tmp/x.obj"));
        g.DelMod();
        Assert.False(ProgressStore.HasKey(StoreKeys.ModCarPath));
    }

    /// <summary>
    /// OwnedCars 7 covers cars 0 to 2, so the car stepped to is one the player could have chosen.
    /// Leaving through Nochange still keeps the old choice.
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
        // Held from before the steps, so that the later assertions keep looking at car 0 while
        // another car is on the stand.
        TuneSetter ts = g.StandSetter!;
        Assert.Equal(ts.nombasePos.Y + 0.05f, ts.nomal!.transform.localPosition.Y, 4);
        g.ChangeR();
        // Leaving returns the body to its base height; without that, the stored 0.05 could be
        // added again on coming back. The last assertion checks that it is applied just once.
        Assert.Equal(ts.nombasePos.Y, ts.nomal.transform.localPosition.Y, 4);
        Assert.False(g.car[0]!.activeSelf);
        g.ChangeL();
        Assert.Equal(ts.nombasePos.Y + 0.05f, ts.nomal.transform.localPosition.Y, 4);
    }
}

/// <summary>The model slot with the sample car model shipped on the game's server.</summary>
[Collection("Garage")]
public class GarageModelSlotTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public GarageModelSlotTests()
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-garage-model"), inMemoryStore: true, logToFile: false, firstScene: SceneNames.Garage);
        ServerConfig.Clear();
    }

    public void Dispose() => GarageMenu.showOption = false;

    /// <summary>
    /// Climbs from the test binaries' folder towards the root until a parent holds the server's
    /// model, so the tests must run from inside the source tree. Reaching the root without a match
    /// throws.
    /// </summary>
    private static string SampleModel()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "src", "Pelvane.Server", "web", "pelvane", "mod", "carry.obj");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("carry.obj");
    }

    /// <summary>
    /// The counterpart to the empty slot: with a loadable model no window opens, and OK stores
    /// g.max as the chosen car. Path and choice are stored before loading, so the model loads as
    /// the garage starts.
    /// </summary>
    [Fact]
    public void TheStoredSampleModelStandsInTheSlotAndIsChosenWithOk()
    {
        ProgressStore.SetString(StoreKeys.ModCarPath, SampleModel());
        ProgressStore.SetInt(StoreKeys.ChosenCar, CarRoster.Cars.Length);
        _host.Load(SceneNames.Garage);
        _host.Frames(3);
        GarageMenu g = EngineObject.FindObjectOfType<GarageMenu>()!;
        Assert.Equal(g.max, g.dcar);
        Assert.True(g.modcar!.activeSelf);
        Assert.Same(g.modcar, g.carobj);
        Assert.False(g.modWindow!.activeSelf);
        Assert.NotNull(g.loadcar!.loadedObject);
        // The loader's report reaches the report window's text.
        Assert.False(string.IsNullOrEmpty(g.loadcar.logText!.text));
        g.OKButton();
        Assert.Equal(g.max, ProgressStore.GetInt(StoreKeys.ChosenCar));
    }
}

/// <summary>The gem-video switch read from the game's server at garage start.</summary>
[Collection(Pelvane.Tests.Platform.TestServer.Collection)]
public class GarageGemSwitchTests
{
    private readonly Pelvane.Tests.Platform.TestServer _server;
    private readonly HeadlessHost _host = new(0.02f);

    public GarageGemSwitchTests(Pelvane.Tests.Platform.TestServer server)
    {
        _server = server;
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-garage-switch"), inMemoryStore: true, logToFile: false, firstScene: SceneNames.Garage);
        ServerConfig.Use(server.Address);
    }

    /// <summary>
    /// The body is compared as text, without trimming or parsing: a trailing space or a second zero
    /// already counts as something else and keeps the video page.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("0 ", true)]
    [InlineData("00", true)]
    [InlineData("1", true)]
    public void OnlyABodyOfZeroSendsGemsThroughTheRewardedAdvertisement(string body, bool videoPage)
    {
        // Written before the scene loads, because the garage asks for the switch when it starts;
        // the result is read only after Settle.
        _server.WriteWebFile("pelvane/gemadyoutube.txt", body);
        _host.Load(SceneNames.Garage);
        Pelvane.Tests.Platform.Frames.Settle(_host);
        GarageMenu g = EngineObject.FindObjectOfType<GarageMenu>()!;
        Assert.Equal(videoPage, g.gemadYoutube);
        Assert.Contains(Log.RecentLines(), l => l.Contains("gemadyoutube.txt:\ngemadyoutube= " + body));
    }
}
