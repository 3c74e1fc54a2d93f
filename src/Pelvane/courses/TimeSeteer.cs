using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Courses;

/// <summary>
/// Applies the chosen time of day or weather when a driving scene starts: day, sunset, night, rain or fog set the
/// main light, the ambient light and the sky; rain adds a rain effect in front of the camera and, two seconds later,
/// makes the car steer sharper, pull less and slide more; fog thickens the scene's distance fog.
/// </summary>
[ExecutionOrder(-40)]
public sealed class TimeSeteer : Behaviour
{
    public SkySettings day = SkyPresets.Day();
    public SkySettings sunset = SkyPresets.Sunset();
    public SkySettings night = SkyPresets.Night();
    public SkySettings cloud = SkyPresets.Cloud();
    public Light? light;
    public bool online;
    public Template? rainobj;

    private string Key => online ? StoreKeys.OnlineTime : StoreKeys.TimeOfDay;

    protected override void Start() => Apply();

    /// <summary>Stores a new choice and applies it again.</summary>
    public void ChangeTime(int t)
    {
        ProgressStore.SetInt(StoreKeys.TimeOfDay, t);
        Apply();
    }

    private void Apply()
    {
        int v = ProgressStore.GetInt(Key);
        if (v < 0 || v > 5)
        {
            ProgressStore.SetInt(Key, 2);
            v = 2;
        }
        switch (v)
        {
            case 0:
                SetLight(1f, null);
                RenderSettings.ambientIntensity = 1f;
                RenderSettings.sky = day;
                break;
            case 1:
                SetLight(0.5f, new Color(1f, 128f / 255f, 0f));
                RenderSettings.ambientIntensity = 0.5f;
                RenderSettings.sky = sunset;
                if (light is not null) light.transform.rotation = Quaternion.Euler(9f, 250f, 0f);
                RenderSettings.fogColor = new Color(0.75f, 0.52f, 0.4f);
                break;
            case 2:
                SetLight(0.1f, null);
                RenderSettings.ambientIntensity = 0.2f;
                RenderSettings.sky = night;
                RenderSettings.fogColor = new Color(0.03f, 0.04f, 0.08f);
                break;
            case 3:
                SetRain();
                break;
            case 4:
                SetFog();
                break;
        }
    }

    private void SetLight(float intensity, Color? colour)
    {
        if (light is null) return;
        light.intensity = intensity;
        if (colour is { } c) light.color = c;
    }

    /// <summary>Rain: a rain effect that travels with the view, a white half-bright light, an overcast sky.</summary>
    public void SetRain()
    {
        Camera? cam = Camera.main;
        if (rainobj is not null && cam is not null)
        {
            Transform c = cam.transform;
            GameObject rain = rainobj.Instantiate();
            Quaternion own = rain.transform.rotation;
            rain.transform.SetPositionAndRotation(c.position + c.up * 15f + c.forward * 20f, own);
            rain.transform.SetParent(c, true);
        }
        if (light is not null)
        {
            light.color = Color.white;
            light.intensity = 0.5f;
        }
        RenderSettings.sky = cloud;
        RenderSettings.fogColor = new Color(0.45f, 0.48f, 0.52f);
        Invoke(nameof(RainBehavior), 2f);
    }

    /// <summary>Rain on the car: sharper steering, less thrust, more slide, and spray from the tyres.</summary>
    public void RainBehavior()
    {
        var start = GetComponent<StartCtrl>();
        if (start is null) return;
        if (start.cm is null)
        {
            Invoke(nameof(RainBehavior), 1f);
            return;
        }
        start.cm.str *= 1.7f;
        start.cm.b *= 0.9f;
        start.cm.slip += 3;
        start.cm.raining = true;
    }

    /// <summary>
    /// Fog: full light, the day sky and a thick scene fog. The scene fog is the distance fog of every camera: it
    /// thickens with the straight-line distance from the eye from 0 m on, with no height fall-off, and the sky fades
    /// into it at the horizon, so a second call changes nothing and nothing is added to the camera.
    /// </summary>
    public void SetFog()
    {
        if (light is not null) light.intensity = 1f;
        RenderSettings.fog = true;
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.sky = day;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.05f;
        RenderSettings.fogColor = new Color(0.72f, 0.75f, 0.78f);
    }
}
