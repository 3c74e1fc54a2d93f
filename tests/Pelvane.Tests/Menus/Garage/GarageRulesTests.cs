/*
 * Pins down the garage's rules as plain functions, without a scene or a store. Prices, ownership
 * bits, stepping and the appearance record are checked by value tables that include the short,
 * empty and out-of-range inputs. The gem video watch takes its clock as a delegate, so the tests
 * move time by hand and count the checks until it stops.
 */
using Pelvane.Engine;
using Pelvane.Menus;
using Xunit;
using GarageMenu = Pelvane.Menus.Garage;

namespace Pelvane.Tests.Menus;

/// <summary>The garage's rules that need no scene: prices, stepping, the appearance record, levels, options, the gem video clock.</summary>
public class GarageRulesTests
{
    [Theory]
    [InlineData(3, Currency.Coins, 2000, "Get:2000coin", "2000coin")]
    [InlineData(12, Currency.Gems, 50, "Get:50gem", "50gem")]
    [InlineData(13, Currency.Coins, 2000, "Get:2000coin", "2000coin")]
    [InlineData(14, Currency.Gems, 50, "Get:50gem", "50gem")]
    [InlineData(15, Currency.Gems, 50, "Get:50gem", "50gem")]
    [InlineData(16, Currency.Gems, 100, "Get:100gem", "100gem")]
    [InlineData(17, Currency.Gems, 50, "Get:50gem", "50gem")]
    [InlineData(18, Currency.Gems, 100, "Get:100gem", "100gem")]
    [InlineData(19, Currency.Coins, 2000, "Get:2000coin", "2000coin")]
    public void ThePriceListGivesTheCurrencyAmountAndLabels(int car, Currency currency, int amount, string button, string window)
    {
        CarPrice price = CarPrice.Of(car);
        Assert.Equal(currency, price.Currency);
        Assert.Equal(amount, price.Amount);
        Assert.Equal(button, price.ButtonLabel);
        Assert.Equal(window, price.WindowLabel);
    }

    /// <summary>
    /// The price itself is enough, one less is not, and the other currency does not help: 5000 gems
    /// cannot buy a car that costs 2000 coins.
    /// </summary>
    [Theory]
    [InlineData(3, 2000, 0, true)]
    [InlineData(3, 1999, 5000, false)]
    [InlineData(16, 99999, 99, false)]
    [InlineData(18, 0, 100, true)]
    [InlineData(12, 0, 50, true)]
    [InlineData(12, 0, 49, false)]
    public void ACarIsAffordableWithAtLeastItsPrice(int car, int money, int gems, bool affordable) =>
        Assert.Equal(affordable, CarPrice.Of(car).AffordableWith(money, gems));

    // Owned counts: 17 cars hide the special car, 18 show it.
    [Theory]
    // right
    [InlineData(true, 17, 20, 17, 19)]
    [InlineData(true, 18, 20, 17, 18)]
    [InlineData(true, 17, 20, 19, 20)]
    [InlineData(true, 17, 20, 20, 0)]
    [InlineData(true, 17, 20, 25, 0)]
    [InlineData(true, 17, 20, 5, 6)]
    [InlineData(true, 17, 18, 17, 0)]
    [InlineData(true, 18, 18, 17, 18)]
    [InlineData(true, 17, 19, 17, 19)]
    // left
    [InlineData(false, 17, 20, 19, 17)]
    [InlineData(false, 18, 20, 19, 18)]
    [InlineData(false, 17, 20, 0, 20)]
    [InlineData(false, 17, 18, 0, 17)]
    [InlineData(false, 18, 18, 0, 18)]
    [InlineData(false, 17, 20, 20, 19)]
    [InlineData(false, 17, 20, 18, 17)]
    [InlineData(false, 17, 20, 1, 0)]
    public void SteppingSkipsTheSpecialCarUntilEighteenAreOwned(bool right, int owned, int max, int from, int to)
    {
        // Sets the lowest bits, one for each owned car: 17 gives 0x1FFFF and 18 gives 0x3FFFF.
        int gcar = (int)((1L << owned) - 1);
        bool canSpecial = OwnedCars.CanSpecial(gcar);
        Assert.Equal(owned >= 18, canSpecial);
        // Position max is a valid stop, and stepping past either end wraps. With 17 owned and max
        // 20, right from 17 skips 18 and lands on 19, and right from 20 gives 0. If max is 18 the
        // skipped car is also the last stop, so right from 17 wraps to 0 and left from 0 gives 17.
        Assert.Equal(to, right ? CarStepping.Right(from, max, canSpecial) : CarStepping.Left(from, max, canSpecial));
    }

