using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Vehicle;

/// <summary>
/// Moves one car. A driver (the player's input or the computer driver) calls one steering command
/// (<see cref="TR"/> or <see cref="AndrC"/>) and then one pedal command (<see cref="Run"/>, <see cref="Back"/> or
/// <see cref="N"/>) every physics step; the car's own step runs before them. Thrust and braking are velocity
/// changes that follow the square root of the speed still available below <see cref="maxs"/>; steering turns the
/// body directly by an angle that grows with the square root of the speed, while the physics hardly spins it.
/// Sound, smoke, the squeal image, lamps and the speed text follow the driving state.
/// </summary>
[ExecutionOrder(-100)]
public sealed class Carmain : Behaviour, IGrippedCar, IDrivenCar
{
    /// <summary>The player's car: the last car without <see cref="auto"/> that started.</summary>
    public static Carmain? CARMAIN;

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
    public float h = 1f;
    public int back = 1;
    public int sliptime;
    public float lvec;
    public int mizo;
    public int ct;
    public int gt;
    public bool gyaa;
    public bool k;
    public bool imgfadeout;
    public float rl;
    public float _yposforjudge;
    public bool raining;
    public bool dontRun;
    public bool driftEvent;
    public float vol;
    public float speedRate;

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
    public GameObject? gyaobj;
    public Image? gyaimg;
    public GameObject? efcmr;
    public Text? speedText;
    public AudioSource? auds, eds, tsound;

    /// <summary>The car's setup, whose painted parts glow with the head lights; absent on a car without one.</summary>
    public TuneSetter? ts;

    /// <summary>The car-model loader when the car is a player's model; its lamps follow the lights.</summary>
    public Content.Cars.LoadCarModel? loadCarModel;

    /// <summary>Adds drift score while a drift event runs (set by the events).</summary>
    public static Action<float>? AddDriftScore;

    /// <summary>Tells a car at start whether a drift event run is in progress, resetting its score (set by the events).</summary>
    public static Func<bool>? BeginDriftEventRun;

    private readonly System.Random _random = new();

    public Carmain()
    {
        speedRate = 4.2f;
    }

    protected override void Start()
    {
        if (!auto) CARMAIN = this;
        k = false;
        sliptime = 0;
        back = 1;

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

        gyaimg = gyaobj?.GetComponent<Image>();
        gyaa = false;
        imgfadeout = true;

        ts = GetComponent<TuneSetter>();
        if (ts is not null)
        {
            foreach (ChangeColor part in ts.changecolor)
            {
                if (part == null) continue;
                part.StartUp();
                part.GetEmitColor();
            }
        }

        if (ProgressStore.GetInt(StoreKeys.TimeOfDay) == 0) LightOnOff();

        int chosen = ProgressStore.GetInt(StoreKeys.ChosenCar);
        int level = ProgressStore.GetInt(StoreKeys.CarLevel(chosen));
        maxs += 0.1f * level;

        if (BeginDriftEventRun?.Invoke() == true) driftEvent = true;
    }

    // ---- the car's own step, before the driver's commands ------------------------------------------

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        speed = rb.velocity.Length();
        a = 0f;

        if (CarMotion.GroundRay(ur, out uhit))
        {
            rl = uhit.distance;
            _yposforjudge = uhit.point.Y;
        }
        else
        {
            rl = 0f;
            _yposforjudge = 0f;
        }

        if (rl > 0.7f && transform.up.Y >= LevelEnough) CarMotion.Airborne(transform, rb);

        back = 1;
        tlight?.SetActive(false);
        sliptime++;

