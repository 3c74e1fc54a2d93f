/*
 * Checks the way from Raylib's keys, pointer, triggers and typed characters to what the game reads
 * from Input. The theories call the conversions directly and need no window. The two window tests
 * run a DesktopHost for a fixed number of frames, act on it from EngineLoop.AfterFrame and check
 * the outcome once Run has returned. That event, the probe's frame list and the injected devices
 * are static, so the tests clear what they use and take their handler off again in a finally
 * block.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Raylib_cs;
using Xunit;
using Pelvane.Testing;

namespace Pelvane.Engine.Tests.Input;

public class DesktopInputTests
{
    [Fact]
    public void EveryKeyCodeHasExactlyOneRaylibKey()
    {
        var codes = KeyMap.Pairs.Select(p => p.Code).ToList();
        var keys = KeyMap.Pairs.Select(p => p.Key).ToList();
        // A missing code counts 0 and a doubled one 2, so both fail here. The check after it
        // covers the other direction: no Raylib key may stand for two codes.
        foreach (KeyCode c in Enum.GetValues<KeyCode>().Where(c => c != KeyCode.None))
            Assert.True(codes.Count(x => x == c) == 1, $"{c} is mapped {codes.Count(x => x == c)} times");
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.DoesNotContain(KeyCode.None, codes);
        // A repeating key that is missing from the map could not be reached from a device key.
        Assert.All(KeyMap.Repeating, c => Assert.Contains(c, codes));
    }

    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.KeypadEnter)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Apostrophe, KeyCode.Quote)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(KeyboardKey.Equal, KeyCode.Equals)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    public void RaylibKeysMapToTheirKeyCodes(KeyboardKey key, KeyCode code) => Assert.Equal(code, KeyMap.ToKeyCode(key));

    /// <summary>
    /// The readings of a row go in order through one normaliser, because it remembers what it has
    /// seen. A raw 0 reads as 0 until a negative value shows that the pad rests at -1; from then on
    /// the same 0 is halfway, 0.5. Not-a-number reads as released, and 1.2 is held to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1f, 0f, 1f }, new[] { 0f, 0.5f, 1f })]          // -1..1 pad, rest at -1
    [InlineData(new[] { 0f, 0.5f, 1f }, new[] { 0f, 0.5f, 1f })]          // 0..1 pad
    [InlineData(new[] { 0f, 0f, -1f, 0f }, new[] { 0f, 0f, 0f, 0.5f })]  // -1..1 pad reading 0 until first touched
    [InlineData(new[] { float.NaN, 1.2f }, new[] { 0f, 1f })]
    public void TriggersReadFromReleasedToFullyPressed(float[] raw, float[] expected)
    {
        var t = new TriggerNormaliser();
        for (int i = 0; i < raw.Length; i++) Assert.Equal(expected[i], t.Normalise(raw[i]), 5);
    }

    /// <summary>
    /// The position is scaled from window size to pixel size and then Y is turned over: (320, 180)
    /// in a 640 by 360 window drawn at 1280 by 720 becomes (640, 360), and 720 - 360 leaves Y at
    /// 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1280, 720, 1280, 720, 0f, 720f)]
    [InlineData(1280f, 720f, 1280, 720, 1280, 720, 1280f, 0f)]
    [InlineData(100f, 20f, 1280, 720, 1280, 720, 100f, 700f)]
    [InlineData(320f, 180f, 640, 360, 1280, 720, 640f, 360f)]   // a high-density display: twice the pixels
    public void ThePointerIsInScreenPixelsFromTheBottomLeft(float x, float y, int ww, int wh, int rw, int rh, float ex, float ey)
        => Assert.Equal(new Vector2(ex, ey), PointerSpace.ToScreen(new Vector2(x, y), ww, wh, rw, rh));

    /// <summary>
    /// Code points above 0xFFFF take two chars in a string, as 0x1F697 does. Control characters,
    /// half of a surrogate pair and 0x110000, one past the last Unicode code point, must add
    /// nothing and must not throw.
    /// </summary>
    [Theory]
    [InlineData(0x61, "a")]
    [InlineData(0x3042, "\u3042")]
    [InlineData(0x1F697, "\U0001F697")]
    [InlineData(0xE9, "\u00e9")]
    [InlineData(8, "")]        // backspace is a key, not text
    [InlineData(0x7F, "")]
    [InlineData(0xD800, "")]   // a lone surrogate
    [InlineData(0x110000, "")]
    public void TypedCodepointsBecomeText(int codepoint, string expected)
    {
        var sb = new StringBuilder();
        DesktopInput.AppendCodepoint(sb, codepoint);
        Assert.Equal(expected, sb.ToString());
    }

    /// <summary>What the game saw of the keyboard and mouse, frame by frame.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static because the scene creates the probe and the test never holds it. One entry is
        /// added per Update, so index i is frame i + 1.
        /// </summary>
        public static readonly List<(bool down, bool held, bool up, Vector3 mouse, bool button, string typed)> Frames = new();

        protected override void Update() => Frames.Add((Engine.Input.GetKeyDown(KeyCode.A), Engine.Input.GetKey(KeyCode.A), Engine.Input.GetKeyUp(KeyCode.A),
            Engine.Input.mousePosition, Engine.Input.GetMouseButton(0), Engine.Input.inputString));
    }

    /// <summary>
    /// Device events go through the window's input to the game: a key held for three frames reads down, held and
    /// up on the right frames; the pointer arrives in screen pixels from the bottom left; a click a frame after
    /// its press; typed text whole. The sound device runs meanwhile and is released when the window closes.
    /// </summary>
    [WindowFact]
    public void KeysAndTheMouseReachTheGameAsAPlayersWould()
    {
        Probe.Frames.Clear();
        EngineLoop.Reset();
        InjectedDevices.Clear();
        // 4800 samples at 48000 a second last 0.1 s, less than the eight frames of 1/60 s, so the
        // source loops to keep sounding for the whole run.
        var tone = new float[4800];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.1f * MathF.Sin(i * 0.05f);
        SceneManager.Register("t-desktop-input", () =>
        {
            var go = new GameObject("probe");
            go.AddComponent<Probe>();
            var src = go.AddComponent<AudioSource>();
            src.clip = AudioClip.Create("tone", tone, 1, 48000);
            src.loop = true;
        });
        int frame = 0;
        void Inject()
        {
            // Counted up before the switch, so case 2 runs after the second frame has ended and
            // the game first sees its events in the third.
            switch (++frame)
            {
                case 2:
                    InjectedDevices.KeyDown(KeyboardKey.A);
                    InjectedDevices.MoveMouse(new Vector2(40f, 30f));
                    break;
                case 4:
                    InjectedDevices.KeyUp(KeyboardKey.A);
                    InjectedDevices.Type("峠a");
                    InjectedDevices.Click(new Vector2(300f, 170f));
                    break;
            }
        }
        var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 180, Frames = 8, VSync = false, FixedFrameSeconds = 1f / 60f });
        EngineLoop.AfterFrame += Inject;
        int rc;
        try
        {
            rc = host.Run(() => EngineLoop.LoadSceneNow("t-desktop-input"));
        }
        finally
        {
            // The event outlives this test; a handler left on it would go on injecting keys into
            // later runs.
            EngineLoop.AfterFrame -= Inject;
            InjectedDevices.Clear();
        }
        Assert.Equal(0, rc);
        var f = Probe.Frames;
        Assert.Equal(8, f.Count);
        // Injected after frame 2, seen from frame 3 (index 2); released after frame 4, read up in frame 5.
        Assert.Equal(new[] { false, false, true, false, false, false, false, false }, f.Select(x => x.down));
        Assert.Equal(new[] { false, false, true, true, false, false, false, false }, f.Select(x => x.held));
        Assert.Equal(new[] { false, false, false, false, true, false, false, false }, f.Select(x => x.up));
        // Y is turned over in a window 180 high: 180 - 30 gives 150 here, and 180 - 170 gives 10
        // for the click.
        Assert.Equal(new Vector3(40f, 150f, 0f), f[2].mouse);
        Assert.Equal(new Vector3(300f, 10f, 0f), f[4].mouse);
        // The click's press and release are injected together, yet the button must read as held
        // for one whole frame, the one that also has the click's position.
        Assert.Equal(new[] { false, false, false, false, true, false, false, false }, f.Select(x => x.button));
        Assert.Equal("峠a", f[4].typed);
        // Typed text belongs to one frame only; if it stayed, a text field would take it twice.
        Assert.Equal("", f[5].typed);
        Assert.Equal(0, Engine.Input.touchCount);
        Assert.False(AudioMixer.DrivenByDevice, "the device is released when the window closes");
    }

    [WindowFact(Needs = "xdotool")]
    public void AClickAndAKeyTapShorterThanAFrameReachTheGame()
    {
        // The process id keeps test runs side by side out of each other's folder. Anything left
        // there is deleted first, as the count of pictures at the end must come from this run
        // alone.
        string pictures = Path.Combine(Path.GetTempPath(), $"pelvane-taps-{Environment.ProcessId}");
        if (Directory.Exists(pictures)) Directory.Delete(pictures, true);
        EngineLoop.Reset();
        int clicks = 0;
        SceneManager.Register("t-quick-taps", () =>
        {
            Canvas c = Ui.Canvas();
            // Large and centred, so that a click in the middle of the window lands on it.
            Ui.Button(c, "SEND SCORE", () => clicks++).Place(AnchorPreset.Center, 0f, 0f, 1000f, 600f);
        });
        var host = new DesktopHost(new DesktopOptions
        {
            Width = 320, Height = 180, Frames = 40, VSync = false, FixedFrameSeconds = 1f / 60f, PicturesFolder = pictures,
        });
        int frame = 0;
        bool sent = true;
        // Each xdotool run holds up the frame until it is done, so its press and its release both reach the
        // window before the next poll: the click and the tap are shorter than a frame.
        void Drive()
        {
            frame++;
            // The move, the click and the key are some frames apart, so each has been taken in
            // before the next is sent, and the frames after 20 leave time for the picture to be
            // written.
            if (frame == 3)
            {
                // The tool works in desktop coordinates, so the window's corner is added to its
                // middle, (160, 90) in a window of 320 by 180.
                Vector2 at = Raylib.GetWindowPosition();
                sent &= Xdotool($"mousemove {(int)at.X + 160} {(int)at.Y + 90}");
            }
            if (frame == 8) sent &= Xdotool("click 1");
            if (frame == 20) sent &= Xdotool("key F12");
        }
        EngineLoop.AfterFrame += Drive;
        int rc;
        try
        {
            rc = host.Run(() => EngineLoop.LoadSceneNow("t-quick-taps"));
        }
        finally
        {
            EngineLoop.AfterFrame -= Drive;
        }
        Assert.Equal(0, rc);
        Assert.True(sent, "xdotool failed");
        Assert.True(StickyMouseButtons.Available, "quick clicks are latched on this system");
        // Exactly one: a lost tap would give 0, and a press counted both from the latch and from
        // the live button would give 2.
        Assert.Equal(1, clicks);
        Assert.True(Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length == 1, "F12 saved one screenshot");
        Directory.Delete(pictures, true);
    }

    /// <summary>
    /// Runs the tool to its end and tells whether it worked. A tool that is not installed, does not
    /// start, takes over ten seconds or returns an error code gives false instead of an exception
    /// inside the frame loop.
    /// </summary>
    private static bool Xdotool(string arguments)
    {
        try
        {
            using Process? p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p is null) return false;
            p.WaitForExit(10_000);
            // The timed wait also returns when the time is up, and ExitCode throws while the
            // process still runs, so HasExited has to be asked first.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
