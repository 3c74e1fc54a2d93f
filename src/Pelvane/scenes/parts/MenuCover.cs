using Pelvane.Courses.Stages;
using Pelvane.Engine;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// Keeps the driving screen hidden while the stage's menu is over it (the stage loader, the pass selection): the
/// menus are see-through, and the speed, the buttons and the mirror frame must not show through them.
/// </summary>
public sealed class MenuCover : Behaviour
{
    public UserStage? stage;
    public GameObject? screen;

    protected override void LateUpdate()
    {
        if (screen is null || stage is null) return;
        bool menu = stage.lcanvas is { } m && m.activeInHierarchy;
        if (screen.activeSelf == menu) screen.SetActive(!menu);
    }
}
