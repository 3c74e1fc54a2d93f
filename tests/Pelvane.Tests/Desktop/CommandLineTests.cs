/*
 * Checks how options given for one run live beside the choices stored on disk, and which option
 * values the parser refuses. Tests of the first sort call Start once for each imagined launch, so
 * a value that survives from one Start to the next must have come from the progress file. Tests of
 * the second sort only parse and look at Error, without opening a store.
 */
using Pelvane.Desktop;
using Pelvane.Engine;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Desktop;

/// <summary>The executable's options against a progress file on disk, as a start of the game reads it.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets a folder of its own and no case reads
    /// another's progress.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pelvane-options-" + Guid.NewGuid().ToString("N")[..8]);

    public CommandLineTests() => Log.ToConsole = false;

    public void Dispose()
    {
        // The store is closed first because its file lies in the folder about to be deleted.
        ProgressStore.Close();
        GameOptions.AutoDrive = false;
        // Tests that only parse never create the folder. The DirectoryNotFoundException this then
        // raises is an IOException, so the catch covers it.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>One start of the game with these options: the data folder opened, the options applied.</summary>
    private void Start(params string[] args)
    {
        // Closing first makes Prepare open the file again, so what is read afterwards comes from
        // disk and not from the previous run's memory.
        ProgressStore.Close();
        GameStartup.Prepare(_data, logToFile: false);
        Program.UseForThisRun(CommandLine.Parse(args));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(2, 0)]
    public void TimeLastsForItsRunOnly(int own, int forThisRun)
    {
        Start();
        ProgressStore.SetInt(StoreKeys.TimeOfDay, own); // the player's choice in the game

        Start("--time", forThisRun.ToString());
        Assert.Equal(forThisRun, ProgressStore.GetInt(StoreKeys.TimeOfDay));

        // A later plain start opens with the player's own choice again.
        Start();
        Assert.Equal(own, ProgressStore.GetInt(StoreKeys.TimeOfDay));
    }

    [Fact]
    public void ATimeChosenInTheGameDuringARunWithTimeIsStored()
    {
        // The option alone would be forgotten at the next start, but a value set while it is in
        // force counts as the player's choice: 1 is stored and 3 is gone.
        Start("--time", "3");
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 1);
        Start();
        Assert.Equal(1, ProgressStore.GetInt(StoreKeys.TimeOfDay));
    }

    [Theory]
    [InlineData("auto", GraphicsQuality.Auto)]
    [InlineData("low", GraphicsQuality.Low)]
    [InlineData("Medium", GraphicsQuality.Medium)]
    [InlineData("HIGH", GraphicsQuality.High)]
    public void QualityOverridesTheStoredGraphicsForItsRunOnly(string given, GraphicsQuality expected)
    {
        Start();
        ProgressStore.SetInt(StoreKeys.GraphicsQuality, (int)GraphicsQuality.Low); // the player's choice in the game
        Start("--quality", given);
        Assert.Equal(expected, Pelvane.Menus.OptionValues.GraphicsNow());
        Assert.Equal(GraphicsQuality.Low, Pelvane.Menus.OptionValues.StoredGraphics());
        // The override is static and Dispose doesn't reset it, so it is cleared here before
        // another test reads the graphics level.
        Pelvane.Menus.OptionValues.GraphicsForThisRun = null;
    }

    /// <summary>
    /// Plain enum parsing would accept "2" as a number and "low,high" as a combination, so these
    /// cases hold the option to single level names.
    /// </summary>
    [Theory]
    [InlineData("ultra")]
    [InlineData("2")]
    [InlineData("low,high")]
    [InlineData("")]
    public void QualityMustBeALevelName(string given)
    {
        CommandLine c = CommandLine.Parse(["--quality", given]);
        Assert.Equal("--quality needs auto, low, medium or high", c.Error);
        Assert.Null(c.Quality);
    }

    [Theory]
    [InlineData("2027-01-18", 2027, 1, 18)]
    [InlineData("2026-12-31", 2026, 12, 31)]
    public void DateSetsTheServerDateOfTheRun(string date, int year, int month, int day)
    {
        Start("--date", date);
        Assert.Equal((year, month, day), (Pelvane.Menus.Title.YEAR, Pelvane.Menus.Title.MONTH, Pelvane.Menus.Title.DAY));
        (Pelvane.Menus.Title.YEAR, Pelvane.Menus.Title.MONTH, Pelvane.Menus.Title.DAY) = (0, 0, 0);
    }

    [Theory]
    [InlineData("2027-02-30")]
    [InlineData("18.01.2027")]
    [InlineData("tomorrow")]
    public void DateMustBeARealDay(string date) => Assert.NotNull(CommandLine.Parse(["--date", date]).Error);

    /// <summary>
    /// Both limits are inclusive and apply to each side separately: 320x240 and 7680x4320 pass,
    /// while one pixel less or more on either side is refused.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true)]
    [InlineData("320x240", true)]
    [InlineData("7680x4320", true)]
    [InlineData("319x240", false)]
    [InlineData("320x239", false)]
    [InlineData("7681x4320", false)]
    [InlineData("100000x100000", false)]
    [InlineData("-1280x720", false)]
    [InlineData("1280", false)]
    public void TheWindowSizeIsBounded(string size, bool taken)
    {
        CommandLine c = CommandLine.Parse(["--size", size]);
        Assert.Equal(taken ? null : "--size needs WIDTHxHEIGHT from 320x240 to 7680x4320", c.Error);
        if (taken) Assert.Equal(size, $"{c.Width}x{c.Height}");
        Assert.Contains("--size WxH          window size, from 320x240 to 7680x4320", CommandLine.Usage);
    }
}
