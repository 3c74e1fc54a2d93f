using System.Collections;
using System.Numerics;
using Pelvane.Assets;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.Assets;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Content;

/// <summary>
/// Puts a player-made model into a stage: a Wavefront OBJ file chosen on this computer (with its material library
/// and textures), or an OBJ text and one PNG texture from a web address. The model's parts (each object or group of
/// the file on its own, however many share a name) become parts of the stage by the upper-case words in their names (case-sensitive, each word tested on its own, in this order):
/// "WALL", "ROAD" and "DIRT" get mesh colliders with the wall, road and dirt surfaces; "MIZOHIT", "DOKO" and
/// "INBETA" become hidden trigger zones tagged "mizo", "Doko" and "Sora"; "SECTION" becomes a hidden section start
/// gate with its chime; "RIGIDBODY" a loose object the car can push; "INVISIBLE" is not drawn; "STARTPOS" places
/// the player's car (facing the first "DIRECTION" part) and both are removed.
/// <para>
/// The last downloaded texture is kept in one cache file in the player's data folder, so loading the same web stage
/// again (a retry) does not fetch it again.
/// </para>
/// </summary>
public sealed class LoadStageModel : Behaviour, IStageModelLoader
{
    public const string WallWord = "WALL", RoadWord = "ROAD", DirtWord = "DIRT", GutterWord = "MIZOHIT", DokoWord = "DOKO",
        InbetaWord = "INBETA", SectionWord = "SECTION", LooseWord = "RIGIDBODY", InvisibleWord = "INVISIBLE", StartWord = "STARTPOS",
        DirectionWord = "DIRECTION";

    /// <summary>The sample stage model on the game's server (add ".obj" and ".png").</summary>
    public const string SampleAddress = "/pelvane/stage/sample";

    /// <summary>Largest stage texture taken from the web (width × height).</summary>
    public const long MaxTexturePixels = 4096L * 4096;

    /// <summary>Largest model text taken from the web: the model loader's own limit, so nothing longer is ever held.</summary>
    public static long MaxModelBytes { get; set; } = ObjLoadOptions.Default.maxFileChars;

    /// <summary>Largest stage texture file taken from the web: a 4096² PNG that packs poorly, with room to spare.</summary>
    public static long MaxTextureFileBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>The time a model text may take to arrive: as long as the stage waits for it before its countdown.</summary>
    public static readonly TimeSpan ModelDownloadTime = TimeSpan.FromMinutes(2);

    /// <summary>The memory all stage models of one stage may take in decoded textures: four of the largest a model may have.</summary>
    public const long SceneTextureBytes = 1024L * 1024 * 1024;

    /// <summary>
    /// The decoded textures of this stage's models so far (files and web textures alike): a stage text can load
    /// model after model, and each is refused once their textures together would pass <see cref="SceneTextureBytes"/>.
    /// The stage's loader lives as long as the stage scene, so the budget is the scene's.
    /// </summary>
    public TextureBudget textures = new(SceneTextureBytes);

    /// <summary>The time the texture may take to arrive; the model is driven untextured until it does.</summary>
    public static readonly TimeSpan TextureDownloadTime = TimeSpan.FromSeconds(60);

    /// <summary>Surfaces of the model's walls, road and dirt.</summary>
    public PhysicMaterial wall = Materials.Barrier;
    public PhysicMaterial tire = Materials.Tarmac;
    public PhysicMaterial dirt = Materials.Verge;

    /// <summary>The chime of the model's section gates (the game's gate chime when not set).</summary>
    public AudioClip? buzz;

    /// <summary>The stage's race start, whose car is the player's.</summary>
    public StartCtrl? _startctrl;

    /// <summary>The cache file of the last downloaded stage texture, once one was downloaded in this run of the game.</summary>
    public static string? cachePath;

    /// <summary>The address of the texture the cache file holds.</summary>
    public static string? cacheFileName;

    private (Vector3 at, Vector3? faceTo)? _pendingStart;

    /// <summary>Where the last model put the player's car, kept on it while the model's colliders join.</summary>
    private (Vector3 at, Vector3? faceTo)? _start;

