using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Vehicle;

/// <summary>
/// Puts a car that has left the course back on the road where it last drove: level, facing the way it was going
/// then, and at rest. While the car stands upright on something it keeps a trail of where it was, four times a
/// second, for the last six seconds. It is put back when
/// <list type="bullet">
/// <item>it has had nothing under it (<see cref="groundProbe"/> metres down) for <see cref="voidTime"/> seconds,</item>
/// <item>it is <see cref="dropLimit"/> metres below every place of the trail near it (the road it came down, not a
/// road it is still driving down, however steep: that one is always near and not far above),</item>
/// <item>it has been on its nose, on its roof or off every surface for <see cref="strandedTime"/> seconds,</item>
/// <item>or the player asks for it (R, or the controller's Back button).</item>
/// </list>
/// The player's car goes through a short fade to black and back on a small full-screen overlay of its own.
/// </summary>
[ExecutionOrder(60)]
public sealed class FallRescue : Behaviour
{
    /// <summary>The virtual button that puts the player's car back (R, or the controller's Back button).</summary>
    public const string Button = "Rescue";

    public Carmain? car;

    /// <summary>The second player's controller, which drives the car instead of <see cref="car"/> when set.</summary>
    public Double.Carmain_2p? second;

    /// <summary>Which keys call the car back: the "Rescue" button, or a share of them when two players drive.</summary>
    public DriverKeys keys = DriverKeys.All;

    /// <summary>The part of the window (left and right edge, 0..1) the fade darkens: a player's half in a split screen.</summary>
    public Vector2 fadeSpan = new(0f, 1f);

    /// <summary>How far below every road place near it a car may be before it counts as fallen off.</summary>
    public float dropLimit = 14f;

    /// <summary>How far, across the ground, a trail place counts as near the car.</summary>
    public float nearRoad = 30f;

    /// <summary>How far down the car looks for ground while it is in the air.</summary>
    public float groundProbe = 60f;

    /// <summary>Seconds with nothing under it before a car in the air is put back.</summary>
    public float voidTime = 1f;

    /// <summary>Seconds on its nose, on its roof or off every surface before a car is put back.</summary>
    public float strandedTime = 3f;

    /// <summary>The car is put back where it drove this many seconds before it last stood on the road.</summary>
    public float backTime = 1.5f;

    /// <summary>Seconds of the fade to black before the car is moved (and again of the fade back).</summary>
    public float fadeTime = 0.2f;

    /// <summary>The world-up part of the car's up axis below which it lies on its nose, tail, side or roof.</summary>
    public const float Tipped = 0.4f;

    private const float SampleEvery = 0.25f;

    private readonly (Vector3 at, float heading, float time)[] _trail = new (Vector3, float, float)[24];
    private int _count, _next;
    private float _sinceSample = SampleEvery;
    private float _voidFor, _strandedFor;
    private Vector3 _last;

    private enum FadePhase
    {
        Idle,
        /// <summary>Darkening; the car is moved once the screen is black.</summary>
        Darkening,
        Brightening,
    }

    private FadePhase _fadePhase;
    private float _fadeAlpha;
    private Image? _fadeImage;

    /// <summary>
    /// Set by the computer driver at the wheel: puts the car back on the road by the driver's own waypoints, its
    /// pace marker with it, and says whether it could. Put back where it last drove instead, a computer car can be
    /// a hairpin behind its marker, which then waits for it across the bend; the driver, who heads straight for its
    /// marker, runs into the inside wall.
    /// </summary>
    public Func<bool>? putBackByDriver;

    /// <summary>How many times this car was put back (for tests and the log).</summary>
    public int rescues { get; private set; }

    /// <summary>How dark the player's fade overlay is, 0..1.</summary>
    public float fade => _fadeAlpha;

    /// <summary>The overlay of the fade, made the first time the player's car is put back.</summary>
    public Canvas? fadeCanvas { get; private set; }

    protected override void Awake() => car ??= GetComponent<Carmain>();

    protected override void FixedUpdate()
    {
        Rigidbody? body = Body;
        if (body is null || !Driving || body.isKinematic) return;
        Transform t = transform;
        float dt = Time.fixedDeltaTime;
        float rl = second is not null ? second.rl : car!.rl;
        bool onGround = rl > 0f && rl <= 0.7f;
        float upright = t.up.Y;
        // A car placed somewhere else (the race start, a test, a stage) starts a new trail: the old one says
        // nothing about the road it is on now.
        Vector3 p = t.position;
        if (_count > 0 && Vector3.Distance(p, _last) > 3f + 2f * body.velocity.Length() * dt) Forget();
        _last = p;

        _sinceSample += dt;
        bool tick = _sinceSample >= SampleEvery;
        if (tick && onGround && upright >= Carmain.LevelEnough)
        {
            _sinceSample = 0f;
            Remember(t.position, t.eulerAngles.Y);
        }
        if (_count == 0 || _fadePhase == FadePhase.Darkening) return;

        // In the air with nothing below: off the mountain.
        Transform? ur = second is not null ? second.ur : car!.ur;
        bool nothingUnder = !onGround && !Physics.Raycast(ur is not null ? ur.position : t.position, -Vector3.UnitY, groundProbe);
        _voidFor = nothingUnder ? _voidFor + dt : 0f;
        // On its nose or roof, or touching nothing (a car thrown into the sky).
        _strandedFor = !onGround || upright < Tipped ? _strandedFor + dt : 0f;

        string? why = null;
        if (_voidFor >= voidTime) why = "has nothing under it";
        else if (tick && FarBelowTheRoad(p)) why = "fell far below the road";
        else if (_strandedFor >= strandedTime) why = onGround ? "lies on its nose or roof" : "touches nothing";
        if (why is not null) Rescue(why);
    }

