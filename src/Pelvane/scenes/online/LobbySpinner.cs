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
    /// <summary>Metres in front of the camera: nearer than the backdrop's car, so the sparks are never behind it.</summary>
    private const float Distance = 3.5f;

    /// <summary>The spinner's size: its unit circle is this many metres across at <see cref="Distance"/>.</summary>
    private const float Scale = 0.45f;

    /// <summary>Up from the middle of the view to where the lobby's panel stands.</summary>
    private const float Rise = 0.34f;

    public static LoaderAnime Build(Transform camera)
    {
        var root = new GameObject("LoaderAnime", camera);
        root.transform.localPosition = new Vector3(0f, Rise, Distance);
        root.transform.localRotation = Quaternion.Identity;
        root.transform.localScale = new Vector3(Scale, Scale, Scale);
        var anime = root.AddComponent<LoaderAnime>();
        anime.speed = 180f;
        anime.radius = 1f;

        var sparks = new GameObject("particles", root.transform);
        var p = sparks.AddComponent<ParticleSystem>();
        p.simulationSpace = ParticleSpace.World;
        p.maxParticles = 800;
        p.startLifetimeMin = 1.4f;
        p.startLifetimeMax = 1.7f;
        p.startSpeedMin = 0.01f;
        p.startSpeedMax = 0.06f;
        p.startSizeMin = 0.07f;
        p.startSizeMax = 0.12f;
        // Brighter than white, so the bloom makes them glow: the accent orange and a little blue.
        p.startColor = new Color(1.7f, 0.55f, 0.08f, 1f);
        p.startColor2 = new Color(0.2f, 0.9f, 1.8f, 1f);
        p.randomBetweenColors = true;
        p.endColor = new Color(1f, 0.3f, 0.05f, 0.1f);
        p.endSizeMultiplier = 0.6f;
        p.rateOverTime = 300f;
        p.shapeRadius = 0.04f;
        p.coneAngle = 180f;
        // Half way out: the ring opens to its full size within the first second.
        sparks.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        sparks.SetActive(false);
        anime.particles = sparks;
        return anime;
    }
}
