using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Assets.Scenery;

/// <summary>Keeps far scenery centred on the main camera, at a fixed depth below it: an endless road never reaches the horizon.</summary>
public sealed class FollowView : Behaviour
{
    public float depthBelow = 160f;

    protected override void LateUpdate()
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        Vector3 c = cam.transform.position;
        transform.position = new Vector3(c.X, c.Y - depthBelow, c.Z);
    }
}
