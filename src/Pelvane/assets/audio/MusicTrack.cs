using Pelvane.Engine;

namespace Pelvane.Assets;

/// <summary>
/// A piece of background music: its name and the clip, synthesised once on a worker thread when first asked for
/// (at once when the sound bank was warmed up), so a scene can start without waiting for it.
/// </summary>
public sealed class MusicTrack
{
    private readonly Lazy<Task<AudioClip>> _clip;

    public MusicTrack(string name, Func<AudioClip> make)
    {
        Name = name;
        _clip = new Lazy<Task<AudioClip>>(() => Task.Run(make), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>The clip, made in the background the first time.</summary>
    public Task<AudioClip> Clip => _clip.Value;

    public override string ToString() => Name;
}