    /// <summary>
    /// Car 31 uses the sign bit, so -1 owns it. Car 32 needs a range check: C# takes an int's shift
    /// count modulo 32, and a bare shift would read the bit of car 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 3, false)]
    [InlineData(9, 3, true)]
    [InlineData(-1, 31, true)]
    [InlineData(-1, 32, false)]
    public void OwnershipIsOneBitACar(int gcar, int car, bool owned) => Assert.Equal(owned, OwnedCars.Has(gcar, car));

    /// <summary>
    /// A new game owns car 0, bit value 1; adding bit 3, value 8, gives 9.
    /// </summary>
    [Fact]
    public void BuyingCarThreeOnANewGameSetsBitThree() => Assert.Equal(9, OwnedCars.With(1, 3));

    /// <summary>
    /// Sixteen high bits and two low ones make exactly 18. The value is negative, so the count must
    /// include the sign bit.
    /// </summary>
    [Fact]
    public void TheSpecialCountTakesAllThirtyTwoBits() => Assert.True(OwnedCars.CanSpecial(unchecked((int)0xFFFF0000u) | 0b11));

    /// <summary>
    /// The first character is the body. An empty record becomes that one character, with nothing
    /// added behind it.
    /// </summary>
    [Theory]
    [InlineData("03#12AB3F", 1, "13#12AB3F")]
    [InlineData("13#12AB3F", 0, "03#12AB3F")]
    [InlineData("", 1, "1")]
    [InlineData("0", 1, "1")]
    public void TheBodyEditChangesOnlyTheFirstCharacter(string record, int body, string expected) =>
        Assert.Equal(expected, LookRecord.WithBody(record, body));

    /// <summary>
    /// The second character is the wheel. If the record is empty, a body of 0 is put in front so
    /// that the wheel still lands in second place.
    /// </summary>
    [Theory]
    [InlineData("13#12AB3F", 7, "17#12AB3F")]
    [InlineData("00", 9, "09")]
    [InlineData("1", 4, "14")]
    [InlineData("", 2, "02")]
    public void TheWheelEditChangesOnlyTheSecondCharacter(string record, int wheel, string expected) =>
        Assert.Equal(expected, LookRecord.WithWheel(record, wheel));

    /// <summary>
    /// A record of two characters gets the unpainted marker appended, and a longer one is left as
    /// it is, even when its colour part is incomplete.
    /// </summary>
    [Theory]
    [InlineData("", "00#nnnnnn")]
    [InlineData("1", "100#nnnnnn")]
    [InlineData("13", "13#nnnnnn")]
    [InlineData("13#FF00", "13#FF00")]
    [InlineData("17#12AB3F", "17#12AB3F")]
    public void APaintRecordIsPreparedFromShortRecords(string record, string prepared) =>
        Assert.Equal(prepared, LookRecord.Prepared(record));

    /// <summary>
    /// Seven characters are the hash sign and six digits, so body and wheel stay as they were. The
    /// marker "#nnnnnn" has the same length and can be swapped for a colour either way.
    /// </summary>
    [Theory]
    [InlineData("13#nnnnnn", "#FF0000", "13#FF0000")]
    [InlineData("13#FF0000", "#nnnnnn", "13#nnnnnn")]
    public void ThePaintEditReplacesTheLastSevenCharacters(string record, string paint, string expected) =>
        Assert.Equal(expected, LookRecord.WithPaint(record, paint));

    [Fact]
    public void PaintIsWrittenInUpperCaseWithoutAlpha()
    {
        Assert.Equal("#FF0000", LookRecord.Html(new Color(1f, 0f, 0f, 0.3f)));
        // Dividing by 255 and converting back must return the same digits, or a paint would shift
        // a little with every save.
        Assert.Equal("#12AB3F", LookRecord.Html(new Color(0x12 / 255f, 0xAB / 255f, 0x3F / 255f)));
        // Reading accepts lower case, although writing uses upper case.
        Assert.True(LookRecord.TryPaint("03#12ab3f", out Color c));
        Assert.Equal(0xAB / 255f, c.g, 4);
        // The unpainted marker is not a colour, so the attempt fails instead of yielding one; a
        // record that is too short fails too.
        Assert.False(LookRecord.TryPaint("03#nnnnnn", out _));
        Assert.False(LookRecord.TryPaint("#12AB", out _));
    }

