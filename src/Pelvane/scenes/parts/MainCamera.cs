using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// The scene's main camera as every scene has it: tagged "MainCamera", the audio listener, and the bloom that the
/// light-graphics option ("lightmode") switches off.
/// </summary>
public static class MainCamera
{
    /// <param name="secondView">The camera of a second player's half of the window: neither the main camera nor a
    /// second listener (a scene hears through one listener).</param>
    public static Camera Add(GameObject camObject, float fieldOfView, float far = 3200f, float bloomIntensity = 0.7f, bool secondView = false)
    {
        if (!secondView) camObject.tag = "MainCamera";
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = far;
        if (!secondView) camObject.AddComponent<AudioListener>();
        var bloom = camObject.AddComponent<Bloom>();
        bloom.threshold = 0.9f;
        bloom.intensity = bloomIntensity;
        if (ProgressStore.GetInt(StoreKeys.LightMode) == 1) bloom.enabled = false;
        if (!secondView) QualitySettings.SetForScene(Menus.OptionValues.GraphicsNow());
        return cam;
    }
}
