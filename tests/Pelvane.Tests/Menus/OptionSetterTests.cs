/*
 * Runs OptionSetter on a headless host and checks how stored options and a list of tracks become
 * sound and visible images. The constructor opens an in-memory store, each test puts an
 * OptionSetter on a new object, and the frames run afterwards let it read the options, pick a
 * track and start its clip. Clips are tasks, so tests that look at a clip wait for the task first.
 */
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Menus;

public class OptionSetterTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public OptionSetterTests() => ProgressStore.OpenInMemory();

    private static readonly AudioClip Tune = TestCar.Tone;

    /// <summary>
    /// The rows cover all four on/off pairs, so a mix-up between the two options would show in the
    /// second or third row.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void TheOptionsSwitchTheMusicAndTheEffectImages(int bgm, int etext, bool sourceOn, bool imagesOn)
    {
        ProgressStore.SetInt(StoreKeys.Bgm, bgm);
        ProgressStore.SetInt(StoreKeys.EffectText, etext);
        Canvas canvas = Ui.Canvas("HUD");
        Image[] images = Enumerable.Range(0, 4).Select(i => Ui.Image(canvas, null, Color.white, "effect" + i)).ToArray();
        // The setter is added and given its four images before the first frame runs, because the
        // options are read during frames.
        OptionSetter setter = OptionSetter.AddTo(new GameObject("Music"), new[] { new MusicTrack("tune", () => Tune) });
        (setter.s, setter.s2, setter.d, setter.g) = (images[0], images[1], images[2], images[3]);
        _host.Frame();
        Assert.True(SpinWait.SpinUntil(() => setter.Playing!.Clip.IsCompleted, TimeSpan.FromSeconds(30)));
        // The clip is finished by now, but the source only receives it in a frame, hence this
        // second one.
        _host.Frame();

        AudioSource source = setter.ads!;
        Assert.Equal(OptionSetter.MusicVolume, source.volume);
        Assert.Equal(sourceOn, source.enabled);
        Assert.All(images, i => Assert.Equal(imagesOn, i.enabled));
        Assert.Same(Tune, source.clip);
        Assert.True(source.loop);
        Assert.Equal(sourceOn, source.isPlaying);
    }

    [Fact]
    public void EachTrackIsDrawnAndWithoutTracksNothingPlays()
    {
        MusicTrack[] tracks = Enumerable.Range(0, 3).Select(i => new MusicTrack("t" + i, () => Tune)).ToArray();
        var drawn = new HashSet<MusicTrack>();
        // With three tracks drawn evenly, the chance that 60 draws miss one is about 3 × (2/3)^60,
        // or 1 in 10 billion.
        for (int i = 0; i < 60; i++)
        {
            OptionSetter setter = OptionSetter.AddTo(new GameObject("Music"), tracks);
            _host.Frame();
            drawn.Add(setter.Playing!);
        }
        Assert.Equal(tracks.ToHashSet(), drawn);

        OptionSetter silent = OptionSetter.AddTo(new GameObject("Quiet"), Array.Empty<MusicTrack>());
        _host.Frames(3);
        Assert.Null(silent.Playing);
        Assert.False(silent.ads!.isPlaying);
    }

    [Fact]
    public void TheTitleThemeAndTheDrivingMusicAreThreePiecesOfHalfAMinuteOrSo()
    {
        var tracks = new[] { MusicTracks.Title }.Concat(MusicTracks.Driving).ToArray();
        Assert.Equal(3, tracks.Distinct().Count());
        // The clips are waited for together, so the 120 seconds cover all three; reading Result
        // afterwards cannot block.
        Assert.True(SpinWait.SpinUntil(() => tracks.All(t => t.Clip.IsCompleted), TimeSpan.FromSeconds(120)));
        Assert.All(tracks, t => Assert.InRange(t.Clip.Result.length, 25f, 60f));
    }
}
