using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// Menus answer the arrow keys, the d-pad and Enter / A while this is on screen (driving scenes keep the arrows
/// for the car); the first control named here holds the focus first.
/// </summary>
public sealed class MenuNavigation : Behaviour
{
    public Selectable? first;

    protected override void OnEnable()
    {
        UiSystem.navigation = true;
        DialogFocus.Fallback = first;
        if (first is not null) UiSystem.Focus(first);
    }

    protected override void OnDisable()
    {
        UiSystem.navigation = false;
        if (DialogFocus.Fallback == first) DialogFocus.Fallback = null;
    }
}
