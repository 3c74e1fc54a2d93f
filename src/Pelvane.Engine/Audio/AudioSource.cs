using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Plays clips from its object. The main voice plays <see cref="clip"/> (looping if asked); one-shots overlap it.
/// Volume, pitch and position are read at every mix, so a motor can follow the throttle every frame. With
/// <see cref="playOnAwake"/> the clip starts whenever the source becomes enabled; disabling or destroying it
/// stops everything it plays. Sound is not game time: it goes on when <see cref="Time.timeScale"/> is 0 unless
/// paused here or through <see cref="AudioListener.pause"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioVoice? _voice;
    private readonly List<AudioVoice> _shots = new();
    private bool _paused;
    private bool _playWhenAwake;
    private double _startFrame;

    /// <summary>The clip of the main voice. Changing it stops what the main voice plays.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
            _startFrame = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 1 as recorded, 2 an octave up, 0.5 an octave down (0..3).</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool loop { get; set; }

    /// <summary>Start the clip when the source becomes enabled (on by default).</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool mute { get; set; }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu sounds over a paused race).</summary>
    public bool ignoreListenerPause { get; set; }

    /// <summary>0 plays flat in both ears; 1 fades with distance from the listener and pans to its side.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Left (-1) to right (1) for the 2D part of the sound.</summary>
    public float panStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = MathF.Max(0.01f, value);
    }

    /// <summary>Beyond this distance a 3D sound fades no further (logarithmic) or is silent (linear).</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = MathF.Max(0.02f, value);
    }

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>True while the main voice plays (not paused, not finished).</summary>
    public bool isPlaying => _voice is { Finished: false, Stopping: false } && !_paused;

    /// <summary>Play position of the main voice in seconds; set before <see cref="Play"/> to start later in the clip.</summary>
    public float time
    {
        get
        {
            if (_voice is { Finished: false, Stopping: false } v) return (float)(v.Position / v.Clip.frequency);
            return _clip is null ? 0f : (float)(_startFrame / _clip.frequency);
        }
        set
        {
            double frames = (_clip?.frequency ?? 0) * (double)MathF.Max(0f, value);
            SeekFrames(frames);
        }
    }

    /// <summary>Play position of the main voice in sample frames.</summary>
    public int timeSamples
    {
        get
        {
            if (_voice is { Finished: false, Stopping: false } v) return (int)v.Position;
            return (int)_startFrame;
        }
        set => SeekFrames(Math.Max(0, value));
    }

    private void SeekFrames(double frames)
    {
        if (_clip is null) return;
        frames = Math.Clamp(frames, 0, Math.Max(0, _clip.samples - 1));
        if (_voice is { Finished: false, Stopping: false } v) v.Position = frames;
        else _startFrame = frames;
    }

    /// <summary>Plays <see cref="clip"/> from the start (or from a position set while stopped).</summary>
    public void Play()
    {
        if (!ReadyToPlay()) return;
        StopMain();
        _paused = false;
        foreach (AudioVoice s in _shots) s.Paused = false;
        if (_clip is null || _clip.samples == 0) return;
        _voice = AudioMixer.StartVoice(this, _clip, oneShot: false, 1f, _startFrame);
        _startFrame = 0;
    }

    /// <summary>Stops the main voice and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        StopMain();
        foreach (AudioVoice s in _shots) s.Stopping = true;
        _shots.Clear();
        _paused = false;
        _playWhenAwake = false;
        _startFrame = 0;
    }

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause()
    {
        if (_voice is null && _shots.Count == 0) return;
        _paused = true;
        if (_voice is not null) _voice.Paused = true;
        foreach (AudioVoice s in _shots) s.Paused = true;
    }

    public void UnPause()
    {
        _paused = false;
        if (_voice is not null) _voice.Paused = false;
        foreach (AudioVoice s in _shots) s.Paused = false;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null)
        {
            Log.Warning($"{name}: PlayOneShot without a clip");
            return;
        }
        if (!isActiveAndEnabled)
        {
            if (!IsDestroyed) Log.Warning($"{name}: a disabled audio source cannot play");
            return;
        }
        if (oneShotClip.samples == 0) return;
        _shots.RemoveAll(static s => s.Finished || s.Stopping);
        float scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        _shots.Add(AudioMixer.StartVoice(this, oneShotClip, oneShot: true, scale, 0));
    }

    /// <summary>Plays a clip once at a point in the world from a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.volume = volume;
        src.spatialBlend = 1f;
        src.Play();
        go.AddComponent<RemoveWhenSilent>();
    }

    protected override void OnEnable()
    {
        bool wanted = _playWhenAwake || (playOnAwake && _clip is not null);
        _playWhenAwake = false;
        if (wanted) Play();
    }

    protected override void OnDisable() => StopEverything();

    protected override void OnDestroy() => StopEverything();

    private void StopEverything()
    {
        Stop();
        _startFrame = 0;
    }

    private void StopMain()
    {
        if (_voice is not null) _voice.Stopping = true;
        _voice = null;
    }

    /// <summary>
    /// A live source plays at once. One built in a scene builder that has not woken yet plays when it does;
    /// a disabled one cannot play.
    /// </summary>
    private bool ReadyToPlay()
    {
        if (IsDestroyed) return false;
        if (isActiveAndEnabled) return true;
        if (enabled && gameObject.activeInHierarchy && !awoken)
        {
            _playWhenAwake = true;
            return false;
        }
        Log.Warning($"{name}: a disabled audio source cannot play");
        return false;
    }

    /// <summary>Removes the object of a <see cref="PlayClipAtPoint"/> sound once it has finished.</summary>
    private sealed class RemoveWhenSilent : Behaviour
    {
        protected override void Update()
        {
            AudioSource? s = GetComponent<AudioSource>();
            if (s is null || !s.isPlaying) Destroy(gameObject);
        }
    }
}
