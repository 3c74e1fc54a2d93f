using Xunit;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>
/// The automatic quality choice fed synthetic frame times: a machine is a function from the rung drawn to the
/// frame time it takes, run for a number of seconds of frames.
/// </summary>
public sealed class AutoQualityControllerTests
{
    private const double Budget = AutoQualityController.BudgetMs;

    /// <summary>Frames of <paramref name="machine"/> for <paramref name="seconds"/>; the frame times drawn after <paramref name="measureFrom"/> seconds.</summary>
    private static List<double> Run(AutoQualityController c, Func<int, double> machine, double seconds, double measureFrom = double.MaxValue)
    {
        var late = new List<double>();
        for (double clock = 0; clock < seconds;)
        {
            double ms = machine(c.Step);
            if (clock >= measureFrom) late.Add(ms);
            c.AddFrame(ms);
            clock += ms / 1000.0;
        }
        return late;
    }

    /// <summary>A frame cost that shrinks with the rung's pixels: <paramref name="highMs"/> at High.</summary>
    private static Func<int, double> PixelBound(double highMs) => step =>
    {
        QualityStep s = AutoQualityController.Ladder[step];
        double level = s.Quality switch { GraphicsQuality.Low => 0.5, GraphicsQuality.Medium => 0.75, _ => 1.0 };
        return highMs * (0.25 + 0.75 * s.RenderScale * s.RenderScale * level);
    };

    /// <summary>
    /// The rungs' frame times measured on a software rasteriser in the driving test scene (High 27.5 ms down to Low
    /// 0.4 at 8.9 ms), scaled by <paramref name="k"/>: Low leaves out the shadow pass and the glow, so Medium at the
    /// same scale costs nearly twice as much.
    /// </summary>
    private static Func<int, double> MeasuredSoftware(double k) => step => k * new[] { 27.5, 22.6, 19.6, 11.2, 10.8, 9.8, 8.9 }[step];

    private static double Median(List<double> ms) => ms.Order().ElementAt(ms.Count / 2);

    [Theory]
    [InlineData(2.0, false)]   // a real GPU
    [InlineData(2.0, true)]    // a fast machine taken for a slow one climbs all the way
    [InlineData(12.0, false)]  // already within budget at High
    [InlineData(30.0, false)]  // a software renderer
    [InlineData(30.0, true)]
    [InlineData(40.0, false)]  // a slow, busy one
    public void SettlesOnTheBestRungThatFitsTheBudget(double highMs, bool fromTheBottom)
    {
        var c = new AutoQualityController(fromTheBottom ? AutoQualityController.SoftwareStartStep : AutoQualityController.StartStep);
        Func<int, double> machine = PixelBound(highMs);
        List<double> late = Run(c, machine, 60, measureFrom: 10);
        int settled = c.Step;
        Assert.True(Median(late) <= Budget, $"median {Median(late):F1} ms at rung {settled}");
        // No better rung would fit with the headroom a climb asks for: it did not settle lower than needed.
        if (settled > 0) Assert.True(machine(settled - 1) > AutoQualityController.ClimbFitsBelow * Budget, $"rung {settled - 1} would take {machine(settled - 1):F1} ms");
        if (highMs <= 12.0) Assert.Equal(GraphicsQuality.High, c.Current.Quality);
    }

    /// <summary>From the bottom, a software rasteriser climbs through Low's scales but is not led into a Medium that
    /// cannot hold the budget by the small step in render scale: no frame after the first seconds is over budget.</summary>
    [Theory]
    [InlineData(0.9)]
    [InlineData(1.0)]
    [InlineData(1.2)]
    public void ASoftwareRasteriserStaysInLowWhenMediumWouldNotFit(double k)
    {
        var c = new AutoQualityController(AutoQualityController.SoftwareStartStep);
        List<double> late = Run(c, MeasuredSoftware(k), 60, measureFrom: 10);
        Assert.Equal(GraphicsQuality.Low, c.Current.Quality);
        Assert.All(late, ms => Assert.True(ms <= Budget, $"a {ms:F1} ms frame at rung {c.Step}"));
    }

    [Fact]
    public void DoesNotSwingAtTheBoundary()
    {
        // Every rung but the cheapest looks affordable by the prediction from the rung below, and is 2 ms over budget.
        int last = AutoQualityController.Ladder.Length - 1;
        Func<int, double> machine = step => step == last ? 12.0 : Budget + 2.0;
        var c = new AutoQualityController();
        Run(c, machine, 10);
        int changesBefore = c.Changes;
        Run(c, machine, 600);
        // Each retry of the better rung backs off for twice as long: a handful of tries in ten minutes.
        Assert.InRange(c.Changes - changesBefore, 0, 12);
        Assert.Equal(last, c.Step);
    }

    [Fact]
    public void ClimbsBackWhenFramesGetCheap()
    {
        var c = new AutoQualityController();
        Run(c, PixelBound(50.0), 20);
        Assert.Equal(GraphicsQuality.Low, c.Current.Quality);
        // The heavy scene ends (the cost drops to a real GPU's).
        Run(c, PixelBound(3.0), 30);
        Assert.Equal(0, c.Step);
    }

    [Fact]
    public void IgnoresSingleHitchesAndTheFirstSecondOfAScene()
    {
        var c = new AutoQualityController();
        // A loading second of slow frames, then cheap frames with a 250 ms hitch every two seconds and a few 40 ms ones.
        for (int i = 0; i < 10; i++) c.AddFrame(95.0);
        for (int i = 0; i < 1200; i++) c.AddFrame(i % 120 == 0 ? 250.0 : i % 60 == 7 ? 40.0 : 8.0);
        Assert.Equal(0, c.Step);
        Assert.Equal(0, c.Changes);

        // A new scene's first second does not count either.
        c.Restart();
        for (int i = 0; i < 20; i++) c.AddFrame(60.0);
        Assert.Equal(0, c.Changes);
    }
}
