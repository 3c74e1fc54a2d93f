using System.Collections;
using Pelvane.Engine;
using Pelvane.Engine.Assets;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Content.Cars;

/// <summary>
/// Puts a player-made car model (a Wavefront OBJ file with its material library and textures) on a prepared car
/// and reads its part names: the four wheels, the hit box, the four lamps, a pop-up lamp and three performance
/// markers (see <see cref="SetModel"/>). The chosen path is kept under "modcarpath", so the same model comes back
/// in the garage and in every race of the model slot. Models are other people's files: every load is bounded
/// (<see cref="Limits"/>), only regular files are opened, and the files a model names stay in its folder.
/// </summary>
public sealed partial class LoadCarModel : Behaviour
{
    public const string FrontRightWheelWord = "FRWHEEL", FrontLeftWheelWord = "FLWHEEL", RearRightWheelWord = "RRWHEEL",
        RearLeftWheelWord = "RLWHEEL", PopupLightWord = "POPUPLIGHT", HitBoxWord = "HITBOX", FrontRightLightWord = "FRLIGHT",
        FrontLeftLightWord = "FLLIGHT", RearRightLightWord = "RRLIGHT", RearLeftLightWord = "RLLIGHT",
        PerformanceWord = "PERFORMANCE", TopSpeedWord = "MAXS", BrakeWord = "BRAKE", SteerWord = "STEER";

    /// <summary>The name a lamp mask has beside its model: car.obj → car_lm.png.</summary>
    public const string LampMaskSuffix = "_lm.png";

    public const string FileMissingError = "File doesn't exist.", NotObjError = "File is not .obj file.";

    /// <summary>
    /// What a car model may be: far more than any drivable car needs, small enough that a broken or hostile file
    /// is refused long before it takes the machine's memory.
    /// </summary>
    public static ObjLoadOptions Limits { get; set; } = new()
    {
        maxFileChars = 64L * 1024 * 1024,
        maxVertices = 2_000_000,
        maxTriangles = 2_000_000,
        maxParts = 2_000,
        maxMaterials = 1_000,
        maxTextures = 64,
        maxTextureBytes = 64L * 1024 * 1024,
        maxTexturePixels = 8192L * 8192,
        maxDecodedTextureBytes = 512L * 1024 * 1024,
    };

    /// <summary>Largest lamp mask file and picture.</summary>
    public const long MaxLampMaskBytes = 64L * 1024 * 1024, MaxLampMaskPixels = 8192L * 8192;

    // Parts of the prepared car, wired when it is built.
    public Transform? loadCenter;
    public Transform? fr, fl, frmodel, flmodel, rr, rl;
    public SphereCollider? wheelSphereFR, wheelSphereFL, wheelSphereRR, wheelSphereRL;
    public Transform? lightFR, lightFL, lightRR, lightRL;
    public BoxCollider? hitCheck, carVolume;
    public Text? logText;
    public Rigidbody? rb;
    public GameObject? popupLightObj;

    /// <summary>
    /// On the garage's stand: the garage scene is already open, so a load that fails only says why (in
    /// <see cref="error"/>) instead of opening the garage, and a slot without a model simply stays empty.
    /// </summary>
    public bool garage;

    public GameObject? loadedObject;
    public List<Transform> modelChildren = new();
    public List<Transform> wheelmodels = new();
    public Carmain? cm;
    public string objPath = "";
    public string error = "";

    /// <summary>What the last load found.</summary>
    public CheckList? check;

    /// <summary>The lamp mask of the model on the car, if it has one: the parts glow through it with the lights on.</summary>
    public Texture2D? lampMask;

    /// <summary>Raised after a model was put on the car, with its report.</summary>
    public event Action<LoadCarModel, CheckList>? Loaded;

    protected override void Start()
    {
        ReleaseMemory();
        cm = GetComponent<Carmain>();
        if (cm is not null) cm.loadCarModel = this;
        rb ??= GetComponent<Rigidbody>();
        if (ProgressStore.HasKey(StoreKeys.ModCarPath)) LoadModel();
        else if (!garage) SceneManager.LoadScene("garage");
    }

