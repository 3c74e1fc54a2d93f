using Pelvane.Engine;

namespace Pelvane.Courses;

/// <summary>The distance fog set on a camera: radial distance, far pixels fogged, no height fog.</summary>
public sealed class FogEffect : Behaviour
{
    public bool distanceFog = true;
    public bool useRadialDistance = true;
    public bool excludeFarPixels;
    public bool heightFog;
    public float height = 1f;
    public float heightDensity = 1f;
    public float startDistance;
}
