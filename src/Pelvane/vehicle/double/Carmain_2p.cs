using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Vehicle.Double;

/// <summary>
/// The second player's car controller in the two-player race: the same arcade driving as <see cref="Carmain"/>,
/// but it is its own driver and reads W (throttle), S (brake), A and D (steer) itself, or the second game
/// controller. At start it takes the values and parts of the <see cref="Carmain"/> on the same car and switches
/// that one off. Unlike the first player's car: braking above 5 m/s takes the steering away (h = 0) and the
/// first throttle step after it steers eighteen times as hard; braking slowly always reverses the steering.
/// </summary>
[ExecutionOrder(-95)]
public sealed class Carmain_2p : Behaviour, IGrippedCar
{
    // ---- values taken from the car's own controller ------------------------------------------------
    public float maxs;
    public float b;
    public float str;

    /// <summary>The thrust coefficient saved at start (<see cref="StartStop"/> puts it back).</summary>
    public float w;

    // ---- driving state ---------------------------------------------------------------------------
    public float speed;
    public float a;
    public int h = 1;
    public int back = 1;
    public float lvec;
    public int ct;
    public int gt;
    public bool gyaa;
    public bool imgfadeout;
    public float rl;

    // ---- references ------------------------------------------------------------------------------
    public Rigidbody? rb;
    public Transform? ur;
    public RaycastHit uhit;
    public GameObject? ftl, ftr;
    public GameObject? tlight;
    public GameObject? kemuri1, kemuri2, kemuri3, kemuri4;
    public ParticleSystem? k1, k2, k3, k4;
    public GameObject? gyaobj;
    public Image? gyaimg;
    public GameObject? cmr;
    public AudioSource? auds, eds;

    /// <summary>This player's chase camera.</summary>
    public SmoothFollow? smf;

    /// <summary>Which connected game controller drives this car beside W A S D: the second one.</summary>
    public int pad = 1;

    /// <summary>How far the stick must be pushed to steer.</summary>
    public const float StickSteer = 0.4f;

    private readonly System.Random _random = new();

    protected override void Start()
    {
        Carmain? source = GetComponent<Carmain>();
        if (source is not null)
        {
            maxs = source.maxs;
            b = source.b;
            str = source.str;
            tlight = source.tlight;
            gyaobj = source.gyaobj;
            ur = source.ur;
            kemuri1 = source.kemuri1;
            kemuri2 = source.kemuri2;
            kemuri3 = source.kemuri3;
            kemuri4 = source.kemuri4;
            ftr = source.ftr;
            ftl = source.ftl;
            cmr = source.efcmr;
            source.enabled = false;
        }

        if (smf is not null) smf.target = transform;
        back = 1;

        rb = CarMotion.SetUpBody(this);
        k1 = CarMotion.Emitter(kemuri1);
        k2 = CarMotion.Emitter(kemuri2);
        k3 = CarMotion.Emitter(kemuri3);
        k4 = CarMotion.Emitter(kemuri4);
        (auds, eds) = CarMotion.Sounds(this);
        gyaimg = gyaobj?.GetComponent<Image>();
        gyaa = false;
        imgfadeout = true;
        w = b;
    }

    /// <summary>Puts the thrust back (after <see cref="TIme_Up"/> or the match's end took it).</summary>
    public void StartStop() => b = w;

    // ---- every physics step: the car's own step, then the pedals, then the steering -----------------

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        speed = rb.velocity.Length();
        a = 0f;
        rl = CarMotion.GroundRay(ur, out uhit) ? uhit.distance : 0f;
        if (rl > 0.7f && transform.up.Y >= Carmain.LevelEnough) CarMotion.Airborne(transform, rb);
        back = 1;
        tlight?.SetActive(false);

        if (Throttle()) Run();
        else if (Brake())
        {
            Back();
            back = -1;
        }
        else N();

