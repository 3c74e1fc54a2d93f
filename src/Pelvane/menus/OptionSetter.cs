using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// A scene's background music and effect images, by the player's options: the music source plays at volume 0.3
/// and is switched off when "bgm" is 0; the four effect images are switched off when "etext" is 0. One track of
/// <see cref="bgm"/>, drawn at random, plays on the source once it is synthesised.
/// </summary>
public sealed class OptionSetter : Behaviour
{
    public const float MusicVolume = 0.3f;

    private static readonly Random Draw = new();

    /// <summary>The music source.</summary>
    public AudioSource? ads;

    /// <summary>The tracks one is drawn from.</summary>
    public MusicTrack[] bgm = Array.Empty<MusicTrack>();

    /// <summary>The effect images shown during runs.</summary>
    public Image? s, s2, d, g;

    /// <summary>The track drawn on creation, or null without tracks.</summary>
    public MusicTrack? Playing { get; private set; }

    private Task<AudioClip>? _coming;

    // Before the first frame rather than at wake-up, so a setter wired after it was added reads its fields.
    protected override void Start()
    {
        if (ads is not null)
        {
            ads.volume = MusicVolume;
            if (ProgressStore.GetInt(StoreKeys.Bgm) == 0) ads.enabled = false;
        }
        if (ProgressStore.GetInt(StoreKeys.EffectText) == 0)
            foreach (Image? image in new[] { s, d, g, s2 })
                if (image is not null) image.enabled = false;
        if (bgm.Length > 0)
        {
            Playing = bgm[Draw.Next(bgm.Length)];
            _coming = Playing.Clip;
        }
    }

    // The clip is made off the main thread; it starts playing on the first frame after it is ready.
    protected override void Update()
    {
        if (_coming is not { IsCompleted: true } done) return;
        _coming = null;
        if (!done.IsCompletedSuccessfully || ads is null) return;
        ads.clip = done.Result;
        ads.loop = true;
        ads.Play();
    }

    /// <summary>Puts a music source and an option setter drawing from <paramref name="tracks"/> on <paramref name="holder"/>.</summary>
    public static OptionSetter AddTo(GameObject holder, MusicTrack[] tracks)
    {
        AudioSource source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        OptionSetter setter = holder.AddComponent<OptionSetter>();
        setter.ads = source;
        setter.bgm = tracks;
        return setter;
    }
}
