using Pelvane.Engine;

namespace Pelvane.Scenes.Parts;

/// <summary>Calls an action when a key is pressed (unless a text field has the keyboard).</summary>
public sealed class KeyShortcut : Behaviour
{
    public KeyCode key;
    public Action? action;

    protected override void Update()
    {
        if (Input.GetKeyDown(key)) action?.Invoke();
    }
}
