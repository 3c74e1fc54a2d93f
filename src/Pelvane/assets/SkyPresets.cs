/*
 * Hands out a newly built SkySettings on each call, so nothing is kept here between calls. A field
 * that a preset leaves out keeps the default of SkySettings, so changing those defaults changes
 * these skies too.
 */
using Pelvane.Engine;

namespace Pelvane.Assets;

/// <summary>The skies of the times of day: a clear day, a sunset, a starry night, an overcast rain sky.</summary>
public static class SkyPresets
{
    public static SkySettings Day() => new()
    {
        zenithColor = new Color(0.2f, 0.42f, 0.8f),
        horizonColor = new Color(0.7f, 0.8f, 0.92f),
        groundColor = new Color(0.36f, 0.4f, 0.38f),
        sunColor = new Color(1f, 0.96f, 0.88f),
        sunSize = 1.4f,
        clouds = 0.35f,
    };

    /// <summary>
    /// Unlike Day, this sets cloudColor as well, so the clouds take the orange of the low sun.
    /// </summary>
    public static SkySettings Sunset() => new()
    {
        zenithColor = new Color(0.22f, 0.24f, 0.45f),
        horizonColor = new Color(0.98f, 0.55f, 0.28f),
        groundColor = new Color(0.3f, 0.22f, 0.2f),
        sunColor = new Color(1f, 0.6f, 0.25f),
        sunSize = 2.2f,
        clouds = 0.45f,
        cloudColor = new Color(1f, 0.72f, 0.55f),
    };

    /// <summary>
    /// A sunSize of zero goes with stars and moon at 1, which no other preset sets.
    /// </summary>
    public static SkySettings Night() => new()
    {
        zenithColor = new Color(0.01f, 0.02f, 0.06f),
        horizonColor = new Color(0.05f, 0.08f, 0.16f),
        groundColor = new Color(0.02f, 0.02f, 0.03f),
        sunColor = new Color(0.6f, 0.7f, 1f),
        sunSize = 0f,
        stars = 1f,
        moon = 1f,
        clouds = 0.15f,
        cloudColor = new Color(0.2f, 0.22f, 0.3f),
    };

    /// <summary>
    /// Clouds at 1 is the highest of the four presets, with sunSize at zero as at night.
    /// </summary>
    public static SkySettings Cloud() => new()
    {
        zenithColor = new Color(0.34f, 0.37f, 0.42f),
        horizonColor = new Color(0.55f, 0.58f, 0.62f),
        groundColor = new Color(0.25f, 0.27f, 0.28f),
        sunColor = new Color(0.8f, 0.82f, 0.86f),
        sunSize = 0f,
        clouds = 1f,
        cloudColor = new Color(0.5f, 0.52f, 0.56f),
    };
}
