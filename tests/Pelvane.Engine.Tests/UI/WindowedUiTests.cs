using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Pelvane.Testing;
using Xunit;
using Xunit.Abstractions;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Pelvane.Engine.Tests.UI;

/// <summary>
/// The UI in the real window, used as a player would: clicks and keys are handed to the window's input
/// (<see cref="InjectedDevices"/>) and each test checks what they did, then that the frame shows a picture.
/// </summary>
public class WindowedUiTests
{
    private readonly ITestOutputHelper _out;

    public WindowedUiTests(ITestOutputHelper output) => _out = output;

    /// <summary>Runs <paramref name="build"/> as a scene for <paramref name="frames"/> frames; <paramref name="afterFrame"/> runs after each.</summary>
    private static void Run(string name, Action build, int frames, WindowShot shot, Action<int> afterFrame)
    {
        EngineLoop.Reset();
        InjectedDevices.Clear();
        SceneManager.Register(name, build);
        int frame = 0;
        void After() => afterFrame(++frame);
        var host = new DesktopHost(new DesktopOptions { Frames = frames, ScreenshotPath = shot.Path, VSync = false, FixedFrameSeconds = 1f / 60f });
        EngineLoop.AfterFrame += After;
        try
        {
            Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow(name)));
        }
        finally
        {
            EngineLoop.AfterFrame -= After;
            InjectedDevices.Clear();
        }
    }

    /// <summary>A click on the stage-text field focuses it, Ctrl+A selects it all and typing replaces it, Japanese included.</summary>
    [WindowFact]
    public void ClickingTheFieldAndTypingReplacesItsText()
    {
        var shot = new WindowShot("ui-sample");
        const string typed = "峠 pass 7";
        bool focused = false;
        string text = "";
        Run("ui-sample", UiSampleScreen.Build, 16, shot, frame =>
        {
            InputField f = UiSampleScreen.Editor!;
            switch (frame)
            {
                case 2: Pointer.Click(f.gameObject); break;
                case 5:
                    focused = f.isFocused;
                    InjectedDevices.KeyDown(KeyboardKey.LeftControl);
                    InjectedDevices.Tap(KeyboardKey.A);
                    break;
                case 7:
                    InjectedDevices.KeyUp(KeyboardKey.LeftControl);
                    InjectedDevices.Type(typed);
                    break;
                case 10: text = f.text; break;
            }
            if (frame == 12) _out.WriteLine($"build {ScreenUiRenderer.LastBuildMilliseconds:F2} raster {ScreenUiRenderer.LastRasterMilliseconds:F1} submit {ScreenUiRenderer.LastSubmitMilliseconds:F2} cmds {ScreenUiRenderer.LastCommandCount}");
        });
        shot.Verify(() =>
        {
            Assert.True(focused, "a click on the field did not focus it");
            Assert.Equal(typed, text);
            // Every glyph drawn, Japanese included, came out of the font as a real bitmap.
            Assert.Equal(0, ScreenUiRenderer.LastMissingGlyphs);
            shot.Picture().ShowsAPicture(200, 10f);
        });
    }

    /// <summary>In the file picker a click picks a file, a Ctrl+click adds one, and the confirm button hands both back.</summary>
    [WindowFact]
    public void ClickAndCtrlClickPickTwoFiles()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"pelvane-ui-files-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "コース courses"));
        Directory.CreateDirectory(Path.Combine(dir, "models"));
        foreach (string f in new[] { "峠の夜.png", "kei-car.png", "skin_red.png", "skin_blue.png", "readme.txt", "track.png.meta" })
            File.WriteAllText(Path.Combine(dir, f), new string('x', f.Length * 1000));
        var shot = new WindowShot("ui-picker");
        FilePickerResult? result = null;
        string[] expected = Array.Empty<string>();
        IReadOnlyList<int> selected = Array.Empty<int>();
        Run("ui-picker", () =>
        {
            UiSampleScreen.Build();
            var o = new FilePickerOptions { title = "ペイントを読み込む Load a paint", confirmText = "読み込む Load", startFolder = dir, allowMultiple = true };
            o.filters.Add(new FileFilter("画像 Images", ".png", ".jpg"));
            o.hiddenExtensions.Add(".meta");
            o.quickLinks.Add(new("ペイント Paints", dir));
            result = FilePicker.Show(o);
        }, 24, shot, frame =>
        {
            FilePickerDialog? d = FilePicker.current;
            switch (frame)
            {
                case 3:
                    expected = new[] { d!.entries[2].path, d.entries[3].path };
                    Pointer.Click(Row(2));
                    break;
                case 6:
                    InjectedDevices.KeyDown(KeyboardKey.LeftControl);
                    Pointer.Click(Row(3));
                    break;
                case 9:
                    InjectedDevices.KeyUp(KeyboardKey.LeftControl);
                    selected = d!.selection;
                    break;
                case 20: if (d is not null) Pointer.Click(Button("読み込む Load")); break;
            }
        });
        shot.Verify(() =>
        {
            Assert.Equal(new[] { 2, 3 }, selected);
            Assert.NotNull(result);
            Assert.True(result!.isDone, "the confirm button did not close the picker");
            Assert.False(result.cancelled);
            Assert.Equal(expected, result.paths);
            Assert.All(result.paths, p => Assert.EndsWith(".png", p));
            shot.Picture().ShowsAPicture(200, 10f);
        });

        static GameObject Row(int index) => GameObject.FindObjectsOfType<FilePickerRow>().Single(r => r.gameObject.activeInHierarchy && r.index == index).gameObject;
    }

    /// <summary>A click opens the dropdown and a click on an item chooses it; the caption shows the choice.</summary>
    [WindowFact]
    public void ClickingTheDropdownChoosesAnItem()
    {
        var shot = new WindowShot("ui-dropdown");
        bool opened = false;
        int value = -1;
        string caption = "";
        Run("ui-dropdown", () =>
        {
            UiSampleScreen.Build();
            // One code point the font lacks: drawn as "?", and counted.
            Ui.Text(GameObject.FindObjectOfType<Canvas>()!, "↑", 20).Place(AnchorPreset.BottomLeft, 600, 10, 40, 30);
        }, 16, shot, frame =>
        {
            Dropdown d = GameObject.FindObjectOfType<Dropdown>()!;
            switch (frame)
            {
                case 2: Pointer.Click(d.gameObject); break;
                case 5:
                    opened = d.isExpanded;
                    Pointer.Click(Button("夜 Night"));
                    break;
                case 8:
                    value = d.value;
                    caption = d.captionText?.text ?? "";
                    break;
            }
        });
        shot.Verify(() =>
        {
            Assert.True(opened, "a click did not open the dropdown");
            Assert.Equal(2, value);
            Assert.Equal("夜 Night", caption);
            Assert.Equal(1, ScreenUiRenderer.LastMissingGlyphs);
            shot.Picture().ShowsAPicture(200, 10f);
        });
    }

    /// <summary>The active object under a label reading <paramref name="label"/> that takes clicks (a button or a list item).</summary>
    private static GameObject Button(string label)
    {
        Text text = GameObject.FindObjectsOfType<Text>().FirstOrDefault(t => t.gameObject.activeInHierarchy && t.text == label)
            ?? throw new InvalidOperationException($"no \"{label}\" on the screen");
        for (Transform? t = text.transform; t is not null; t = t.parent)
            if (t.GetComponent<Selectable>() is not null || t.GetComponent<IPointerClickHandler>() is not null) return t.gameObject;
        return text.gameObject;
    }
}
