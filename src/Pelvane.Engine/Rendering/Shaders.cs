namespace Pelvane.Engine;

/// <summary>The shaders the renderer offers.</summary>
public static class Shaders
{
    /// <summary>Sun, ambient, lamps, fog, texture and emission.</summary>
    public const string Lit = "Lit";

    /// <summary>Texture and colour only; still fogged.</summary>
    public const string Unlit = "Unlit";

    /// <summary>Soft camera-facing particles (smoke, spray, rain).</summary>
    public const string Particle = "Particle";
}
