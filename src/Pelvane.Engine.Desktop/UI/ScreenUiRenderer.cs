namespace Pelvane.Engine.Desktop;

/// <summary>Draws the screen UI over the scene (placeholder until the UI backend lands).</summary>
public sealed class ScreenUiRenderer : IDisposable
{
    public void Render(int screenWidth, int screenHeight) { }

    public void Dispose() { }
}
