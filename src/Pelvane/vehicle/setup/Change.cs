using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// Drives the "_Blend" value of a material from the player's speed: (maxs − speed) / maxs + 0.1, 1.1 at rest,
/// falling toward 0.1 at top speed. <see cref="SpeedGlow"/> turns the value into the glow it shows.
/// </summary>
public sealed class Change : Behaviour
{
    public const string BlendProperty = "_Blend";

    public Renderer? rd;

    /// <summary>The player's car the value follows.</summary>
    public static Carmain? cm;

    protected override void Start()
    {
        rd ??= GetComponent<Renderer>();
        cm = Carmain.CARMAIN;
    }

    /// <summary>Points the value at the current player's car (the race start calls it).</summary>
    public static void Reset() => cm = Carmain.CARMAIN;

    protected override void Update()
    {
        if (cm == null) Reset();
        if (cm == null || rd == null || cm.maxs == 0f) return;
        rd.material.SetFloat(BlendProperty, (cm.maxs - cm.speed) / cm.maxs + 0.1f);
    }
}
