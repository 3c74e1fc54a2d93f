/*
 * Exercises TuneSetter on the small SetupRig car: how the stored record, ride height, camber and
 * width change bodies, wheels, paint and performance. A record is read as a body digit, a wheel
 * digit and a last seven characters holding "#" and six hex digits. Tests write their keys first,
 * then call Start, which builds the rig and runs one frame, and compare the result with the
 * numbers SetupRig was built with. PaintCode parsing and the glow that follows the lamps are
 * checked here too.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;
using Xunit;

namespace Pelvane.Tests.Vehicle.Setup;

public class TuneSetterTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public TuneSetterTests()
    {
        ProgressStore.OpenInMemory();
        // This number is the suffix of the keys used below, such as "car3" and "shakou3".
        ProgressStore.SetInt(StoreKeys.ChosenCar, 3);
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 2); // night: the lamps stay on as built
    }

    /// <summary>
    /// Keys have to be stored before this is called, because the look is in place once its single
    /// frame has run.
    /// </summary>
    private SetupRig Start(bool bodytune = true)
    {
        SetupRig rig = SetupRig.Build(bodytune);
        _host.Frame();
        return rig;
    }

    [Fact]
    public void AFirstDriveStoresTheFreshRecordAndKeepsTheBuiltLook()
    {
        SetupRig rig = Start();
        Assert.Equal("00#nnnnnn", ProgressStore.GetString("car3"));
        Assert.True(rig.Tune.nomal!.activeSelf);
        Assert.False(rig.Tune.tuned!.activeSelf);
        Assert.All(Enumerable.Range(0, 4), w => Assert.Equal("rim0", rig.RimOf(w)));
        Assert.Equal(SetupRig.Factory, rig.PaintOf(0));
        Assert.Equal(40f, rig.Car.maxs);
    }

    [Theory]
    [InlineData("02#nnnnnn", "rim2")]
    [InlineData("03#nnnnnn", "rim0")]  // the car has three designs: digit 3 keeps the built wheels
    [InlineData("09#nnnnnn", "rim0")]
    [InlineData("0/#nnnnnn", "rim0")]  // below "0"
    public void TheWheelDigitPicksADesignOnlyWithinTheCarsDesigns(string record, string rim)
    {
        // The rig has designs 0 to 2. "3" and "9" lie past the end, and "/" is the character just
        // before "0", so read as a digit it would be -1.
        ProgressStore.SetString("car3", record);
        SetupRig rig = Start();
        Assert.All(Enumerable.Range(0, 4), w => Assert.Equal(rim, rig.RimOf(w)));
    }

    [Fact]
    public void ATunedRedRecordShowsTheTunedBodyAddsPerformanceOnceAndPaintsRed()
    {
        ProgressStore.SetString("car3", "10#FF0000");
        SetupRig rig = Start();
        // Extra frames give a repeated bonus the chance to show: added once, maxs is 40 + 2 = 42.
        _host.Frames(3);
        Assert.True(rig.Tune.tuned!.activeSelf);
        Assert.False(rig.Tune.nomal!.activeSelf);
        Assert.True(rig.Tune.tunedMode);
        Assert.Equal(42f, rig.Car.maxs, 4);
        Assert.Equal(3, rig.Car.slip);           // 1.8 added as 1
        Assert.Equal(0.35f, rig.Car.str, 4);
        Assert.True(rig.Car.turbo);
        Assert.Equal(new Color(1f, 0f, 0f), rig.PaintOf(0));
        // The paint reaches both bodies, including the normal one that is now hidden.
        Assert.Equal(new Color(1f, 0f, 0f), rig.PaintOf(1));
    }

    [Fact]
    public void ABodyDigitOfOneOnACarWithoutATunedBodyKeepsTheNormalBody()
    {
        // The digit asks for a tuned body, but bodytune is off. Neither the body nor the
        // performance may change, so maxs stays at 40 and not 42.
        ProgressStore.SetString("car3", "10#nnnnnn");
        SetupRig rig = Start(bodytune: false);
        Assert.True(rig.Tune.nomal!.activeSelf);
        Assert.Equal(40f, rig.Car.maxs);
    }

    [Fact]
    public void StoredRideHeightCamberAndWidthMoveBodiesAndWheelsFromTheirBuiltPlaces()
    {
        ProgressStore.SetString("car3", "00#nnnnnn");
        ProgressStore.SetFloat("shakou3", -0.05f);
        ProgressStore.SetFloat("camber3", 6f);
        ProgressStore.SetFloat("width3", 0.04f);
        SetupRig rig = Start();
        // The offset of -0.05 applies to each body's own base: 0.1 becomes 0.05 and 0.12 becomes
        // 0.07.
        Assert.Equal(0.05f, rig.Tune.nomal!.transform.localPosition.Y, 4);
        Assert.Equal(0.07f, rig.Tune.tuned!.transform.localPosition.Y, 4);
        Assert.Equal(0.84f, rig.Tune.wheel[0]!.transform.localPosition.X, 4);
        Assert.Equal(-0.84f, rig.Tune.wheel[1]!.transform.localPosition.X, 4);
        Vector3 right = rig.Tune.wheel[2]!.transform.localEulerAngles, left = rig.Tune.wheel[3]!.transform.localEulerAngles;
        // A camber of 6 reads back as 360 - 6 = 354, as Euler angles are reported here from 0
        // upward. The two sides differ in Y, 90 against 270, because they face opposite ways.
        Assert.Equal(354f, right.X, 2);
        Assert.Equal(90f, right.Y, 2);
        Assert.Equal(270f, left.Y, 2);
        Assert.Equal(0.5f - 0.05f, rig.Car.tlight!.transform.localPosition.Y, 4);
    }

    [Fact]
    public void RideHeightTwiceOutsideTheGarageMovesTheBrakeLightTwiceButTheBodiesOnce()
    {
        SetupRig rig = Start();
        rig.Tune.SetShakou(0.1f);
        rig.Tune.SetShakou(0.1f);
        // The bodies are placed from their base, so the second call lands on 0.1 + 0.1 = 0.2
        // again. The brake light is moved from where it is, so it goes 0.5, 0.6, 0.7.
        Assert.Equal(0.2f, rig.Tune.nomal!.transform.localPosition.Y, 4);
        Assert.Equal(0.22f, rig.Tune.tuned!.transform.localPosition.Y, 4);
        Assert.Equal(0.7f, rig.Car.tlight!.transform.localPosition.Y, 4);
    }

    [Fact]
    public void OnTheStandNothingIsReadOrStoredAndTheBrakeLightStays()
    {
        SetupRig rig = SetupRig.Build(garage: true);
        // This record would show the tuned body, design 2 and green paint if it were read, so the
        // normal body and factory paint below prove that it was not.
        ProgressStore.SetString("car3", "12#00FF00");
        _host.Frame();
        Assert.False(ProgressStore.HasKey("car0"));
        Assert.True(rig.Tune.nomal!.activeSelf);
        Assert.Equal(SetupRig.Factory, rig.PaintOf(0));
        rig.Tune.GetBasePos(3);
        rig.Tune.SetShakou(0.1f);
        // On the road the same call would lift the brake light from 0.5 to 0.6. With garage set it
        // stays put.
        Assert.Equal(0.5f, rig.Car.tlight!.transform.localPosition.Y, 4);
    }

    [Theory]
    [InlineData("00#nnnnnn", 1)]
    [InlineData("00#12345G", 1)]   // not hexadecimal
    [InlineData("0012#34567", 1)]  // tail "#34567" is no colour: "2#34567" has the "#" in the wrong place
    [InlineData("#12345", 0)]      // shorter than seven: ignored
    [InlineData("", 0)]
    public void ATailThatIsNoColourKeepsTheFactoryPaint(string record, int logsTail)
    {
        ProgressStore.SetString("car3", record);
        // Emptied so that only lines logged during this start can match.
        Log.ClearRecent();
        SetupRig rig = Start();
        Assert.Equal(SetupRig.Factory, rig.PaintOf(0));
        // A rejected tail is expected in the log: "00#12345G" leaves "#12345G". The length
        // condition matters for the empty record, whose slice is empty and would be found in
        // whatever line was logged.
        Assert.Equal(logsTail == 1, Log.RecentLines().Any(l => l.Contains(record[^Math.Min(7, record.Length)..]) && record.Length >= 7));
    }

    [Theory]
    [InlineData("#FF0000", true, 1f, 0f, 0f)]
    [InlineData("#00ff7f", true, 0f, 1f, 127f / 255f)]
    [InlineData("#nnnnnn", false, 0f, 0f, 0f)]
    [InlineData("FF0000F", false, 0f, 0f, 0f)]
    [InlineData("#FF00000", false, 0f, 0f, 0f)]
    [InlineData("# FF000", false, 0f, 0f, 0f)]
    [InlineData("#+FF000", false, 0f, 0f, 0f)]
    public void PaintCodesAreAHashAndSixHexDigits(string code, bool ok, float r, float g, float b)
    {
        // The rejected codes fail in different ways: no hash, eight characters, or the right
        // length with a letter n, a space or a plus sign where a hex digit belongs. For these the
        // colour is not compared, so the zeros in their rows are only fillers.
        Assert.Equal(ok, PaintCode.TryParse(code, out Color c));
        if (ok) Assert.Equal(new Color(r, g, b), c);
    }

    [Fact]
    public void TheLightsSwitchThePaintedPartsGlowOnThePlayersCarOnly()
    {
        SetupRig rig = Start();
        // The part remembers its built glow in noremicolor, which is the value that must come back
        // when the lamps are switched on again.
        Assert.Equal(SetupRig.Glow, rig.Tune.changecolor[0].noremicolor);
        rig.Car.LightOnOff();
        // Switched off means black with alpha 1, so the whole colour is compared, not just its
        // brightness.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), rig.GlowOf(0));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), rig.GlowOf(1));
        rig.Car.LightOnOff();
        Assert.Equal(SetupRig.Glow, rig.GlowOf(0));
    }

    [Fact]
    public void ByDayThePaintedPartsStartWithoutGlow()
    {
        // Replaces the night set by the constructor, and has to come before Start because the
        // lamps take their state from it as the car starts.
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 0);
        SetupRig rig = Start();
        Assert.False(rig.Car.light1!.activeSelf);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), rig.GlowOf(0));
    }
}
