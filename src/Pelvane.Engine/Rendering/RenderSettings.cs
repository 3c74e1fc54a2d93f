namespace Pelvane.Engine;

/// <summary>Scene-wide lighting: ambient light, the sun, the sky and distance fog. Reset with each scene load.</summary>
public static class RenderSettings
{
    /// <summary>Ambient light from above; <see cref="ambientGroundColor"/> from below, blended by the surface normal.</summary>
    public static Color ambientLight { get; set; } = new(0.45f, 0.5f, 0.6f);
    public static Color ambientGroundColor { get; set; } = new(0.25f, 0.23f, 0.2f);
    public static float ambientIntensity { get; set; } = 1f;

    /// <summary>The sun; when null the brightest directional light is used.</summary>
    public static Light? sun { get; set; }

    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.6f, 0.65f, 0.7f);
    public static FogMode fogMode { get; set; } = FogMode.ExponentialSquared;
    public static float fogDensity { get; set; } = 0.01f;
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; } = 300f;

    /// <summary>The sky drawn behind everything by cameras that clear to the sky.</summary>
    public static SkySettings sky { get; set; } = new();

    /// <summary>Exposure applied to the final picture (1 = as is).</summary>
    public static float exposure { get; set; } = 1f;

    public static void Reset()
    {
        ambientLight = new Color(0.45f, 0.5f, 0.6f);
        ambientGroundColor = new Color(0.25f, 0.23f, 0.2f);
        ambientIntensity = 1f;
        sun = null;
        fog = false;
        fogColor = new Color(0.6f, 0.65f, 0.7f);
        fogMode = FogMode.ExponentialSquared;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        sky = new SkySettings();
        exposure = 1f;
    }
}
