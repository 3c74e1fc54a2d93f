using System.Collections;
using Pelvane.Engine;
using Pelvane.Engine.Assets;
using Pelvane.Platform;

namespace Pelvane.Content.Cars;

/// <summary>
/// The sample car model from the game's server: downloads the model text, builds it from a UTF-8 stream, then
/// puts the sample's texture on every part. The model stands where this object is. Both downloads are bounded,
/// and the text is built only once it has arrived whole: the frame never waits for the network.
/// </summary>
public sealed class ObjFromStream : Behaviour
{
    public const string ModelAddress = "/pelvane/mod/carry.obj", TextureAddress = "/pelvane/mod/carry.png";

    public static readonly TimeSpan ModelTime = TimeSpan.FromSeconds(60), TextureTime = TimeSpan.FromSeconds(60);
    public const long MaxTextureBytes = 16L * 1024 * 1024, MaxTexturePixels = 4096L * 4096;

    public string modelAddress = ModelAddress;
    public string textureAddress = TextureAddress;

    /// <summary>The built model once it is there.</summary>
    public GameObject? model;

    public Texture2D? texture;

    /// <summary>Why the model could not be shown, or null.</summary>
    public string? error;

    /// <summary>The model and its texture arrived (or failed): nothing more will happen.</summary>
    public bool done;

    protected override void Start() => StartCoroutine(Fetch());

    private IEnumerator Fetch()
    {
        using (WebCall call = WebCall.Get(modelAddress).Limit(LoadCarModel.Limits.maxFileChars, ModelTime))
        {
            yield return call.Send();
            if (call.IsNetworkError || call.IsHttpError)
            {
                Finish(call.Error ?? "download failed");
                yield break;
            }
            // The text's UTF-8 bytes as they came, so that part names in any language survive.
            ObjLoadResult built = ObjLoader.Load(new MemoryStream(call.Data, false), "carry", null, LoadCarModel.Limits);
            if (built.model is not { } m)
            {
                Finish(built.error ?? "the model could not be built");
                yield break;
            }
            model = m;
            m.transform.SetParent(transform, false);
        }

        Log.Info("waiting texture");
        using (WebCall call = WebCall.Get(textureAddress).Limit(MaxTextureBytes, TextureTime))
        {
            yield return call.Send();
            if (call.IsNetworkError || call.IsHttpError)
            {
                Finish(call.Error ?? "download failed");
                yield break;
            }
            texture = TextureFiles.Decode(call.Data, "carry", MaxTexturePixels, out string why);
            if (texture is null)
            {
                Finish(why);
                yield break;
            }
        }
        if (model)
        {
            foreach (Transform part in model!.transform.children)
            {
                if (part.GetComponent<Renderer>() is not { } renderer) continue;
                foreach (Material m in renderer.materials) m.SetTexture("_MainTex", texture);
            }
        }
        Log.Info("ok");
        done = true;
    }

    private void Finish(string why)
    {
        error = why;
        Log.Error(why);
        done = true;
    }
}
