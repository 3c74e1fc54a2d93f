using System.Numerics;
using Pelvane.Engine;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Multiplayer;

/// <summary>
/// Puts the owner's look on every copy of a car in a room: body, wheel design, ride height, camber and track
/// width. The owner sends its stored choices at start; each time a new copy appears anywhere in the room, the
/// owner sends the whole look (and the paint) again once. Wheels 0 and 2 sit on the +x side.
/// </summary>
[ExecutionOrder(-90)]
public sealed class TuneSetterOnline : Behaviour
{
    public CarmainOnline? cm;
    public float pmaxs, pslip, pstr;
    public bool skinmesh;
    public bool bodytune;
    public bool turbo;
    public GameObject? nomal, tuned;
    public GameObject?[] wheel = Array.Empty<GameObject?>();
    public Material[] material = Array.Empty<Material>();
    public ChangeColorOnline[] changecolor = Array.Empty<ChangeColorOnline>();
    public bool tunedMode;
    public NetworkView? view;

    /// <summary>The body digit (0 normal, 1 tuned) and the wheel digit the owner sends.</summary>
    public int tune_num, m_num;

    /// <summary>A new copy of this car appeared somewhere in the room: the owner sends its look again.</summary>
    public bool added;

    // Where the bodies, the brake lamp and the wheels were built: every look call is measured from there.
    private Vector3 _normalBase, _tunedBase, _brakeBase;
    private readonly Vector3[] _wheelBase = new Vector3[4];
    private bool _basesTaken;

    /// <summary>The car's own setup, which the plate holder reads to follow the body shown.</summary>
    private TuneSetter? _setup;

    /// <summary>Bounds of what another player's call may do to a car's look (metres, degrees): far past the garage's range.</summary>
    public const float MaxOffset = 1f, MaxCamber = 45f;

    private bool IsMine => view is null || view.IsMine;

    protected override void Start()
    {
        CopyFromSetup();
        view ??= GetComponent<NetworkView>();
        cm ??= GetComponent<CarmainOnline>();
        TakeBases();
        // Pop-up lamps fold with the body shown, on every copy from the start.
        if (skinmesh && cm is not null) cm.skm = nomal?.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (IsMine) StartOwnLook();
        else Send(RoomCallNames.NewCar);
    }

    /// <summary>The body, wheel and performance settings of the car's own setup.</summary>
    private void CopyFromSetup()
    {
        TuneSetter? setup = _setup = GetComponent<TuneSetter>();
        if (setup is null) return;
        pmaxs = setup.pmaxs;
        pslip = setup.pslip;
        pstr = setup.pstr;
        skinmesh = setup.skinmesh;
        bodytune = setup.bodytune;
        turbo = setup.turbo;
        nomal = setup.nomal;
        tuned = setup.tuned;
        wheel = setup.wheel;
        material = setup.material;
    }

    private void TakeBases()
    {
        if (_basesTaken) return;
        _basesTaken = true;
        if (nomal is not null) _normalBase = nomal.transform.localPosition;
        if (tuned is not null) _tunedBase = tuned.transform.localPosition;
        if (cm?.tlight is { } brake) _brakeBase = brake.transform.localPosition;
        for (int i = 0; i < wheel.Length && i < 4; i++)
            if (wheel[i] is { } w) _wheelBase[i] = w.transform.localPosition;
    }

    private void StartOwnLook()
    {
        if (wheel.Length == 0) Log.Error("No Wheel Material");
        int n = ProgressStore.GetInt(StoreKeys.ChosenCar);
        string key = StoreKeys.CarLookBase + n;
        int body = 0;
        if (ProgressStore.HasKey(key))
        {
            string record = ProgressStore.GetString(key);
            int w = record.Length > 1 ? record[1] - '0' : -1;
            if (w >= 0 && w < material.Length)
            {
                Send(RoomCallNames.SetWheel, w);
                m_num = w;
            }
            SetShakou(StoredRideHeight);
            SetCamber(StoredCamber);
            SetWidth(StoredWidth);
            body = record.Length > 0 ? record[0] - '0' : 0;
        }
        else
        {
            ProgressStore.SetString(key, PaintCode.FreshRecord);
        }
        tune_num = body;
        if (bodytune) Send(RoomCallNames.SetTune, tune_num);
        if (skinmesh && cm is not null)
        {
            GameObject? shown = body == 1 && tuned is not null ? tuned : nomal;
            cm.skm = shown?.GetComponentInChildren<SkinnedMeshRenderer>(true);
        }
    }

    private static int Chosen => ProgressStore.GetInt(StoreKeys.ChosenCar);
    private static float StoredRideHeight => ProgressStore.GetFloat(StoreKeys.RideHeightBase + Chosen);
    private static float StoredCamber => ProgressStore.GetFloat(StoreKeys.CamberBase + Chosen);
    private static float StoredWidth => ProgressStore.GetFloat(StoreKeys.WidthBase + Chosen);

