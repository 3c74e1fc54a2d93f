using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Engine.Tests.UI;

public class WindowedUiTests
{
    private readonly ITestOutputHelper _out;

    public WindowedUiTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void SampleScreenRendersThroughTheDesktopHost()
    {
        if (!DesktopHost.DisplayAvailable())
        {
            _out.WriteLine("skipped: no display");
            return;
        }
        string shot = Path.Combine(Path.GetTempPath(), $"pelvane-ui-{Environment.ProcessId}.png");
        File.Delete(shot);
        EngineLoop.Reset();
        SceneManager.Register("ui-sample", UiSampleScreen.Build);
        var host = new DesktopHost(new DesktopOptions { Frames = 12, ScreenshotPath = shot, VSync = false, FixedFrameSeconds = 1f / 60f });
        var stats = new List<string>();
        int frame = 0;
        void Sample()
        {
            if (++frame == 3 && UiSampleScreen.Editor is { } f)
            {
                f.ActivateInputField();
                f.Select(f.LineStart(2), f.LineEnd(2));
            }
            stats.Add($"build {ScreenUiRenderer.LastBuildMilliseconds:F2} raster {ScreenUiRenderer.LastRasterMilliseconds:F1} submit {ScreenUiRenderer.LastSubmitMilliseconds:F2} flush {ScreenUiRenderer.LastFlushMilliseconds:F2} uploads {ScreenUiRenderer.TextureUploadMilliseconds:F1} cmds {ScreenUiRenderer.LastCommandCount}");
        }
        EngineLoop.AfterFrame += Sample;
        int rc;
        try
        {
            rc = host.Run(() => EngineLoop.LoadSceneNow("ui-sample"));
        }
        finally
        {
            EngineLoop.AfterFrame -= Sample;
        }
        foreach (string s in stats) _out.WriteLine(s);
        Assert.Equal(0, rc);
        Assert.True(File.Exists(shot), "no screenshot");
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Not blank: many distinct colours.
        var seen = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 4 * 97) seen.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        _out.WriteLine($"screenshot {shot}: {img.Width}x{img.Height}, {seen.Count} colours sampled");
        var ms = host.FrameMilliseconds;
        _out.WriteLine($"frames: first {ms[0]:F1} ms, last {ms[^1]:F2} ms, startup {host.StartupMs:F0} ms");
        Assert.True(seen.Count > 200, $"screenshot looks blank ({seen.Count} colours)");
        // Every glyph drawn, Japanese included, came out of the font as a real bitmap.
        _out.WriteLine($"missing glyphs in the last frame: {ScreenUiRenderer.LastMissingGlyphs}");
        Assert.Equal(0, ScreenUiRenderer.LastMissingGlyphs);
    }

    [Fact]
    public void FilePickerOverTheSampleScreen()
    {
        if (!DesktopHost.DisplayAvailable())
        {
            _out.WriteLine("skipped: no display");
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), $"pelvane-ui-files-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "コース courses"));
        Directory.CreateDirectory(Path.Combine(dir, "models"));
        foreach (string f in new[] { "峠の夜.png", "kei-car.png", "skin_red.png", "skin_blue.png", "readme.txt", "track.png.meta" })
            File.WriteAllText(Path.Combine(dir, f), new string('x', f.Length * 1000));
        string shot = Path.Combine(Path.GetTempPath(), $"pelvane-ui-picker-{Environment.ProcessId}.png");
        File.Delete(shot);
        EngineLoop.Reset();
        SceneManager.Register("ui-picker", () =>
        {
            UiSampleScreen.Build();
            var o = new FilePickerOptions { title = "ペイントを読み込む Load a paint", confirmText = "読み込む Load", startFolder = dir, allowMultiple = true };
            o.filters.Add(new FileFilter("画像 Images", ".png", ".jpg"));
            o.hiddenExtensions.Add(".meta");
            o.quickLinks.Add(new("ペイント Paints", dir));
            o.quickLinks.Add(new("ホーム Home", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
            FilePicker.Show(o);
        });
        var host = new DesktopHost(new DesktopOptions { Frames = 8, ScreenshotPath = shot, VSync = false, FixedFrameSeconds = 1f / 60f });
        EngineLoop.AfterFrame += Select;
        try
        {
            Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow("ui-picker")));
        }
        finally
        {
            EngineLoop.AfterFrame -= Select;
        }
        Assert.True(File.Exists(shot));
        _out.WriteLine($"screenshot {shot}");

        static void Select()
        {
            FilePickerDialog? d = FilePicker.current;
            if (d is null || d.selection.Count > 0 || d.entries.Count < 4) return;
            d.Select(2);
            d.Select(3, additive: true);
        }
    }

    [Fact]
    public void OpenDropdownAndFocusedFieldRender()
    {
        if (!DesktopHost.DisplayAvailable())
        {
            _out.WriteLine("skipped: no display");
            return;
        }
        string shot = Path.Combine(Path.GetTempPath(), $"pelvane-ui-dropdown-{Environment.ProcessId}.png");
        File.Delete(shot);
        EngineLoop.Reset();
        SceneManager.Register("ui-dropdown", () =>
        {
            UiSampleScreen.Build();
            // One code point the font lacks: drawn as "?", and counted.
            Ui.Text(GameObject.FindObjectOfType<Canvas>()!, "↑", 20).Place(AnchorPreset.BottomLeft, 600, 10, 40, 30);
        });
        int frame = 0;
        void Poke()
        {
            if (++frame != 3) return;
            Dropdown d = GameObject.FindObjectOfType<Dropdown>()!;
            UiSystem.navigation = true;
            UiSystem.Select(d);
            d.Show();
            InputField f = UiSampleScreen.Editor!;
            f.ActivateInputField();
            f.Select(2, 9);
        }
        EngineLoop.AfterFrame += Poke;
        try
        {
            var host = new DesktopHost(new DesktopOptions { Frames = 6, ScreenshotPath = shot, VSync = false, FixedFrameSeconds = 1f / 60f });
            Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow("ui-dropdown")));
        }
        finally
        {
            EngineLoop.AfterFrame -= Poke;
        }
        Assert.True(File.Exists(shot));
        _out.WriteLine($"screenshot {shot}");
        Assert.Equal(1, ScreenUiRenderer.LastMissingGlyphs);
    }
}