        CarMotion.GutterPull(transform, rb, mizo, speed);
    }

    /// <summary>
    /// How upright (the world-up part of the car's up axis) a car must be for the airborne pull: 0.7, within
    /// about 45 degrees of level. A car on its nose, tail or roof is left to gravity and the fall rescue.
    /// </summary>
    public const float LevelEnough = 0.7f;

    // ---- pedal commands --------------------------------------------------------------------------

    /// <summary>Throttle.</summary>
    public void Run()
    {
        if (dontRun || rb is null) return;
        h = h >= 0f && h < 1f ? slip : 1f;
        a = CarMotion.Push(rb, transform.forward, b * MathF.Sqrt(maxs - speed));
        lvec = 0.9f * a;
    }

    /// <summary>Brake, or reverse when slow. The driver sets <see cref="back"/> to -1 first.</summary>
    public void Back()
    {
        if (dontRun || rb is null) return;
        sliptime = 0;
        tlight?.SetActive(true);
        float d = Vector3.Dot(transform.forward, rb.velocity);
        if (d > 0f && speed > 5f)
        {
            h = 0.4f;
            k = true;
            if (!gyaa)
            {
                gyaa = true;
                imgfadeout = false;
                auds?.Play();
            }
        }
        else if (d < 0f)
        {
            h = -1f;
        }
        a = CarMotion.Push(rb, -transform.forward, 2f * b * MathF.Sqrt(maxs - speed - 20f));
        lvec = -0.9f * a;
    }

    /// <summary>Neither pedal: coast on what the last throttle left.</summary>
    public void N()
    {
        if (rb is null) return;
        if (sliptime > 10) h = 1f;
        lvec = CarMotion.Coast(rb, transform, lvec);
    }

    // ---- steering commands -----------------------------------------------------------------------

    /// <summary>Steer; x &gt; 0 turns right, 1 is full lock.</summary>
    public void TR(float x)
    {
        if (ftl is not null)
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
            if (!auto)
            {
                if (gyaimg is not null) gyaimg.color = new Color(1f, 1f, 1f, 1f);
                if (gyaobj is not null)
                {
                    Vector3 g = gyaobj.transform.localEulerAngles;
                    gyaobj.transform.localEulerAngles = new Vector3(g.X, g.Y, (float)(_random.NextDouble() * 6.0 - 3.0));
                }
                gt = 0;
            }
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

    /// <summary>No steering input this step: straighten the front wheels (or point them along a slide) and end the squeal.</summary>
    public void AndrC()
    {
        ct = 0;
        imgfadeout = true;
        Vector3 body = transform.eulerAngles;
        float y = body.Y;
        if (speed > 15f && rb is not null)
        {
            Vector3 v = rb.velocity;
            float len = v.Length();
            if (len > 0f)
            {
                // Rounding can push the cosine a hair past 1; clamp so the angle stays a number.
                float cos = Math.Clamp(Vector3.Dot(v, transform.forward) / len, -1f, 1f);
                float drift = MathF.Acos(cos) * 180f / 3.1415927f;
                if (drift > 45f) drift = 45f;
                if (drift < 25f) drift = 0f;
                float side = Vector3.Dot(v, transform.right) / len;
                y += side < 0f ? -drift : drift;
            }
        }
        var wheels = new Vector3(body.X, y, body.Z);
        if (ftl is not null) ftl.transform.eulerAngles = wheels;
        if (ftr is not null) ftr.transform.eulerAngles = wheels;

        if (gyaa)
        {
            gt++;
            if (gt >= 6 && back != -1)
            {
                auds?.Stop();
                k = false;
                gyaa = false;
                imgfadeout = true;
                gt = 0;
            }
        }
    }

    // ---- every frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (!auto)
        {
            if (imgfadeout && gyaimg is not null)
            {
                Color c = gyaimg.color;
                c.a -= 0.1f;
                gyaimg.color = c;
            }
            efcmr?.SetActive(speed > 19f);
        }

        // Anti-roll: a car on its side or nose is put back on its wheels.
        CarMotion.AntiRoll(transform);

        CarMotion.MotorPitch(eds, a, speed);

        if (raining)
        {
            k = speed > 10f;
            if (k) StartSmoke();
        }
        else if (k)
        {
            StartSmoke();
        }

        if (turbo && Input.GetKeyUp(KeyCode.UpArrow)) tsound?.Play();

        if (!auto && speedText is not null) speedText.text = ((int)(speed * speedRate)).ToString() + "km/h";

        if (driftEvent && rb is not null)
        {
            float side = Vector3.Dot(rb.velocity, transform.right);
            if (side * side > 100f) AddDriftScore?.Invoke(10f * Time.deltaTime);
        }
    }

    private void StartSmoke() => CarMotion.Smoke(k1, k2, k3, k4);

    // ---- lights, time-up, turbo --------------------------------------------------------------------

    /// <summary>Toggles the head lights.</summary>
    public void LightOnOff()
    {
        if (light1 is null) return;
        bool on = !light1.activeSelf;
        light1.SetActive(on);
        light2?.SetActive(on);
        skm?.SetBlendShapeWeight(0, on ? 0f : 100f);
        if (!auto && ts is not null)
            foreach (ChangeColor part in ts.changecolor)
                if (part != null) part.SetEmmison(on ? 1 : 0);
        loadCarModel?.MODLight(on);
    }

    /// <summary>The run's time ran out: no more drive, effects off, the car pressed onto the road.</summary>
    public void TIme_Up()
    {
        b = 0f;
        gyaa = false;
        if (gyaimg is not null) gyaimg.color = new Color(1f, 1f, 1f, 0f);
        efcmr?.SetActive(false);
        k = false;
        auds?.Stop();
        rb?.AddForce(transform.up * -5f, ForceMode.VelocityChange);
        tlight?.SetActive(false);
        eds?.Stop();
    }

    /// <summary>The throttle was released: the turbo blows off.</summary>
    public void Acoff()
    {
        if (turbo) tsound?.Play();
    }

    /// <summary>Takes the third sound source as the turbo blow-off at the effect volume.</summary>
    public void GetSoundSource()
    {
        AudioSource[] sources = GetComponents<AudioSource>();
        if (sources.Length < 3) return;
        tsound = sources[2];
        tsound.volume = vol;
    }

    public float GetYposForJudge() => _yposforjudge;

    Rigidbody? IGrippedCar.rb => rb;
    float IGrippedCar.rl => rl;
    int IGrippedCar.back => back;
    float IGrippedCar.speed => speed;
    int IGrippedCar.sliptime => sliptime;

    void IDrivenCar.Braking() => back = -1;
}