    /// <summary>
    /// The file picker of a car model: OBJ files first, every file on request, no shortcuts, temporary files or
    /// archives listed, and a link to the users' folders (C:\Users on Windows, /home elsewhere).
    /// </summary>
    public static FilePickerOptions PickerOptions()
    {
        var options = new FilePickerOptions
        {
            title = "Load Files and Folders",
            confirmText = "Load",
            cancelText = Language.Pick("キャンセル", "Cancel"),
            allowMultiple = true,
            allFilesFilter = true,
            texts = Platform.PickerTexts.Current(),
        };
        options.filters.Add(new FileFilter("WavefrontObject", ".obj"));
        options.hiddenExtensions.AddRange(new[] { ".lnk", ".tmp", ".zip", ".rar", ".exe" });
        string users = OperatingSystem.IsWindows() ? "C:\\Users" : "/home";
        options.quickLinks.Add(new("Users", users));
        // The picker shows only the links it is given: keep the player's usual folders beside the users' one.
        foreach (var link in FilePicker.DefaultQuickLinks(options.texts))
            if (link.Value != users) options.quickLinks.Add(link);
        return options;
    }

    /// <summary>The garage's model button: the player picks a model file; a confirmed choice is kept and loaded.</summary>
    public IEnumerator ShowLoadDialogCoroutine()
    {
        // Made again as it opens, so the picker speaks the language the player has now.
        FilePickerResult pick = FilePicker.Show(PickerOptions());
        yield return pick;
        if (pick.cancelled || pick.path is not { } chosen) yield break;
        ProgressStore.SetString(StoreKeys.ModCarPath, chosen);
        LoadModel();
    }

    /// <summary>Loads the model the player chose ("modcarpath") onto the car, replacing the one there.</summary>
    public void LoadModel()
    {
        string path = ProgressStore.GetString(StoreKeys.ModCarPath);
        objPath = path;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Fail(FileMissingError);
            return;
        }
        if (!path.Contains(".obj", StringComparison.Ordinal))
        {
            Fail(NotObjError);
            return;
        }

        RemoveModel();
        ReleaseMemory();
        ObjLoadResult built = ObjLoader.Load(path, Limits);
        if (built.model is not { } model)
        {
            Fail(built.error ?? FileMissingError);
            return;
        }
        loadedObject = model;
        if (rb is not null) rb.constraints = RigidbodyConstraints.FreezeAll;

        string maskPath = path[..^4] + LampMaskSuffix;
        Texture2D? mask = File.Exists(maskPath) ? LoadTexture(maskPath) : null;
        SetModel(model, mask);
    }

    private void Fail(string why)
    {
        error = why;
        Log.Error(why);
        // The report label says why nothing is on the car rather than keeping the last model's findings.
        if (logText is not null) logText.text = "<color=#FF0000>Error!</color>  " + why;
        if (!garage) SceneManager.LoadScene("garage");
    }

    /// <summary>Takes the model off the car: the model and every wheel moved under the car's wheels.</summary>
    private void RemoveModel()
    {
        if (loadedObject is not null) Destroy(loadedObject);
        foreach (Transform wheel in wheelmodels)
            if (wheel) Destroy(wheel.gameObject);
        wheelmodels.Clear();
        modelChildren.Clear();
        loadedObject = null;
        popupLightObj = null;
        lampMask = null;
    }

    /// <summary>
    /// A picture file as a new texture; null (with the reason in the log) when there is no such file, it is not a
    /// regular file, or it is too large or not a picture.
    /// </summary>
    public Texture2D? LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error("指定の画像ファイルが存在しません: " + path);
            return null;
        }
        try
        {
            if (!FileKinds.IsRegular(path, out string kind)) throw new IOException("the lamp mask " + kind);
            byte[]? data;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read)) data = TextureFiles.ReadBounded(stream, MaxLampMaskBytes);
            if (data is null) throw new IOException($"the lamp mask is larger than {MaxLampMaskBytes >> 20} MB");
            Texture2D? texture = TextureFiles.Decode(data, Path.GetFileNameWithoutExtension(path), MaxLampMaskPixels, out string why);
            if (texture is null) Log.Error($"{path}: {why}");
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Lets the car go after a model was put on it.</summary>
    public void CancelFreez()
    {
        if (rb is not null) rb.constraints = RigidbodyConstraints.None;
    }

    /// <summary>
    /// The car's light switch: the pop-up lamp shows with the lights on; the parts glow white through the lamp
    /// mask with the lights on and not at all with them off.
    /// </summary>
    public void MODLight(bool s)
    {
        if (popupLightObj is not null) popupLightObj.SetActive(s);
        // Without a mask every part would glow all over: the model keeps its own materials then.
        if (lampMask is null) return;
        Color glow = s ? Color.white : Color.black;
        foreach (Transform part in modelChildren)
        {
            if (!part || part.GetComponent<Renderer>() is not { } renderer) continue;
            foreach (Material m in renderer.materials)
            {
                m.EnableKeyword("_EMISSION");
                m.SetColor("_EmissionColor", glow);
            }
        }
    }

    /// <summary>Large models leave a lot behind: collect it before and after a load.</summary>
    private static void ReleaseMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
    }
}
