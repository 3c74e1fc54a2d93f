using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Multiplayer;

/// <summary>
/// Drives one car of an online room. Every client has a copy of every player's car; only the owner's copy
/// simulates (the room moves the others), and everything else the other players must see — lamps, brake lamp,
/// wings, chat — goes to every copy as a room call, which the sender runs too when the server echoes it.
/// The owner's copy also brings this player's input panel, cameras and effect camera.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class CarmainOnline : Behaviour, IGrippedCar, IDrivenCar
{
    // ---- per-car values of the template ----------------------------------------------------------
    public float maxs = 45f;
    public float b = 0.1f;
    public float str = 0.3f;
    public int slip = 1;
    public bool turbo;
    public bool auto;

    // ---- driving state ---------------------------------------------------------------------------
    public float speed;
    public float a;
    public int h = 1;
    public int back = 1;
    public int sliptime;
    public float lvec;
    public int mizo;
    public int ct;
    public int gt;
    public bool gyaa;
    public bool k;
    public float rl;
    public float vol;

    /// <summary>True while the head lamps are off.</summary>
    public bool lightstate;

    /// <summary>An input panel drives this car (the owner's panel has attached).</summary>
    public bool android;

    // ---- references ------------------------------------------------------------------------------
    public Rigidbody? rb;
    public Transform? ur;
    public RaycastHit uhit;
    public GameObject? ftl, ftr;
    public GameObject? tlight;
    public GameObject? light1, light2;
    public SkinnedMeshRenderer? skm;
    public GameObject? kemuri1, kemuri2, kemuri3, kemuri4;
    public ParticleSystem? k1, k2, k3, k4;
    public GameObject? efcmr;
    public AudioSource? auds, eds, tsound;
    public TuneSetterOnline? ts;
    public NetworkView? view;

    /// <summary>Templates the owner's copy clones: the effect camera, the input panel, the camera rig.</summary>
    public Template? efcamera, androidPanel, camera;

    /// <summary>The wings the red-blue item opens; a car without them ignores the item.</summary>
    public Template? wings;

    public GameObject? cameraObject;
    public AngelWing? angelwings;
    public AndroidCtrlOnline? adc;
    public SmoothFollow? smf;
    public CameraPManager? cpm;

    /// <summary>How long the red-blue item keeps the wings open.</summary>
    public const float WingSeconds = 5.5f;

    /// <summary>What the red-blue item adds to the top speed while the wings are open.</summary>
    public const float WingSpeedBonus = 15f;

    /// <summary>Name under which every client finds its own input panel.</summary>
    public const string PanelName = "Android(Clone)";

    /// <summary>Whether this client owns the car (a car outside a room, in a test, counts as its own).</summary>
    public bool IsMine => view is null || view.IsMine;

    protected override void Start()
    {
        rb = CarMotion.SetUpBody(this);
        k1 = CarMotion.Emitter(kemuri1);
        k2 = CarMotion.Emitter(kemuri2);
        k3 = CarMotion.Emitter(kemuri3);
        k4 = CarMotion.Emitter(kemuri4);
        (auds, eds) = CarMotion.Sounds(this);
        vol = ProgressStore.GetFloat(StoreKeys.SoundVolume);
        if (turbo) GetSoundSource();
        if (auds is not null) auds.volume = 0.6f * vol;
        if (eds is not null) eds.volume = vol;
        gyaa = false;
        ts = GetComponent<TuneSetterOnline>();
        view ??= GetComponent<NetworkView>();
        int chosen = ProgressStore.GetInt(StoreKeys.ChosenCar);
        maxs += 0.1f * ProgressStore.GetInt(StoreKeys.CarLevel(chosen));

        if (IsMine) StartOwnCar();
        else
        {
            adc = FindPanel();
            // The room moves other players' copies; they must not fall or drift on their own meanwhile.
            if (rb is not null) rb.isKinematic = true;
        }

        lightstate = false;
        Send(RoomCallNames.LightOnOff, false);

        if (wings is not null) angelwings = wings.Instantiate(transform).GetComponent<AngelWing>();
    }

    /// <summary>The input panel this car brought (the owner's copy only).</summary>
    private GameObject? _ownPanel;

    /// <summary>
    /// However the car goes (the panel's leave button, leaving by other means, a lost connection), the panel and
    /// cameras it brought go with it, so no stale panel takes the next room's chat or input.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_ownPanel != null) Destroy(_ownPanel);
        if (cameraObject != null) Destroy(cameraObject);
    }

    /// <summary>This client's own input panel, where every car's chat lines are shown.</summary>
    private static AndroidCtrlOnline? FindPanel() => GameObject.Find(PanelName)?.GetComponentInChildren<AndroidCtrlOnline>(true);

    /// <summary>The owner's copy: its effect camera, input panel and camera rig, and its paint for everyone.</summary>
    private void StartOwnCar()
    {
        if (efcamera is not null)
        {
            efcmr = efcamera.Instantiate();
            efcmr.SetActive(false);
        }
        if (androidPanel is not null)
        {
            GameObject panel = _ownPanel = androidPanel.Instantiate();
            panel.name = PanelName;
            adc = panel.GetComponentInChildren<AndroidCtrlOnline>(true);
            if (adc is not null) adc.cm = this;
            DontDestroyOnLoad(panel);
        }
        if (camera is not null)
        {
            cameraObject = camera.Instantiate();
            cameraObject.transform.SetPositionAndRotation(transform.position - transform.forward * 3f + Vector3.UnitY, transform.rotation);
            smf = cameraObject.GetComponent<SmoothFollow>();
            if (smf is not null) smf.target = transform;
            cpm = cameraObject.GetComponent<CameraPManager>();
            // The speed effect rides on the main camera, drawn over its picture.
            if (efcmr is not null && cpm?.maincam is { } eye) efcmr.transform.SetParent(eye, false);
            if (adc is not null) adc.rcam ??= cpm?.rearCamera;
            DontDestroyOnLoad(cameraObject);
        }
        if (ts is not null)
            foreach (ChangeColorOnline part in ts.changecolor)
                if (part != null) part.StartUp();
    }

    // ---- the owner's step ------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (!IsMine || rb is null) return;
        speed = rb.velocity.Length();
        a = 0f;
        rl = CarMotion.GroundRay(ur, out uhit) ? uhit.distance : 0f;
        if (rl > 0.7f && transform.up.Y >= Carmain.LevelEnough) CarMotion.Airborne(transform, rb);
        back = 1;
        CarMotion.GutterPull(transform, rb, mizo, speed);
        if (!android && !auto) DriveByKeys();
        sliptime++;
    }

    /// <summary>Without an input panel the car reads the arrow keys itself.</summary>
    private void DriveByKeys()
    {
        if (Input.GetKey(KeyCode.UpArrow)) Run();
        else if (Input.GetKey(KeyCode.DownArrow))
        {
            Back();
            back = -1;
        }
        else N();

        if (Input.GetKey(KeyCode.RightArrow)) TR(1f);
        else if (Input.GetKey(KeyCode.LeftArrow)) TR(-1f);
        else
        {
            Straighten();
            ct = 0;
            SquealEnd();
        }
    }


    // ---- pedal and steering commands (the panel calls them every step) ----------------------------

    public void Run()
    {
        if (rb is null) return;
        h = h == 0 ? slip : 1;
        a = CarMotion.Push(rb, transform.forward, b * MathF.Sqrt(maxs - speed));
        lvec = 0.9f * a;
    }

    /// <summary>Brake, or reverse when slow; the brake lamp follows the panel's "BLamp" calls, not this.</summary>
    public void Back()
    {
        if (rb is null) return;
        sliptime = 0;
        float d = Vector3.Dot(transform.forward, rb.velocity);
        if (d > 0f && speed > 5f)
        {
            h = 0;
            k = true;
            if (!gyaa)
            {
                gyaa = true;
                auds?.Play();
            }
        }
        else if (d < 0f)
        {
            h = -1;
        }
        a = CarMotion.Push(rb, -transform.forward, 2f * b * MathF.Sqrt(maxs - speed - 20f));
        lvec = -0.9f * a;
    }

    public void N()
    {
        if (rb is null) return;
        if (sliptime > 10) h = 1;
        lvec = CarMotion.Coast(rb, transform, lvec);
    }

    /// <summary>Steer; the front wheels turn once at the start of a steering run.</summary>
    public void TR(float x)
    {
        if (ct == 0 && ftl is not null)
        {
            Vector3 e = ftl.transform.localEulerAngles;
            var wheel = new Vector3(e.X, 40f * x, e.Z);
            ftl.transform.localEulerAngles = wheel;
            if (ftr is not null) ftr.transform.localEulerAngles = wheel;
        }
        ct++;
        transform.Rotate(Vector3.UnitY, h * str * MathF.Sqrt(speed) * x);
        if (speed > 8f && ct >= 21)
        {
            k = true;
            gt = 0;
            if (!gyaa)
            {
                gyaa = true;
                auds?.Play();
            }
        }
        else if (speed < 3f && gyaa)
        {
            k = false;
            gyaa = false;
            auds?.Stop();
        }
    }

    /// <summary>No steering this step: the wheels straighten where a steering run ended, and the squeal winds down.</summary>
    public void AndrC()
    {
        if (ct != 0) Straighten();
        ct = 0;
        SquealEnd();
    }

    private void Straighten()
    {
        Vector3 body = transform.eulerAngles;
        if (ftl is not null) ftl.transform.eulerAngles = body;
        if (ftr is not null) ftr.transform.eulerAngles = body;
    }

    /// <summary>Six steps without steering while not braking end the squeal.</summary>
    private void SquealEnd()
    {
        if (!gyaa) return;
        gt++;
        if (gt >= 6 && back != -1)
        {
            auds?.Stop();
            k = false;
            gyaa = false;
            gt = 0;
        }
    }

    // ---- every frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (!IsMine) return;
        if (!auto) efcmr?.SetActive(speed > 19f);

        CarMotion.AntiRoll(transform);
        CarMotion.MotorPitch(eds, a, speed);
        if (k) StartSmoke();
        if (turbo && Input.GetKeyUp(KeyCode.UpArrow)) tsound?.Play();
    }

    private void StartSmoke() => CarMotion.Smoke(k1, k2, k3, k4);

    /// <summary>The owner's car collects the coins it drives through.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsMine || !other.CompareTag(CoinObject.Tag)) return;
        other.GetComponent<CoinObject>()?.GetCoin();
    }

    public void Acoff()
    {
        if (turbo) tsound?.Play();
    }

    public void GetSoundSource()
    {
        AudioSource[] sources = GetComponents<AudioSource>();
        if (sources.Length < 3) return;
        tsound = sources[2];
        tsound.volume = vol;
    }

    Rigidbody? IGrippedCar.rb => rb;
    float IGrippedCar.rl => rl;
    int IGrippedCar.back => back;
    float IGrippedCar.speed => speed;
    int IGrippedCar.sliptime => sliptime;

    void IDrivenCar.Braking() => back = -1;
}
