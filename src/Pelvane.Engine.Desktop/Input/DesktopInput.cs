namespace Pelvane.Engine.Desktop;

/// <summary>Reads keyboard, mouse, touch and game controllers from the window (placeholder).</summary>
public sealed class DesktopInput : IInputSource
{
    public InputState Poll() => new();
}
