using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Assets.Passes;

/// <summary>Keeps far scenery centred under the main camera, at its own height: the ridges never come closer, the valley floor stays where it lies.</summary>
public sealed class FollowViewLevel : Behaviour
{
    protected override void LateUpdate()
    {
        if (Camera.main is not { } cam) return;
        Vector3 c = cam.transform.position;
        transform.position = new Vector3(c.X, transform.position.Y, c.Z);
    }
}
