using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// Shows the speed value <see cref="Change"/> writes into its material's "_Blend": the exhaust glows a faint blue at
/// rest (1.1) and heats to a bright orange toward top speed (0.1).
/// </summary>
[ExecutionOrder(50)]
public sealed class SpeedGlow : Behaviour
{
    public Renderer? rd;
    public Color idle = new(0.1f, 0.2f, 0.9f);
    public Color hot = new(6f, 2f, 0.3f);

    /// <summary>0 at rest, 1 at top speed.</summary>
    public float heat { get; private set; }

    protected override void Awake() => rd ??= GetComponent<Renderer>();

    protected override void LateUpdate()
    {
        if (rd == null) return;
        Material m = rd.material;
        heat = Math.Clamp(1.1f - m.GetFloat(Change.BlendProperty), 0f, 1f);
        m.SetColor("_EmissionColor", Color.Lerp(idle, hot, heat));
    }
}
