namespace Pelvane.Engine.Desktop;

/// <summary>Plays the engine's mixed sound on the default audio device (placeholder until audio lands).</summary>
public sealed class AudioOutput : IDisposable
{
    public void Start() { }

    public void Update() { }

    public void Dispose() { }
}