    /// <summary>The models built by this loader (files and web models alike), for their colliders' progress.</summary>
    private readonly List<GameObject> _models = new();
    private int _downloads;

    private readonly List<(string url, string reason)> _failed = new();

    /// <summary>Web stage models whose text has not arrived and been built yet.</summary>
    public int pendingDownloads => _downloads;

    /// <summary>
    /// Some model's road, wall or dirt is not wholly in the physics world yet: a large model's triangles are built
    /// on a worker thread and join over several frames after the model is set up.
    /// </summary>
    public bool collidersJoining
    {
        get
        {
            _models.RemoveAll(m => !m);
            foreach (GameObject m in _models)
                foreach (MeshCollider c in m.GetComponentsInChildren<MeshCollider>())
                    if (c.joining) return true;
            return false;
        }
    }

    /// <summary>The web stage models that could not be loaded (download or model text), oldest first.</summary>
    public IReadOnlyList<(string url, string reason)> failedDownloads => _failed;

    /// <summary>The cache file's place: in the player's data folder.</summary>
    public static string CacheFile => Path.Combine(DataFolder.Path, "cache", "tmptexture.png");

    /// <summary>
    /// Builds the stage model in the file at <paramref name="path"/> and sets up its parts; null (with the reason in the
    /// log) when there is no such file, the path does not name an ".obj" file, or the file cannot be read as a model.
    /// The game's time runs again (time scale 1) in every case: the file choice paused it.
    /// </summary>
    public GameObject? LoadModel(string path)
    {
        ReleaseMemory();
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Error("File doesn't exist.");
            Time.timeScale = 1f;
            return null;
        }
        if (!path.Contains(".obj", StringComparison.Ordinal))
        {
            Log.Error("File is not .obj file.");
            Time.timeScale = 1f;
            return null;
        }
        Log.Info("obj file was found ");
        ObjLoadResult built = ObjLoader.Load(path, new ObjLoadOptions { textureBudget = textures });
        Time.timeScale = 1f;
        if (built.model is null) return null;
        SetUpComponent(built.model);
        _models.Add(built.model);
        return built.model;
    }

    /// <summary>
    /// A stage model from the web address <paramref name="url"/> (without extension: the model is url + ".obj", its
    /// texture url + ".png"). Returns the model's object at once, at the origin, for the stage to place; the parts
    /// are built under it when the text has arrived. Null only for an address the game does not fetch.
    /// </summary>
    public GameObject? LoadFromURL(string url) => BeginLoadFromURL(url)?.model;

    /// <summary>As <see cref="LoadFromURL"/>, with a handle that tells when the parts are there.</summary>
    public StageModelDownload? BeginLoadFromURL(string url)
    {
        url = url.Trim();
        if (!Fetchable(url))
        {
            Log.Error($"stage model: \"{url}\" is not a web address the game loads from");
            return null;
        }
        string name = url.TrimEnd('/');
        name = name[(name.LastIndexOf('/') + 1)..];
        var root = new GameObject(name.Length > 0 ? name : "stagemodel");
        var download = new StageModelDownload(root, url);
        _models.Add(root);
        _downloads++;
        WebCall.Get(url + ".obj").Limit(MaxModelBytes, ModelDownloadTime).OnComplete(call =>
        {
            // The parts are built (or the load has failed) before the count drops: a stage that waits for the count
            // finds the model complete, with the car on its start mark.
            try
            {
                Arrived(download, call);
            }
            catch (Exception e)
            {
                Log.Exception(e, "stage model " + url);
                download.Finish(Language.Pick("モデルを組み立てられませんでした: ", "the model could not be set up: ") + e.Message);
            }
            finally
            {
                if (download.error is { } why) _failed.Add((url, why));
                _downloads--;
            }
        });
        return download;
    }

    /// <summary>Web paths of the game's server ("/pelvane/...") and http or https addresses; nothing else (no files, no other schemes).</summary>
    private static bool Fetchable(string url)
    {
        if (url.Length == 0 || url.Any(char.IsControl)) return false;
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? absolute) && !url.StartsWith('/'))
            return absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps;
        return !url.Contains(':', StringComparison.Ordinal) && !url.StartsWith("//", StringComparison.Ordinal);
    }

    private void Arrived(StageModelDownload download, WebCall call)
    {
        GameObject root = download.model;
        if (!root || this == null)
        {
            download.Finish("the stage was left before the model arrived");
            return;
        }
        if (call.IsNetworkError || call.IsHttpError)
        {
            Log.Error($"stage model {download.url}.obj: {call.Error}");
            download.Finish(call.Error ?? Language.Pick("ダウンロードに失敗しました", "download failed"));
            return;
        }
        ReleaseMemory();
        ObjLoadResult built = ObjLoader.Load(new MemoryStream(call.Data, false), root.name, null, new ObjLoadOptions { textureBudget = textures });
        if (built.model is null)
        {
            download.Finish(built.error);
            return;
        }
        // The parts go under the object the stage already placed, keeping their places in the model.
        foreach (Transform part in built.model.transform.children.ToArray()) part.SetParent(root.transform, false);
        EngineObject.Destroy(built.model);

        string texture = download.url + ".png";
        if (cachePath is not null && cacheFileName == CacheKey(texture) && File.Exists(cachePath))
            StartCoroutine(LoadImageFromCache(root, cachePath, download));
        else
            StartCoroutine(SetTexture(root, texture, download));
        SetUpComponent(root);
        download.Finish(null);
    }

    /// <summary>The key of a texture in the cache: its full address (a path is taken under the game's server).</summary>
    private static string CacheKey(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? absolute) && !url.StartsWith('/')) return absolute.AbsoluteUri;
        return ServerConfig.Address is { } server ? new Uri(server, url.TrimStart('/')).AbsoluteUri : url;
    }

    /// <summary>Downloads the stage texture, keeps it in the cache file and puts it on the model's parts.</summary>
    public IEnumerator SetTexture(GameObject model, string url) => SetTexture(model, url, null);

    private IEnumerator SetTexture(GameObject model, string url, StageModelDownload? download)
    {
        Log.Info("waiting texture");
        using WebCall call = WebCall.Get(url).Limit(MaxTextureFileBytes, TextureDownloadTime);
        string key = CacheKey(url);
        yield return call.Send();
        if (call.IsNetworkError || call.IsHttpError)
        {
            Log.Error($"{url}: {call.Error}");
            yield break;
        }
        Texture2D? texture = DecodeTexture(call.Data, Path.GetFileNameWithoutExtension(url), out string why);
        if (texture is null)
        {
            Log.Error($"{url}: {why}");
            yield break;
        }
        try
        {
            // The picture as it came, which the decoder has just read: the cache holds exactly what was downloaded.
            string file = CacheFile;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, call.Data);
            cachePath = file;
            cacheFileName = key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"stage texture not cached: {e.Message}");
        }
        if (!model) yield break;
        PutTexture(model, texture);
        if (download is not null) download.texture = texture;
    }

    /// <summary>Puts the cached stage texture on the model's parts.</summary>
    public IEnumerator LoadImageFromCache(GameObject model, string cachePath) => LoadImageFromCache(model, cachePath, null);

    private IEnumerator LoadImageFromCache(GameObject model, string file, StageModelDownload? download)
    {
        Texture2D? texture = null;
        string why = "";
        try
        {
            // The cache is in the player's folder, but anything may have been put there: only a regular file is opened.
            if (!FileKinds.IsRegular(file, out string kind)) throw new IOException("the cache file " + kind);
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            byte[]? data = TextureFiles.ReadBounded(stream, 256L * 1024 * 1024);
            texture = data is null ? null : DecodeTexture(data, "tmptexture", out why);
            if (data is null) why = "the cache file is too large";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        if (texture is null)
        {
            Log.Error($"{file}: {why}");
            yield break;
        }
        yield return null;
        if (!model) yield break;
        PutTexture(model, texture);
        if (download is not null) download.texture = texture;
        Log.Info("load from cache");
    }

    /// <summary>A stage texture, decoded when it is within the size a stage texture may have and fits in the stage's budget.</summary>
    private Texture2D? DecodeTexture(byte[] data, string name, out string why)
    {
        long decoded = TextureFiles.DecodedBytes(data) ?? 0;
        if (decoded / 4 <= MaxTexturePixels && !textures.TryTake(decoded))
        {
            why = $"the texture does not fit in what is left of the {textures.bytes >> 20} MB the stage's models may use for textures";
            return null;
        }
        Texture2D? texture = TextureFiles.Decode(data, name, MaxTexturePixels, out why);
        if (texture is null && decoded / 4 <= MaxTexturePixels) textures.Give(decoded);
        return texture;
    }

    /// <summary>The texture as the main texture of every material of every direct child that draws.</summary>
    private static void PutTexture(GameObject model, Texture2D texture)
    {
        foreach (Transform part in model.transform.children)
        {
            if (part.GetComponent<Renderer>() is not { } renderer) continue;
            foreach (Material m in renderer.materials) m.SetTexture("_MainTex", texture);
        }
    }

    /// <summary>Turns the model's named parts into parts of the stage (the words listed on the class).</summary>
    public void SetUpComponent(GameObject model)
    {
        List<Transform> parts = model.transform.children.ToList();
        var removed = new HashSet<Transform>();
        foreach (Transform part in parts)
        {
            string n = part.name;
            GameObject go = part.gameObject;
            // Zones and loose objects sit at their own centre: the run checker tells a gutter's side from where the
            // zone is, and a loose object turns about its middle.
            if (HasAny(n, GutterWord, DokoWord, InbetaWord, SectionWord, LooseWord)) Recentre(go);
            Mesh? mesh = go.GetComponent<MeshFilter>()?.sharedMesh;

            if (n.Contains(WallWord, StringComparison.Ordinal)) Solid(go, mesh, wall, notices: true);
            if (n.Contains(RoadWord, StringComparison.Ordinal)) Solid(go, mesh, tire, notices: false);
            if (n.Contains(DirtWord, StringComparison.Ordinal)) Solid(go, mesh, dirt, notices: false);
            if (n.Contains(GutterWord, StringComparison.Ordinal)) Zone(go, mesh, "mizo");
            if (n.Contains(DokoWord, StringComparison.Ordinal)) Zone(go, mesh, "Doko");
            if (n.Contains(InbetaWord, StringComparison.Ordinal)) Zone(go, mesh, "Sora");
            if (n.Contains(SectionWord, StringComparison.Ordinal))
            {
                Zone(go, mesh, "Section");
                if (go.GetComponent<Section>() is null) go.AddComponent<Section>();
                var chime = go.AddComponent<AudioSource>();
                chime.playOnAwake = false;
                chime.volume = 0.2f;
                chime.pitch = 2f;
                chime.clip = buzz ?? SoundBank.Buzz;
            }
            if (n.Contains(LooseWord, StringComparison.Ordinal))
            {
                var hull = go.AddComponent<MeshCollider>();
                hull.convex = true;
                hull.sharedMesh = mesh;
                go.AddComponent<Rigidbody>();
            }
            if (n.Contains(InvisibleWord, StringComparison.Ordinal) && go.GetComponent<Renderer>() is { } hidden) hidden.enabled = false;
            if (n.Contains(StartWord, StringComparison.Ordinal) && !removed.Contains(part))
            {
                Vector3 at = Centre(part);
                Vector3? faceTo = null;
                foreach (Transform other in parts)
                {
                    if (other == part || removed.Contains(other) || !other.name.Contains(DirectionWord, StringComparison.Ordinal)) continue;
                    faceTo = Centre(other);
                    Remove(other, removed);
                    break;
                }
                PlaceCar(at, faceTo);
                Remove(part, removed);
            }
        }
        ReleaseMemory();
    }

    private static bool HasAny(string name, params string[] words) => words.Any(w => name.Contains(w, StringComparison.Ordinal));

    private static void Solid(GameObject go, Mesh? mesh, PhysicMaterial surface, bool notices)
    {
        if (mesh is null) return;
        var c = go.AddComponent<MeshCollider>();
        c.sharedMesh = mesh;
        c.material = surface;
        // A large model's triangles are built off the main thread and join over a few frames; the stage holds its
        // countdown until they are in (collidersJoining).
        c.joinOverFrames = true;
        // Nothing the run checker reacts to is a road or dirt surface; leaving them out keeps its overlap search short.
        c.triggerNotices = notices;
    }

    /// <summary>A trigger zone: the part's convex hull, not drawn, tagged. A part with several zone words gets one zone with the last tag.</summary>
    private static void Zone(GameObject go, Mesh? mesh, string tag)
    {
        go.tag = tag;
        if (go.GetComponent<Renderer>() is { } r) r.enabled = false;
        if (mesh is null) return;
        if (go.GetComponents<MeshCollider>().Any(c => c.isTrigger)) return;
        var zone = go.AddComponent<MeshCollider>();
        zone.convex = true;
        zone.isTrigger = true;
        zone.sharedMesh = mesh;
    }

    /// <summary>Moves a part's origin to the centre of its mesh, the mesh moving the other way: it stays where it was.</summary>
    private static void Recentre(GameObject go)
    {
        if (go.GetComponent<MeshFilter>()?.sharedMesh is not { vertexCount: > 0 } mesh) return;
        Vector3 c = mesh.bounds.center;
        if (c.LengthSquared() < 1e-12f) return;
        Vector3[] v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i] -= c;
        mesh.MarkChanged();
        go.transform.position = go.transform.TransformPoint(c);
    }

    /// <summary>The world position of the centre of a part's mesh (its box).</summary>
    private static Vector3 Centre(Transform part)
    {
        Mesh? mesh = part.GetComponent<MeshFilter>()?.sharedMesh;
        return part.TransformPoint(mesh?.bounds.center ?? Vector3.Zero);
    }

    private static void Remove(Transform part, HashSet<Transform> removed)
    {
        removed.Add(part);
        part.gameObject.SetActive(false);
        EngineObject.Destroy(part.gameObject);
    }

    /// <summary>Puts the player's car at the start, turned level toward <paramref name="faceTo"/> when given; later if the car is not there yet.</summary>
    private void PlaceCar(Vector3 at, Vector3? faceTo)
    {
        _start = (at, faceTo);
        Carmain? car = FindCar();
        if (car is null)
        {
            _pendingStart = (at, faceTo);
            return;
        }
        _pendingStart = null;
        Transform t = car.transform;
        Quaternion turn = t.rotation;
        if (faceTo is { } target)
        {
            Vector3 d = target - at;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f) turn = Quaternion.Euler(0f, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), 0f);
        }
        Rigidbody? rb = car.rb ?? car.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.position = at;
            rb.rotation = turn;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        else
        {
            t.SetPositionAndRotation(at, turn);
        }
        foreach (SmoothFollow follow in FindObjectsOfType<SmoothFollow>())
            if (follow.target == t) follow.Snap();
    }

    /// <summary>
    /// The player's car: the race start's, or, before the race start has run, the one it will take (the chosen car
    /// in its list), or the car the car placer named "car".
    /// </summary>
    private Carmain? FindCar()
    {
        if (_startctrl is not null)
        {
            if (_startctrl.cm) return _startctrl.cm;
            int n = ProgressStore.GetInt(StoreKeys.ChosenCar);
            if (n >= 66) n = 0;
            GameObject? mine = n >= 0 && n < _startctrl.car.Length ? _startctrl.car[n] : null;
            if (mine && mine!.GetComponent<Carmain>() is { } chosen) return chosen;
        }
        return GameObject.Find("car")?.GetComponent<Carmain>() is { } named && !named.auto ? named : null;
    }

    protected override void Update()
    {
        if (_pendingStart is { } start && FindCar() is not null) PlaceCar(start.at, start.faceTo);
        // The road under the start mark may not be in the world yet: the car is held on the mark until it is.
        else if (_start is { } mark && Physics.joiningMeshes > 0 && collidersJoining && FindCar() is not null) PlaceCar(mark.at, mark.faceTo);
    }

    /// <summary>Large models leave a lot behind: collect it before building and after setting up.</summary>
    private static void ReleaseMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
    }
}