    protected override void Update()
    {
        if (!added || !IsMine) return;
        Send(RoomCallNames.SetTune, tune_num, m_num);
        foreach (ChangeColorOnline part in changecolor)
            if (part != null) part.SendColor();
        added = false;
        float height = StoredRideHeight, width = StoredWidth;
        Send(RoomCallNames.SetShakou, height);
        Send(RoomCallNames.SetCamber, StoredCamber);
        Send(RoomCallNames.SetWidth, width);
        // The echoes put the owner's own copy back where it is now.
        SetShakou(-height);
        SetWidth(-width);
    }

    private void Send(string name, params RoomValue[] args) => view?.RPC(name, args);

    // ---- room calls ----------------------------------------------------------------------------------

    [RoomCall]
    public void NewCar() => added = true;

    /// <summary>1: the tuned body with its performance (and turbo); 0: the normal body.</summary>
    [RoomCall]
    public void SetTune(int tune)
    {
        Log.Info("tune :" + tune);
        if (!ShowBody(tune) || tune != 1 || cm is null) return;
        cm.maxs += pmaxs;
        cm.slip += (int)pslip;
        cm.str += pstr;
        cm.turbo = turbo;
        cm.GetSoundSource();
    }

    /// <summary>The body (1 tuned, 0 normal) and the wheel design, without performance: a look for a new copy.</summary>
    [RoomCall]
    public void SetTune(int tune, int wheelDesign)
    {
        ShowBody(tune);
        SetWheel(wheelDesign);
    }

    private bool ShowBody(int tune)
    {
        if (tune == 1 && tuned is not null)
        {
            tuned.SetActive(true);
            nomal?.SetActive(false);
            tunedMode = true;
        }
        else if (tune == 0)
        {
            nomal?.SetActive(true);
            tuned?.SetActive(false);
            tunedMode = false;
        }
        else return false;
        if (_setup is not null) _setup.tunedMode = tunedMode;
        if (skinmesh && cm is not null) cm.skm = (tunedMode ? tuned : nomal)?.GetComponentInChildren<SkinnedMeshRenderer>(true);
        return true;
    }

    /// <summary>Every wheel gets design <paramref name="m"/>; a number outside the designs changes nothing.</summary>
    [RoomCall]
    public void SetWheel(int m)
    {
        if (m < 0 || m >= material.Length) return;
        Material design = material[m];
        foreach (GameObject? w in wheel)
        {
            if (w is null) continue;
            foreach (MeshRenderer r in w.GetComponentsInChildren<MeshRenderer>(true))
            {
                Material[] mats = r.materials;
                if (mats.Length > 1) mats[1] = design;
                else if (mats.Length == 1) mats[0] = design;
                r.materials = mats;
            }
        }
    }

    /// <summary>
    /// Ride height: the bodies and the brake lamp sit <paramref name="diff"/> above where they were built. Taken
    /// from the built place, not added: the owner sends it again for every new copy, and the copies that had it
    /// already must not rise twice.
    /// </summary>
    [RoomCall]
    public void SetShakou(float diff)
    {
        if (!float.IsFinite(diff)) return;
        diff = Math.Clamp(diff, -MaxOffset, MaxOffset);
        TakeBases();
        var up = new Vector3(0f, diff, 0f);
        if (nomal is not null) nomal.transform.localPosition = _normalBase + up;
        if (tuned is not null) tuned.transform.localPosition = _tunedBase + up;
        if (cm?.tlight is { } brake) brake.transform.localPosition = _brakeBase + up;
    }

    /// <summary>Camber, degrees: the wheels' tops lean in by <paramref name="angle"/>.</summary>
    [RoomCall]
    public void SetCamber(float angle)
    {
        if (!float.IsFinite(angle)) return;
        angle = Math.Clamp(angle, -MaxCamber, MaxCamber);
        for (int i = 0; i < wheel.Length && i < 4; i++)
            if (wheel[i] is { } w) w.transform.localEulerAngles = new Vector3(-angle, i % 2 == 0 ? 90f : -90f, 0f);
    }

    /// <summary>Track width: wheels 0 and 2 sit <paramref name="widthDiff"/> further out along +x, 1 and 3 along -x.</summary>
    [RoomCall]
    public void SetWidth(float widthDiff)
    {
        if (!float.IsFinite(widthDiff)) return;
        widthDiff = Math.Clamp(widthDiff, -MaxOffset, MaxOffset);
        TakeBases();
        for (int i = 0; i < wheel.Length && i < 4; i++)
            if (wheel[i] is { } w) w.transform.localPosition = _wheelBase[i] + new Vector3(i % 2 == 0 ? widthDiff : -widthDiff, 0f, 0f);
    }

    // The paint travels on the car's identity; each painted part takes it.

    [RoomCall]
    public void SetColor(string code)
    {
        foreach (ChangeColorOnline part in changecolor)
            if (part != null) part.SetColor(code);
    }

    [RoomCall]
    public void SetEmmisionNet(int x)
    {
        foreach (ChangeColorOnline part in changecolor)
            if (part != null) part.SetEmmisionNet(x);
    }
}