        int steer = Steering();
        if (steer != 0)
        {
            TR(steer);
            TurnFrontWheels(40f * steer);
        }
        else
        {
            ct = 0;
            imgfadeout = true;
            Vector3 body = transform.eulerAngles;
            if (ftl is not null) ftl.transform.eulerAngles = body;
            if (ftr is not null) ftr.transform.eulerAngles = body;
            if (gyaa)
            {
                gt++;
                if (gt >= 6 && back != -1) EndSqueal();
            }
        }
    }

    private bool Throttle() => Input.GetKey(KeyCode.W) || Input.GetPadButton(pad, "Fire2");

    private bool Brake() => Input.GetKey(KeyCode.S) || Input.GetPadButton(pad, "Fire1");

    /// <summary>1 right (D wins over A), -1 left, 0 none.</summary>
    private int Steering()
    {
        float stick = Input.GetPadAxis(pad, "Horizontal");
        if (Input.GetKey(KeyCode.D) || stick > StickSteer) return 1;
        if (Input.GetKey(KeyCode.A) || stick < -StickSteer) return -1;
        return 0;
    }


    private void TurnFrontWheels(float yaw)
    {
        if (ftl is null) return;
        Vector3 e = ftl.transform.localEulerAngles;
        var wheel = new Vector3(e.X, yaw, e.Z);
        ftl.transform.localEulerAngles = wheel;
        if (ftr is not null) ftr.transform.localEulerAngles = wheel;
    }

    // ---- driving commands ------------------------------------------------------------------------

    /// <summary>Throttle: the first step after a fast brake (h = 0) steers eighteen times as hard, the next ones normally.</summary>
    public void Run()
    {
        if (rb is null) return;
        h = h == 0 ? 18 : 1;
        a = CarMotion.Push(rb, transform.forward, b * MathF.Sqrt(maxs - speed));
        lvec = 0.9f * a;
    }

    /// <summary>Brake: above 5 m/s no steering and the tyres smoke and squeal; slower, the steering is reversed whichever way the car rolls.</summary>
    public void Back()
    {
        if (rb is null) return;
        tlight?.SetActive(true);
        if (speed > 5f)
        {
            h = 0;
            StartSmoke();
            if (!gyaa)
            {
                gyaa = true;
                imgfadeout = false;
                auds?.Play();
            }
        }
        else
        {
            h = -1;
        }
        a = CarMotion.Push(rb, -transform.forward, 2f * b * MathF.Sqrt(maxs - speed - 20f));
        lvec = -0.9f * a;
    }

    /// <summary>Neither pedal: coast on what the last throttle left.</summary>
    public void N()
    {
        if (rb is null) return;
        lvec = CarMotion.Coast(rb, transform, lvec);
    }

    /// <summary>Steer; x &gt; 0 turns right. The front wheels are turned by the step, not here.</summary>
    public void TR(int x)
    {
        ct++;
        transform.Rotate(Vector3.UnitY, str * MathF.Sqrt(speed) * h * x);
        if (speed > 8f && ct > 20)
        {
            StartSmoke();
            if (gyaimg is not null) gyaimg.color = new Color(1f, 1f, 1f, 1f);
            if (gyaobj is not null)
            {
                Vector3 g = gyaobj.transform.localEulerAngles;
                gyaobj.transform.localEulerAngles = new Vector3(g.X, g.Y, (float)(_random.NextDouble() * 6.0 - 3.0));
            }
            gt = 0;
            if (!gyaa)
            {
                gyaa = true;
                auds?.Play();
            }
        }
        else if (speed < 3f && gyaa)
        {
            gyaa = false;
            auds?.Stop();
        }
    }

    private void EndSqueal()
    {
        auds?.Stop();
        gyaa = false;
        imgfadeout = true;
        gt = 0;
    }

    private void StartSmoke() => CarMotion.Smoke(k1, k2, k3, k4);

    // ---- every frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (imgfadeout && gyaimg is not null)
        {
            Color c = gyaimg.color;
            c.a -= 0.1f;
            gyaimg.color = c;
        }
        cmr?.SetActive(speed > 19f);

        // Anti-roll, the angles read signed: a car rolled past 30 degrees or pitched past 80 is set back.
        Vector3 e = transform.localEulerAngles;
        if (MathF.Abs(Signed(e.Z)) > 30f)
        {
            e.Z = 0f;
            transform.localEulerAngles = e;
        }
        if (MathF.Abs(Signed(e.X)) > 80f)
        {
            e.X = 0f;
            transform.localEulerAngles = e;
        }

        CarMotion.MotorPitch(eds, a, speed);
    }

    /// <summary>An angle of 0..360 as -180..180.</summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Stops the car's drive and effects and presses it onto the road (the match itself only takes the thrust).</summary>
    public void TIme_Up()
    {
        b = 0f;
        gyaa = false;
        if (gyaimg is not null) gyaimg.color = new Color(1f, 1f, 1f, 0f);
        cmr?.SetActive(false);
        auds?.Stop();
        rb?.AddForce(transform.up * -5f, ForceMode.VelocityChange);
        tlight?.SetActive(false);
        eds?.Stop();
    }

    Rigidbody? IGrippedCar.rb => rb;
    float IGrippedCar.rl => rl;
    int IGrippedCar.back => back;
    float IGrippedCar.speed => speed;

    // No count of steps since the brake is kept here: full grip is back as the brake is let go.
    int IGrippedCar.sliptime => int.MaxValue;
}
