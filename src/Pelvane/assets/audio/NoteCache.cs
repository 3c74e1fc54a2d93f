namespace Pelvane.Assets;

/// <summary>
/// Renders each distinct note once and hands out the samples for every repeat: a loop plays the same drum hit or
/// bass note dozens of times, and copying is far cheaper than synthesising. One cache per thread of work.
/// </summary>
internal sealed class NoteCache
{
    private readonly Dictionary<string, float[]> _notes = new(StringComparer.Ordinal);
    private readonly Track _scratch = new(Dsp.Samples(3f), loop: false);

    /// <summary>The note named <paramref name="key"/>, drawn at gain 1 by <paramref name="draw"/> the first time.</summary>
    public float[] Get(string key, Func<Track, int> draw)
    {
        if (_notes.TryGetValue(key, out float[]? found)) return found;
        int len = draw(_scratch);
        if (len > _scratch.Length) throw new InvalidOperationException($"The note {key} is longer than the cache holds.");
        float[] note = _scratch.Data[..len];
        Array.Clear(_scratch.Data, 0, len);
        _notes[key] = note;
        return note;
    }
}