    /// <summary>
    /// One polish adds 50. At level 1 with 60 the sum of 110 passes the 100 needed, giving level 2
    /// with 10 left over. Levels below 1 count as level 1, so -5 with 80 becomes level 2 with 30.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 2, 10)]
    [InlineData(1, 0, 1, 50)]
    [InlineData(3, 290, 4, 40)]
    [InlineData(0, 0, 1, 50)]
    [InlineData(-5, 80, 2, 30)]
    public void PolishRaisesTheLevelAlongTheCurve(int level, int experience, int newLevel, int newExperience) =>
        Assert.Equal((newLevel, newExperience), CarLevels.Add(level, experience, GaragePrices.PolishExperience));

    /// <summary>
    /// The need does not simply grow by 100 a level: level 4 takes 500, not 400.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(4, 500)]
    [InlineData(10, 1500)]
    public void TheLevelBarFollowsTheRunsCurve(int level, int need) => Assert.Equal(need, CarLevels.Need(level));

    /// <summary>
    /// Steps of 1 and -1 move and wrap between 0 and 5. Any other step in the table, such as 0 or
    /// 7, leaves the page where it is.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 5)]
    [InlineData(5, 1, 0)]
    [InlineData(2, 1, 3)]
    [InlineData(2, -1, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 7, 2)]
    public void TabPagesWrapBetweenZeroAndFive(int page, int step, int next) => Assert.Equal(next, GarageMenu.NextTab(page, step));

    /// <summary>
    /// The value is cut, not rounded, so 0.95 gives 0.9. The comparison is exact, and a value that
    /// already has one decimal must not slip down a step through floating-point error.
    /// </summary>
    [Theory]
    [InlineData(1.27f, 1.2f)]
    [InlineData(0.95f, 0.9f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(0.8f, 0.8f)]
    public void OptionSlidersKeepOneDecimal(float value, float cut) => Assert.Equal(cut, OptionValues.OneDecimal(value));

    /// <summary>
    /// The body must match exactly, without trimming. An empty answer therefore keeps the video
    /// page, the same as any text other than "0".
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("0 ", false)]
    [InlineData("00", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void OnlyTheSingleCharacterZeroSwitchesToTheRewardedAd(string body, bool rewardedAd) =>
        Assert.Equal(rewardedAd, OptionValues.IsRewardedAdMode(body));

    [Theory]
    [InlineData(31, true)]
    [InlineData(30, false)]
    [InlineData(29, false)]
    public void AGemVideoPaysOnlyAfterMoreThanThirtySeconds(int away, bool paid)
    {
        DateTime now = new(2026, 12, 25, 10, 0, 0);
        // The delegate reads the local variable, so assigning to now later moves the watch's clock
        // as well.
        var watch = new GemVideoWatch(() => now);
        watch.Begin();
        // The player comes back after `away` seconds; the clock stands still over the checks.
        now = now.AddSeconds(away);
        var checks = new List<GemVideoCheck>();
        while (watch.Running) checks.Add(watch.Check());
        Assert.Equal(paid, checks.Any(c => c.Granted));
        // Paid on the first check; otherwise the watch gives up after its sixth.
        Assert.Equal(paid ? 1 : 6, checks.Count);
        Assert.True(checks[^1].Finished);
        // Time is counted from Begin and not from the first check, so the whole absence is
        // credited.
        Assert.Equal(away, checks[0].ElapsedSeconds);
    }

    [Fact]
    public void ReturningLateInTheChecksStillPays()
    {
        DateTime now = new(2026, 12, 25, 10, 0, 0);
        var watch = new GemVideoWatch(() => now);
        watch.Begin();
        now = now.AddSeconds(27);
        var granted = new List<bool>();
        while (watch.Running)
        {
            // The check comes before the clock moves, so the first one sees 27 s. The payout at 31
            // s falls on the fifth, one before the watch would give up.
            granted.Add(watch.Check().Granted);
            now = now.AddSeconds(1);
        }
        // 27, 28, 29, 30 s earn nothing; 31 s, the fifth check, pays.
        Assert.Equal(new[] { false, false, false, false, true }, granted);
    }
}
