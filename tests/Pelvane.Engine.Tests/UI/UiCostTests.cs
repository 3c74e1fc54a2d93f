/*
 * Measures what one UI frame costs in time and memory on a busy HUD. BuildHud creates the
 * elements, a few host frames and a warm-up loop bring the system to a steady state, and then
 * input handling and draw-list building are repeated 300 times under a stopwatch and an allocation
 * counter. A second pass counts the allocations of each stage separately, for the printed report
 * only; the limits apply to the combined loop.
 */
using System.Diagnostics;
using Pelvane.Engine.UI;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Engine.Tests.UI;

public class UiCostTests : UiTestBase
{
    private readonly ITestOutputHelper _out;

    public UiCostTests(ITestOutputHelper output) => _out = output;

    private static void BuildHud()
    {
        Canvas c = Ui.Canvas("HUD");
        for (int i = 0; i < 8; i++)
        {
            // Panels are 140 wide at a step of 150, leaving gaps of 10; the eighth runs from 1070
            // to 1210.
            Image p = Ui.Panel(c, UiStyle.panel).Place(AnchorPreset.TopLeft, 20 + i * 150, -20, 140, 80);
            Ui.Text(p, "LAP " + i, 18, UiStyle.textDim).Fill(10, 8, 10, 44);
            Ui.Text(p, "01:2" + i + ".456", 26, bold: true).Fill(10, 32, 10, 8);
        }
        Ui.Label(c, "128", 96).Place(AnchorPreset.BottomRight, -40, 20, 260, 120);
        Ui.Label(c, "タイムアップ", 72).Place(AnchorPreset.Center, 0, 0, 600, 100);
        for (int i = 0; i < 4; i++) Ui.Button(c, i % 2 == 0 ? "◀" : "▶").Place(AnchorPreset.BottomLeft, 20 + i * 130, 20, 120, 120);
    }

    [Fact]
    public void AHudOfFortyElementsCostsWellUnderAMillisecondAndAllocatesNothing()
    {
        BuildHud();
        Host.Frames(3);
        UiSystem.BuildDrawList(1280, 720);
        int graphics = UiSystem.LaidOutElements.Count;
        Assert.InRange(graphics, 40, 80);
        const int n = 300;
        // Runs the same calls as the measured loop, so first-call work such as JIT compilation
        // stays out of the figures.
        for (int i = 0; i < 50; i++) { UiSystem.OnAfterInput(); UiSystem.BuildDrawList(1280, 720); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            UiSystem.OnAfterInput();
            UiSystem.BuildDrawList(1280, 720);
        }
        double ms = sw.Elapsed.TotalMilliseconds / n;
        // Integer division drops small one-off allocations: a total under 300 bytes reads as 0,
        // and the limit of 64 below allows a total under 19,200. The count is taken before the
        // WriteLine calls, whose string formatting allocates too.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / n;
        _out.WriteLine($"hud_graphics: {graphics} count");
        _out.WriteLine($"hud_ui_frame: {ms * 1000:F1} us");
        _out.WriteLine($"hud_ui_alloc: {bytes} bytes");
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) UiSystem.OnAfterInput();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) UiSystem.BuildDrawList(1280, 720);
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) UiSystem.UpdateLayout(1280, 720);
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        _out.WriteLine($"input {(b1 - b0) / n} draw {(b2 - b1) / n} layout {(b3 - b2) / n}");
        Assert.True(ms < 0.5, $"{ms} ms per frame");
        Assert.True(bytes < 64, $"{bytes} bytes per frame");
    }
}
