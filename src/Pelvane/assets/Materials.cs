using Pelvane.Assets.Textures;
using Pelvane.Engine;

namespace Pelvane.Assets;

/// <summary>
/// The shared materials of the world. Scenery shares one material per surface so the renderer can batch it;
/// anything whose colour changes at run time (car paint, lamps) gets its own copy.
/// </summary>
public static class Materials
{
    private static readonly Dictionary<string, Material> Cache = new();

    private static Material Cached(string name, Func<Material> make)
    {
        if (!Cache.TryGetValue(name, out Material? m))
        {
            m = make();
            m.name = name;
            Cache[name] = m;
        }
        return m;
    }

    public static Material Asphalt => Cached("asphalt", () => new Material { mainTexture = ProceduralTextures.Asphalt, color = Color.white, doubleSided = false });

    public static Material PlainAsphalt => Cached("plain-asphalt", () => new Material { mainTexture = ProceduralTextures.PlainAsphalt });

    public static Material Concrete => Cached("concrete", () => new Material { mainTexture = ProceduralTextures.Concrete });

    public static Material Steel => Cached("steel", () =>
    {
        var m = new Material { mainTexture = ProceduralTextures.Steel, color = new Color(0.92f, 0.93f, 0.95f), doubleSided = true };
        m.SetFloat("_Glossiness", 0.6f);
        return m;
    });

    /// <summary>Rock and earth: vertex colours tint the rock texture.</summary>
    public static Material Rock => Cached("rock", () => new Material { mainTexture = ProceduralTextures.Rock });

    /// <summary>Grass slopes: vertex colours tint the grass texture.</summary>
    public static Material Grass => Cached("grass", () => new Material { mainTexture = ProceduralTextures.Grass });

    /// <summary>Trees and other vertex-coloured scenery without a texture.</summary>
    public static Material Foliage => Cached("foliage", () =>
    {
        var m = new Material { color = Color.white };
        m.SetFloat("_Glossiness", 0.05f);
        return m;
    });

    /// <summary>Painted roadside objects coloured per vertex: barriers, posts, signs, cones.</summary>
    public static Material Painted => Cached("painted", () =>
    {
        var m = new Material { color = Color.white };
        m.SetFloat("_Glossiness", 0.35f);
        return m;
    });

    /// <summary>Far mountains and the valley floor (vertex coloured, matte).</summary>
    public static Material Backdrop => Cached("backdrop", () =>
    {
        var m = new Material { color = Color.white };
        m.SetFloat("_Glossiness", 0f);
        return m;
    });

    public static Material Smoke => Cached("smoke", () => new Material(Shaders.Particle) { mainTexture = ProceduralTextures.Puff, blendMode = 1, renderQueue = 3000 });

    public static Material Streaks => Cached("streaks", () => new Material(Shaders.Particle) { mainTexture = ProceduralTextures.Streak, blendMode = 2, renderQueue = 3100 });

    /// <summary>A lit material of one colour.</summary>
    public static Material Solid(Color c, float gloss = 0.2f)
    {
        var m = new Material { color = c, name = "solid" };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>A glowing material: dark base, bright emission (blooms).</summary>
    public static Material Glow(Color baseColor, Color emission)
    {
        var m = new Material { color = baseColor, name = "glow" };
        m.SetColor("_EmissionColor", emission);
        m.SetFloat("_Glossiness", 0.8f);
        return m;
    }

    /// <summary>Physics surfaces: the road grips, walls and rails let a car slide along them.</summary>
    public static readonly PhysicMaterial Tarmac = new("tarmac", 0.5f);
    public static readonly PhysicMaterial Verge = new("verge", 0.6f);
    public static readonly PhysicMaterial Barrier = new("barrier", 0.1f);
}
