using Pelvane.Engine;

namespace Pelvane.Assets.Passes;

/// <summary>The scenery templates of the modelled passes: one object that dresses the course once it stands.</summary>
public static class PassTemplates
{
    public static Template For(PassLook look) => new("scenery-" + look.Name, () =>
    {
        var root = new GameObject("scenery-" + look.Name);
        root.AddComponent<PassScenery>().look = look;
        return root;
    });
}
