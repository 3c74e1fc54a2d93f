namespace Pelvane.Engine.Desktop;

/// <summary>Draws the 3D scene of every enabled camera into the window (placeholder until the renderer lands).</summary>
public sealed class SceneRenderer : IDisposable
{
    public void Render(int screenWidth, int screenHeight)
    {
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(40, 60, 90, 255));
    }

    public void Dispose() { }
}
