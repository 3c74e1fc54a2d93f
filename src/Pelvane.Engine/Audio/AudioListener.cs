namespace Pelvane.Engine;

/// <summary>
/// The ears of the scene, usually on the camera: 3D sounds fade with distance from it and pan to its sides.
/// The last listener enabled is the one heard from. <see cref="volume"/> and <see cref="pause"/> act on all sound.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 over everything the mixer plays.</summary>
    public static float volume
    {
        get => AudioMixer.MasterVolume;
        set => AudioMixer.MasterVolume = value;
    }

    /// <summary>Holds every source except those that ignore the listener's pause.</summary>
    public static bool pause
    {
        get => AudioMixer.ListenerPaused;
        set => AudioMixer.ListenerPaused = value;
    }

    protected override void OnEnable() => AudioMixer.AddListener(this);

    protected override void OnDisable() => AudioMixer.RemoveListener(this);
}
