using Pelvane.Engine;

namespace Pelvane.Assets.Scenery;

/// <summary>The rain that falls in front of the camera: thin streaks from a wide sheet above the view.</summary>
public static class RainEffect
{
    public static readonly Template Template = new("rain", () =>
    {
        var go = new GameObject("rain");
        // Emitters shoot along their forward axis: point it down.
        go.transform.rotation = System.Numerics.Quaternion.Euler(90f, 0f, 0f);
        var p = go.AddComponent<ParticleSystem>();
        p.shape = ParticleShape.Box;
        p.boxSize = new System.Numerics.Vector3(70f, 70f, 1f);
        p.rateOverTime = 1400f;
        p.maxParticles = 2600;
        p.startLifetimeMin = 1.3f;
        p.startLifetimeMax = 1.6f;
        p.startSpeedMin = 20f;
        p.startSpeedMax = 24f;
        p.startSizeMin = 0.025f;
        p.startSizeMax = 0.04f;
        p.velocityStretch = 0.045f;
        p.startColor = new Color(0.78f, 0.82f, 0.9f, 0.35f);
        p.endColor = new Color(1f, 1f, 1f, 0.8f);
        p.fadeIn = 0.05f;
        p.simulationSpace = ParticleSpace.World;
        p.material = Materials.Streaks;
        return go;
    });
}
