using System.Numerics;

namespace Pelvane.Engine;

public enum ParticleShape
{
    Cone,
    Sphere,
    Box,
}

public enum ParticleSpace
{
    Local,
    World,
}

/// <summary>
/// A particle emitter simulated in game time: smoke, spray, rain, sparks. Emits along its object's forward axis
/// from a cone, sphere or box; each particle flies, falls by gravity, slows by drag, grows and fades.
/// Drawn as camera-facing sprites, optionally stretched along their motion (rain).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public float rotation;
        public float angularVelocity;
        public Color color;
        public bool alive;
    }

    private Particle[] _particles = new Particle[64];
    private int _alive;
    private float _emitAccumulator;
    private float _playTime;
    private bool _playing;
    private bool _emitting;
    private Vector3 _lastPosition;
    private readonly Random _random = new();

    // ---- settings --------------------------------------------------------------------------------

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration { get; set; } = 1f;
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public int maxParticles { get; set; } = 500;
    public ParticleSpace simulationSpace { get; set; } = ParticleSpace.World;

    public float startLifetimeMin { get; set; } = 1f;
    public float startLifetimeMax { get; set; } = 1f;
    public float startSpeedMin { get; set; } = 1f;
    public float startSpeedMax { get; set; } = 1f;
    public float startSizeMin { get; set; } = 0.5f;
    public float startSizeMax { get; set; } = 0.5f;
    public Color startColor { get; set; } = Color.white;

    /// <summary>A second start colour; each particle picks a random mix of the two.</summary>
    public Color startColor2 { get; set; } = Color.white;
    public bool randomBetweenColors { get; set; }

    /// <summary>Random spin in degrees per second (plus or minus).</summary>
    public float spin { get; set; }

    /// <summary>Multiplies world gravity for the particles.</summary>
    public float gravityModifier { get; set; }

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float drag { get; set; }

    /// <summary>Part of the emitter's own velocity the particles take along.</summary>
    public float inheritVelocity { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Particles per metre the emitter moves.</summary>
    public float rateOverDistance { get; set; }

    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int burstCount { get; set; }

    public ParticleShape shape { get; set; } = ParticleShape.Cone;

    /// <summary>Cone half-angle in degrees.</summary>
    public float coneAngle { get; set; } = 25f;
    public float shapeRadius { get; set; } = 0.1f;
    public Vector3 boxSize { get; set; } = Vector3.One;

    /// <summary>Size multiplier at the end of life (1 at birth).</summary>
    public float endSizeMultiplier { get; set; } = 1f;

    /// <summary>Colour multiplier at the end of life.</summary>
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Fraction of life over which a particle fades in.</summary>
    public float fadeIn { get; set; } = 0.1f;

    // ---- drawing ---------------------------------------------------------------------------------

    public Material material { get; set; } = new(Shaders.Particle) { renderQueue = 3000 };

    /// <summary>Stretch sprites along their velocity by this many seconds of motion (0: round sprites).</summary>
    public float velocityStretch { get; set; }

    /// <summary>Layer used by cameras' culling masks (defaults to the object's layer).</summary>
    public int renderLayer => gameObject.layer;

    // ---- state -----------------------------------------------------------------------------------

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _alive;

    /// <summary>The particle store; entries with <see cref="Particle.alive"/> set are live.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, HighWater);

    internal int HighWater { get; private set; }

    /// <summary>Starts emitting. Starting a system that is already playing changes nothing.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _playTime = 0f;
        _emitAccumulator = 0f;
        _lastPosition = transform.position;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    public void Clear()
    {
        Array.Clear(_particles);
        _alive = 0;
        HighWater = 0;
    }

    public void Emit(int count)
    {
        Matrix4x4 m = transform.localToWorldMatrix;
        Vector3 origin = transform.position;
        Quaternion rot = transform.rotation;
        for (int i = 0; i < count && _alive < maxParticles; i++) Spawn(origin, rot, m, Vector3.Zero);
    }

    protected override void Start()
    {
        _lastPosition = transform.position;
        if (playOnAwake) Play();
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (called every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Vector3 pos = transform.position;
        Vector3 emitterVelocity = (pos - _lastPosition) / dt;
        float moved = Vector3.Distance(pos, _lastPosition);

        if (_playing && _emitting)
        {
            _playTime += dt;
            _emitAccumulator += rateOverTime * dt + rateOverDistance * moved;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            if (n > 0)
            {
                Matrix4x4 m = transform.localToWorldMatrix;
                Quaternion rot = transform.rotation;
                for (int i = 0; i < n && _alive < maxParticles; i++)
                {
                    // Spread births along the path moved this frame so fast emitters leave an even trail.
                    float f = (i + 0.5f) / n;
                    Spawn(Vector3.Lerp(_lastPosition, pos, f), rot, m, emitterVelocity * inheritVelocity);
                }
            }
            if (_playTime >= duration)
            {
                if (loop) _playTime -= duration;
                else _emitting = false;
            }
        }

        Vector3 g = Physics.gravity * gravityModifier;
        float keep = MathF.Max(0f, 1f - drag * dt);
        int high = 0;
        for (int i = 0; i < HighWater; i++)
        {
            ref Particle p = ref _particles[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                p.alive = false;
                _alive--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            high = i + 1;
        }
        HighWater = high;
        if (_playing && !_emitting && _alive == 0) _playing = false;
        _lastPosition = pos;
    }

    /// <summary>Size and colour of a particle now, after its life curves.</summary>
    public (float size, Color color) Appearance(in Particle p)
    {
        float t = p.lifetime <= 0f ? 1f : p.age / p.lifetime;
        float size = p.size * Mathf.LerpUnclamped(1f, endSizeMultiplier, t);
        Color c = p.color * Color.Lerp(Color.white, endColor, t);
        if (fadeIn > 0f && t < fadeIn) c.a *= t / fadeIn;
        return (size, c);
    }

    private void Spawn(Vector3 origin, Quaternion rot, Matrix4x4 m, Vector3 extraVelocity)
    {
        int slot = -1;
        for (int i = 0; i < _particles.Length; i++)
        {
            if (!_particles[i].alive) { slot = i; break; }
        }
        if (slot < 0)
        {
            if (_particles.Length >= maxParticles) return;
            slot = _particles.Length;
            Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        }

        Vector3 dir, offset;
        switch (shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                offset = dir * shapeRadius * (float)_random.NextDouble();
                break;
            case ParticleShape.Box:
                offset = new Vector3(
                    ((float)_random.NextDouble() - 0.5f) * boxSize.X,
                    ((float)_random.NextDouble() - 0.5f) * boxSize.Y,
                    ((float)_random.NextDouble() - 0.5f) * boxSize.Z);
                dir = Vector3.UnitZ;
                offset = Vector3.TransformNormal(offset, m);
                dir = Vector3.Transform(dir, rot);
                break;
            default:
            {
                float a = coneAngle * Mathf.Deg2Rad * MathF.Sqrt((float)_random.NextDouble());
                float phi = (float)_random.NextDouble() * MathF.PI * 2f;
                Vector3 local = new(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(a));
                dir = Vector3.Transform(local, rot);
                Vector3 disc = new(MathF.Cos(phi), MathF.Sin(phi), 0f);
                offset = Vector3.Transform(disc * shapeRadius * (float)_random.NextDouble(), rot);
                break;
            }
        }

        float lifetime = Range(startLifetimeMin, startLifetimeMax);
        Color c = randomBetweenColors ? Color.Lerp(startColor, startColor2, (float)_random.NextDouble()) : startColor;
        _particles[slot] = new Particle
        {
            position = origin + offset,
            velocity = dir * Range(startSpeedMin, startSpeedMax) + extraVelocity,
            age = 0f,
            lifetime = MathF.Max(0.01f, lifetime),
            size = Range(startSizeMin, startSizeMax),
            rotation = (float)_random.NextDouble() * 360f,
            angularVelocity = ((float)_random.NextDouble() * 2f - 1f) * spin,
            color = c,
            alive = true,
        };
        _alive++;
        HighWater = Math.Max(HighWater, slot + 1);
    }

    private float Range(float a, float b) => a + (b - a) * (float)_random.NextDouble();

    private Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3((float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    protected override void OnEnable() => RenderRegistry.Particles.Add(this);

    protected override void OnDisable() => RenderRegistry.Particles.Remove(this);
}
