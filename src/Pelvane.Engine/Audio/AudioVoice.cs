namespace Pelvane.Engine;

/// <summary>
/// One clip sounding in the mixer: a source's main voice or one of its one-shots. Its volume and pitch are read
/// from the source at every mix; a voice whose source stopped or went away fades out over a few milliseconds and
/// is then dropped. Main thread only, like the mixer's voice list.
/// </summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public readonly AudioSource Source;
    public readonly AudioClip Clip;
    public readonly bool OneShot;
    public readonly float VolumeScale;

    /// <summary>Play position in frames of the clip (fractional: pitch and rate conversion step between samples).</summary>
    public double Position;

    /// <summary>Held by the source's Pause: fades to silence and stops advancing.</summary>
    public bool Paused;

    /// <summary>Stopped: fades out, then finishes.</summary>
    public bool Stopping;

    /// <summary>Done: the mixer drops it.</summary>
    public bool Finished;

    /// <summary>Gains and step were set once; later changes ramp from the last values.</summary>
    public bool Started;

    public float GainLeft, GainRight;
    public double Step;
}
