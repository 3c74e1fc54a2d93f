using System.Collections;
using Pelvane.Engine;
using Pelvane.Engine.Assets;
using Pelvane.Platform;

namespace Pelvane.Ads;

/// <summary>
/// A billboard in the world showing a picture from the web: on start the picture at <see cref="URI"/> is fetched
/// and, once it has arrived, shown on the object's renderer in a new material of <see cref="shader"/>. Until then,
/// or when it never comes, the object keeps its own material.
/// </summary>
public sealed class MyAdDisp : Behaviour
{
    public string URI = "/pelvane/ads/night.png";

    public string shader = Shaders.Unlit;

    protected override void Start() => StartCoroutine(FetchImage());

    private IEnumerator FetchImage()
    {
        using WebCall call = WebCall.Get(URI).Limit(AdCatalogue.MaxImageBytes, AdCatalogue.DownloadTimeout);
        yield return call.Send();
        if (call.Error is { } error)
        {
            Log.Info(error);
            yield break;
        }
        Texture2D? image = TextureFiles.Decode(call.Data, "MyAdDisp", AdCatalogue.MaxImagePixels, out string why);
        if (image is null)
        {
            Log.Info(why);
            yield break;
        }
        if (GetComponent<Renderer>() is not { } renderer) yield break;
        renderer.material = new Material(shader) { mainTexture = image };
        Log.Info("ok");
    }
}
