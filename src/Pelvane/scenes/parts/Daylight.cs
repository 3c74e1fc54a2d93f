/*
 * Creates a directional sun and writes matching ambient, fog, sky and exposure values into the
 * shared RenderSettings, then returns the light so the caller can adjust it.
 */
using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;

namespace Pelvane.Scenes.Parts;

/// <summary>A clear mountain day: a warm sun from the south-east, blue sky with light cloud, soft haze.</summary>
public static class Daylight
{
    public static Light Apply()
    {
        // Each call makes another sun object, while RenderSettings.sun refers only to the newest.
        var sunObject = new GameObject("sun");
        sunObject.transform.rotation = Quaternion.Euler(42f, 140f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 1.25f;
        sun.shadows = true;
        RenderSettings.sun = sun;
        RenderSettings.ambientLight = new Color(0.52f, 0.6f, 0.72f);
        RenderSettings.ambientGroundColor = new Color(0.32f, 0.3f, 0.24f);
        RenderSettings.ambientIntensity = 0.9f;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        // Squared falloff keeps near road clear: exp(-(0.0011 × d)²) leaves about 99% of an
        // object's colour at 100 m, 30% at 1000 m.
        RenderSettings.fogDensity = 0.0011f;
        RenderSettings.fogColor = new Color(0.7f, 0.78f, 0.88f);
        RenderSettings.sky = SkyPresets.Day();
        RenderSettings.exposure = 1f;
        return sun;
    }
}