    protected override void Update()
    {
        if ((second is not null || car is not null && !car.auto) && Time.timeScale > 0f && CalledBack()) Rescue("was called back by the player");
        if (_fadePhase == FadePhase.Idle) return;
        float step = fadeTime > 0f ? Time.deltaTime / fadeTime : 1f;
        if (_fadePhase == FadePhase.Darkening)
        {
            _fadeAlpha = MathF.Min(1f, _fadeAlpha + step);
            if (_fadeAlpha >= 1f)
            {
                PutBack();
                _fadePhase = FadePhase.Brightening;
            }
        }
        else
        {
            _fadeAlpha = MathF.Max(0f, _fadeAlpha - step);
            if (_fadeAlpha <= 0f) _fadePhase = FadePhase.Idle;
        }
        ShowFade();
    }

    /// <summary>
    /// Puts the car back on the road where it last drove: the computer's car at once, the player's after a short
    /// fade to black. Does nothing before the car has stood on a road, or while a fade is already darkening.
    /// </summary>
    public void Rescue(string why = "was put back")
    {
        if (Body is null || _count == 0 || _fadePhase == FadePhase.Darkening) return;
        Log.Info($"{name} {why} at {transform.position}");
        if (car is not null && car.auto && second is null || fadeTime <= 0f)
        {
            PutBack();
            return;
        }
        _fadePhase = FadePhase.Darkening;
        ShowFade();
    }

    /// <summary>The body of whichever controller drives the car.</summary>
    private Rigidbody? Body => second is not null ? second.rb : car?.rb;

    private bool Driving => second is not null ? second.enabled : car is not null && car.enabled;

    /// <summary>The player's call-back: R or any controller's Back alone; with two players each their own.</summary>
    private bool CalledBack() => keys switch
    {
        DriverKeys.FirstOfTwo => Input.GetKeyDown(KeyCode.Backspace) || Input.GetPadButtonDown(0, Button),
        DriverKeys.SecondOfTwo => Input.GetKeyDown(KeyCode.R) || Input.GetPadButtonDown(1, Button),
        _ => Input.GetButtonDown(Button),
    };

    private void Forget()
    {
        _count = 0;
        _next = 0;
        _sinceSample = SampleEvery;
        _voidFor = 0f;
        _strandedFor = 0f;
    }

    private void Remember(Vector3 at, float heading)
    {
        _trail[_next] = (at, heading, Time.fixedTime);
        _next = (_next + 1) % _trail.Length;
        if (_count < _trail.Length) _count++;
    }

    private (Vector3 at, float heading, float time) Entry(int age) => _trail[(_next - 1 - age + 2 * _trail.Length) % _trail.Length];

    /// <summary>
    /// Whether the car is <see cref="dropLimit"/> below every trail place near it across the ground, or, with none
    /// near, below the last one.
    /// </summary>
    private bool FarBelowTheRoad(Vector3 p)
    {
        int near = 0;
        for (int age = 0; age < _count; age++)
        {
            Vector3 at = Entry(age).at;
            float dx = at.X - p.X, dz = at.Z - p.Z;
            if (dx * dx + dz * dz > nearRoad * nearRoad) continue;
            near++;
            if (p.Y > at.Y - dropLimit) return false;
        }
        return near > 0 || p.Y < Entry(0).at.Y - dropLimit;
    }

    private void PutBack()
    {
        if (Body is not { } body || _count == 0) return;
        if (putBackByDriver?.Invoke() == true)
        {
            rescues++;
            Forget();
            _last = transform.position;
            return;
        }
        // Where it drove a little before it last stood on the road: clear of the edge it went over.
        var place = Entry(_count - 1);
        float latest = Entry(0).time;
        for (int age = 0; age < _count; age++)
        {
            if (Entry(age).time > latest - backTime) continue;
            place = Entry(age);
            break;
        }
        rescues++;
        Log.Info($"{name} put back at {place.at}");
        transform.SetPositionAndRotation(place.at + Vector3.UnitY * 0.6f, Quaternion.Euler(0f, place.heading, 0f));
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        if (second is not null) second.lvec = 0f;
        else if (car is not null) car.lvec = 0f;
        // Start the trail again from here.
        Forget();
        Remember(place.at, place.heading);
        _sinceSample = 0f;
        _last = transform.position;
    }

    /// <summary>The fade's overlay: a canvas of its own above the driving screen, made when first needed.</summary>
    private void ShowFade()
    {
        if (_fadeImage is null)
        {
            fadeCanvas = Ui.Canvas("rescuefade", 500);
            _fadeImage = Ui.Image(fadeCanvas, null, new Color(0f, 0f, 0f, 0f), "fade").Anchors(fadeSpan.X, 0f, fadeSpan.Y, 1f);
            _fadeImage.raycastTarget = false;
        }
        _fadeImage.color = new Color(0f, 0f, 0f, _fadeAlpha);
        fadeCanvas!.gameObject.SetActive(_fadeAlpha > 0f || _fadePhase != FadePhase.Idle);
    }

    protected override void OnDestroy()
    {
        if (fadeCanvas is not null) Destroy(fadeCanvas.gameObject);
    }
}
