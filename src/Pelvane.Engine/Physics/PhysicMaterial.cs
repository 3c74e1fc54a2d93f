namespace Pelvane.Engine;

/// <summary>Surface properties of a collider. Two touching surfaces use the average of their frictions.</summary>
public sealed class PhysicMaterial(string name = "Material", float friction = 0.6f, float bounciness = 0f)
{
    public string name { get; set; } = name;
    public float dynamicFriction { get; set; } = friction;
    public float bounciness { get; set; } = bounciness;

    public static readonly PhysicMaterial Default = new("Default", 0.6f, 0f);
}
