using System.Numerics;
using Pelvane.Engine;
using Pelvane.Multiplayer;

namespace Pelvane.Scenes.Online;

/// <summary>
/// The lobby's spinner: a spark emitter carried round a circle in front of the camera, so its sparks draw a
/// turning ring where the panel was; hidden until the play button is pressed.
/// </summary>
public static class LobbySpinner
{
    /// <summary>Metres in front of the camera.</summary>
    private const float Distance = 7f;

    public static LoaderAnime Build(Transform camera)
    {
        var root = new GameObject("LoaderAnime", camera);
        root.transform.localPosition = new Vector3(0f, 0.35f, Distance);
        root.transform.localRotation = Quaternion.Identity;
        var anime = root.AddComponent<LoaderAnime>();
        anime.speed = 180f;
        anime.radius = 1f;

        var sparks = new GameObject("particles", root.transform);
        var p = sparks.AddComponent<ParticleSystem>();
        p.simulationSpace = ParticleSpace.World;
        p.maxParticles = 400;
        p.startLifetimeMin = 0.55f;
        p.startLifetimeMax = 0.8f;
        p.startSpeedMin = 0.02f;
        p.startSpeedMax = 0.12f;
        p.startSizeMin = 0.09f;
        p.startSizeMax = 0.16f;
        // Brighter than white, so the bloom makes them glow: the accent orange and a little blue.
        p.startColor = new Color(3.2f, 1.3f, 0.4f, 1f);
        p.startColor2 = new Color(1.2f, 2.2f, 3.2f, 1f);
        p.randomBetweenColors = true;
        p.endColor = new Color(1f, 0.4f, 0.1f, 0f);
        p.endSizeMultiplier = 0.3f;
        p.rateOverTime = 160f;
        p.shapeRadius = 0.04f;
        p.coneAngle = 180f;
        sparks.SetActive(false);
        anime.particles = sparks;
        return anime;
    }
}
