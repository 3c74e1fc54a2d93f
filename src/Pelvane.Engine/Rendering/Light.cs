namespace Pelvane.Engine;

/// <summary>
/// A light: the sun (directional, shining along the object's forward axis), or a lamp (point or spot with a
/// range; a spot shines along forward within <see cref="spotAngle"/>).
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;

    /// <summary>Full cone angle in degrees.</summary>
    public float spotAngle { get; set; } = 60f;

    /// <summary>The sun casts shadows when this is on.</summary>
    public bool shadows { get; set; }

    protected override void OnEnable() => RenderRegistry.Lights.Add(this);

    protected override void OnDisable() => RenderRegistry.Lights.Remove(this);
}
