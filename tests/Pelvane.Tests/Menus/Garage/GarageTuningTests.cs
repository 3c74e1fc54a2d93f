/*
 * Checks the paid changes to the car on the stand: wheels, camber, width, ride height, tuned body,
 * plate, paint and polish. A test seeds coins, gems or a record, opens the panel, sets the
 * controls, calls the confirm, and then reads the balance, the record and the panel's state. The
 * look record holds the body flag, the wheel design, a # and the paint, and an edit must leave the
 * other parts alone. Price limits differ: most confirms need more coins than they take, while
 * paint and the plate accept the exact amount.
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

/// <summary>The tuning panel, the plate, paint and polish headless: every confirm, its price rule and its record edit.</summary>
[Collection("Garage")]
public class GarageTuningTests : GarageSceneTest
{
    /// <summary>
    /// With 100 coins nothing is paid or stored; with 101 each confirm takes 100 and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void EveryTuningConfirmNeedsMoreThanOneHundredCoins(int money, bool paid)
    {
        GarageMenu g = Enter((StoreKeys.CarLook(0), "03#12AB3F"));
        GarageTune tune = g.garageTune!;
        // The index stays at 2 or below, so it cannot equal the seeded wheel 3; otherwise a
        // refused confirm would look as if it had stored its value.
        int wheel = Math.Min(2, g.StandSetter!.material.Length - 1);
        // Each confirm is paired with a check that runs later, after the confirm, and reads the
        // one value it should have written.
        var confirms = new (Action Confirm, Func<bool> Stored)[]
        {
            (tune.SetSelectWheel, () => ProgressStore.GetString(StoreKeys.CarLook(0)) == "0" + wheel + "#12AB3F"),
            (tune.SaveCamber, () => ProgressStore.GetFloat(StoreKeys.Camber(0)) == 4f),
            (tune.SaveWidth, () => ProgressStore.GetFloat(StoreKeys.Width(0)) == 0.1f),
            (tune.SaveShakou, () => ProgressStore.GetFloat(StoreKeys.RideHeight(0)) == -0.05f),
        };
        foreach (var (confirm, stored) in confirms)
        {
            // The balance is set again for each confirm, so an earlier payment cannot cause a
            // later refusal.
            ProgressStore.SetInt(StoreKeys.Money, money);
            g.OpenTune();
            tune.drop!.SetValueWithoutNotify(wheel);
            tune.camberSlider!.value = 4f;
            tune.widthSlider!.value = 0.1f;
            tune.shakouSlider!.value = -0.05f;
            confirm();
            Assert.Equal(paid ? money - 100 : money, Int(StoreKeys.Money));
            Assert.Equal(paid, stored());
            // A confirmed change closes the panel; a refused one leaves it open.
            Assert.Equal(!paid, g.tunepl!.activeSelf);
            // A refused confirm leaves the panel open, so it is closed here to give the next pass
            // the same start.
            g.CloseTune();
        }
    }

    /// <summary>
    /// Tuning takes 500 and needs 501; going back takes 100 and needs 101. Just the first character
    /// changes, so 03#12AB3F becomes 13#12AB3F.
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
        // The button names the next step, not the present state: a tuned car offers Normal and an
        // untuned one offers Tune Up.
        Assert.Equal(tuned ? " Normal : 100coin " : " Tune Up : 500coin ", g.garageTune.btext!.text);
    }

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
        // The list stops at ten designs, whose indexes 0 to 9 take one character in the record.
        Assert.Equal(Math.Min(designs, 10), g.garageTune.drop!.options.Count);
        g.garageTune.drop.value = Math.Min(3, designs - 1);
        g.garageTune.SetSelectWheel();
        // With at least four designs this is 13#12AB3F: the body flag from the first change and
        // the paint both survive the wheel change.
        Assert.Equal("1" + Math.Min(3, designs - 1) + "#12AB3F", ProgressStore.GetString(StoreKeys.CarLook(0)));
    }

    [Fact]
    public void ACarWithoutATunedBodyHidesTheBodyButton()
    {
        // A mask of 3 owns cars 0 and 1. The record claims a tuned body, but the button stays
        // hidden, so the record alone does not bring it up.
        GarageMenu g = Enter((StoreKeys.OwnedCars, 3), (StoreKeys.CarLook(1), "10#nnnnnn"));
        StepTo(g, 1);
        g.OpenTune();
        Assert.False(g.tunebt!.activeSelf);
    }

    [Fact]
    public void TheTabPagesWrapBothWays()
    {
        GarageMenu g = Enter();
        g.OpenTune();
        // There are six pages, so one step back from page 0 gives 5 and one step forward from 5
        // gives 0.
        g.ChangeTuneTab(-1);
        Assert.Equal(5, g.tuneTabState);
        Assert.Equal(new[] { false, false, false, false, false, true }, g.TuneContents.Select(p => p!.activeSelf));
        g.ChangeTuneTab(1);
        Assert.Equal(0, g.tuneTabState);
        Assert.True(g.TuneContents[0]!.activeSelf);
        g.CloseTune();
        Assert.All(g.TuneContents, p => Assert.False(p!.activeSelf));
        // Closing the panel must bring back both stepping buttons and the option button.
        Assert.True(g.rb!.activeSelf && g.lb!.activeSelf && g.opbt!.activeSelf);
    }

    /// <summary>
    /// The gem is spent on storing the plate, and the three fields are joined with commas into one
    /// record. A separate flag, Licensed, says whether the car has a plate.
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
        // This entry must not reach the store, as the single gem is already spent.
        g.garageTune.licenseID[0]!.text = "99-99";
        g.garageTune.GetLicense();
        Assert.Equal("12-34,さ,峠 300", ProgressStore.GetString(StoreKeys.License(0)));
        g.CloseLicenseWindow();
        g.OpenTune();
        Assert.True(g.licenseRemoveB.activeSelf);
        Assert.Equal(typed, g.licenseText.Select(t => t!.text));
        g.garageTune.RemoveLicense();
        Assert.Equal(0, Int(StoreKeys.Licensed(0)));
    }

    /// <summary>
    /// The labels are filled from a record of three fields; with two they keep their placeholders.
    /// The remove button still shows, since Licensed is 1.
    /// </summary>
    [Fact]
    public void APlateRecordOfTwoFieldsLeavesTheLabelsAsTheyWere()
    {
        GarageMenu g = Enter((StoreKeys.Licensed(0), 1), (StoreKeys.License(0), "12-34,さ"));
        g.OpenTune();
        Assert.True(g.licenseRemoveB!.activeSelf);
        Assert.Equal(GarageMenu.PlatePlaceholders, g.licenseText.Select(t => t!.text));
    }

    [Fact]
    public void PaintPreviewsPaysResetsAndDropsAnUnpaidColour()
    {
        // Paint costs 500 and accepts exactly 500, which leaves 0 for the refused attempt further
        // down.
        GarageMenu g = Enter((StoreKeys.Money, 500));
        Assert.Equal("00#nnnnnn", ProgressStore.GetString(StoreKeys.CarLook(0)));
        GarageColorSetter painter = g.gcsetter!;
        ChangeColor part = g.StandSetter!.changecolor.First();
        // The factory colour is kept before painting, so the reset has something to be compared
        // with.
        Color factory = part.normalcolor;
        g.OpenTune();
        g.OpenColor();
        Assert.True(painter.changing);
        Assert.False(g.tunepl!.activeSelf);
        painter.colorpicker!.color = new Color(1f, 0f, 0f);
        // The preview reaches the car's material when a frame runs, not when the picker's colour
        // is set.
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
        g.CloseColor();
        // Closing goes back to the last stored colour, the paid red, and not to the factory one.
        Assert.Equal(new Color(1f, 0f, 0f), PaintOf(part));

        g.OpenColor();
        // Reset works with 0 coins. It writes nnnnnn in place of a hex colour, and the car shows
        // its factory paint.
        painter.Reset();
        Assert.Equal("00#nnnnnn", ProgressStore.GetString(StoreKeys.CarLook(0)));
        Assert.Equal(factory, PaintOf(part));
        g.CloseColor();
        Assert.Equal(factory, PaintOf(part));
    }

    /// <summary>
    /// Reads the colour the renderer really holds, so a preview is seen even though nothing is
    /// stored.
    /// </summary>
    private static Color PaintOf(ChangeColor part) => part.rd!.materials[part.paintIndex].GetColor("_Color");

    /// <summary>
    /// Entering the garage completes the record: 10 keeps its body and wheel characters and gains
    /// #nnnnnn.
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
    /// Polish takes 500 but needs 501, and adds 50 experience. At level 1 with 60, the sum of 110
    /// passes the 100 needed, so the car reaches level 2 with 10 left over.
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
        // The effect plays for a paid polish and stays still for a refused one.
        Assert.Equal(money > 500, g.polisheffect!.isPlaying);
        g.ClosePolish();
        Assert.True(g.tunepl!.activeSelf);
    }

}
