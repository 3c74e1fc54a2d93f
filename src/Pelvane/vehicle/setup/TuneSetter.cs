using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// A car's setup: the normal or the tuned body (the tuned one adds driving performance and may bring a turbo),
/// the wheel design, ride height, camber and track width. A driving car applies the stored choices for the chosen
/// car when it starts; on the garage stand the garage drives the same operations to preview them.
/// Wheels 0 and 2 sit on the +x side, 1 and 3 on the -x side.
/// </summary>
[ExecutionOrder(-90)]
public sealed class TuneSetter : Behaviour
{
    public Carmain? cm;
    public float pmaxs, pslip, pstr;
    public bool skinmesh;
    public bool bodytune;
    public bool turbo;
    public bool garage;

    /// <summary>
    /// Shows the car as built and reads no stored choice: the computer's car, whose number is not the player's
    /// chosen one, so the records under "dcar" are not its own.
    /// </summary>
    public bool factoryLook;

    public GameObject? nomal, tuned;
    public GameObject?[] wheel = Array.Empty<GameObject?>();
    public Material[] material = Array.Empty<Material>();
    public ChangeColor[] changecolor = Array.Empty<ChangeColor>();
    public Vector3 nombasePos, tunbasePos;
    public Vector3[] wheelpos = new Vector3[4];
    public bool tunedMode;

    /// <summary>The body digit the start applied (0 normal, 1 tuned).</summary>
    public int bodyDigit { get; private set; }

    protected override void Start()
    {
        if (wheel.Length == 0) Log.Error("No Wheel Material");
        if (garage) return;
        if (factoryLook)
        {
            // As built: the normal body, and its pop-up lamps follow the head lights.
            cm = GetComponent<Carmain>();
            FitLampMesh(0);
            return;
        }

        int n = ProgressStore.GetInt(StoreKeys.ChosenCar);
        GetBasePos(n);
        string key = StoreKeys.CarLookBase + n;
        int body = 0;
        if (ProgressStore.HasKey(key))
        {
            string record = ProgressStore.GetString(key);
            body = record.Length > 0 ? record[0] - '0' : 0;
            int wheelDigit = record.Length > 1 ? record[1] - '0' : -1;
            if (wheelDigit >= 0 && wheelDigit < material.Length) SetWheel(material[wheelDigit]);
            SetShakou(ProgressStore.GetFloat(StoreKeys.RideHeightBase + n));
            SetCamber(ProgressStore.GetFloat(StoreKeys.CamberBase + n));
            SetWidth(ProgressStore.GetFloat(StoreKeys.WidthBase + n));
        }
        else
        {
            ProgressStore.SetString(key, PaintCode.FreshRecord);
        }
        bodyDigit = body;

        cm = GetComponent<Carmain>();
        if (bodytune) SetTune(body);
        FitLampMesh(body);
    }

    /// <summary>A pop-up lamp body hands its skinned mesh to the car, whose lamp state it then takes.</summary>
    private void FitLampMesh(int body)
    {
        if (!skinmesh || cm is null) return;
        GameObject? shown = body == 1 && tuned is not null ? tuned : nomal;
        cm.skm = shown?.GetComponentInChildren<SkinnedMeshRenderer>(true);
        cm.LightOnOff();
        cm.LightOnOff();
    }

    /// <summary>1: the tuned body (and its performance on a driving car); 0: the normal body; anything else: nothing.</summary>
    public void SetTune(int tune)
    {
        Log.Info("tune :" + tune);
        if (tune == 1)
        {
            tuned?.SetActive(true);
            nomal?.SetActive(false);
            tunedMode = true;
            if (cm is null) return;
            cm.maxs += pmaxs;
            cm.slip += (int)pslip;
            cm.str += pstr;
            cm.turbo = turbo;
            cm.GetSoundSource();
        }
        else if (tune == 0)
        {
            nomal?.SetActive(true);
            tuned?.SetActive(false);
            tunedMode = false;
        }
    }

    /// <summary>Every wheel gets the design <paramref name="m"/> on its rim.</summary>
    public void SetWheel(Material m)
    {
        foreach (GameObject? w in wheel)
        {
            if (w is null) continue;
            foreach (MeshRenderer r in w.GetComponentsInChildren<MeshRenderer>(true))
            {
                Material[] mats = r.materials;
                if (mats.Length > 1) mats[1] = m;
                else if (mats.Length == 1) mats[0] = m;
                r.materials = mats;
            }
        }
    }

    /// <summary>Ride height: the bodies sit <paramref name="diff"/> above where they were built.</summary>
    public void SetShakou(float diff)
    {
        if (nomal is not null) nomal.transform.localPosition = nombasePos + new Vector3(0f, diff, 0f);
        if (tuned is not null) tuned.transform.localPosition = tunbasePos + new Vector3(0f, diff, 0f);
        if (!garage && cm?.tlight is { } brake) brake.transform.localPosition += new Vector3(0f, diff, 0f);
    }

    /// <summary>Camber, degrees: the wheels' tops lean in by <paramref name="angle"/>.</summary>
    public void SetCamber(float angle)
    {
        for (int i = 0; i < wheel.Length && i < 4; i++)
            if (wheel[i] is { } w) w.transform.localEulerAngles = new Vector3(-angle, IsPlusX(i) ? 90f : -90f, 0f);
    }

    /// <summary>Track width: each wheel moves <paramref name="widthDiff"/> outwards from where it was built.</summary>
    public void SetWidth(float widthDiff)
    {
        for (int i = 0; i < wheel.Length && i < 4 && i < wheelpos.Length; i++)
            if (wheel[i] is { } w) w.transform.localPosition = wheelpos[i] + new Vector3(IsPlusX(i) ? widthDiff : -widthDiff, 0f, 0f);
    }

    /// <summary>Records the built positions, so every offset is measured from them.</summary>
    public void GetBasePos(int dcar)
    {
        if (nomal is not null) nombasePos = nomal.transform.localPosition;
        if (tuned is not null) tunbasePos = tuned.transform.localPosition;
        if (wheelpos.Length < 4) wheelpos = new Vector3[4];
        for (int i = 0; i < wheel.Length && i < 4; i++)
            if (wheel[i] is { } w) wheelpos[i] = w.transform.localPosition;
    }

    private static bool IsPlusX(int i) => i % 2 == 0;
}
