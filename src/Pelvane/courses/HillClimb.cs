using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Courses;

/// <summary>The climbing scenes pull a little less: world gravity 9 m/s² straight down.</summary>
public sealed class HillClimb : Behaviour
{
    protected override void Start() => Physics.gravity = new Vector3(0f, -9f, 0f);
}
