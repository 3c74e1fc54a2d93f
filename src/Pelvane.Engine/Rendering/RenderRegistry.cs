/*
 * Holds the shared lists that drawing code reads; a Renderer adds itself in OnEnable and removes
 * itself in OnDisable.
 */
namespace Pelvane.Engine;

/// <summary>The enabled renderers, cameras, lights and particle systems, kept up to date for the backend.</summary>
public static class RenderRegistry
{
    internal static readonly List<Renderer> Renderers = new();
    internal static readonly List<Camera> Cameras = new();
    internal static readonly List<Light> Lights = new();
    internal static readonly List<ParticleSystem> Particles = new();

    /// <summary>
    /// A live view of the internal list, not a copy, so enabling or disabling a renderer during a
    /// foreach over it breaks the enumeration.
    /// </summary>
    public static IReadOnlyList<Renderer> renderers => Renderers;
    public static IReadOnlyList<Camera> cameras => Cameras;
    public static IReadOnlyList<Light> lights => Lights;
    public static IReadOnlyList<ParticleSystem> particleSystems => Particles;

    /// <summary>
    /// Empties the lists in place, so views handed out earlier stay valid; the components
    /// themselves are not disabled.
    /// </summary>
    internal static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Particles.Clear();
    }
}
