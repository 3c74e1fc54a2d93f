using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Courses.Kit;

/// <summary>
/// Sets a waypoint inside a bend of a kit piece across the road, once the piece lies where it will stay (mirrored
/// or not). The pace marker aims 1 m right of a waypoint and its curves cut a little inside, which on our narrow
/// road would put the computer car onto the inside rail of every right-hand bend; so in a right-hand bend (as
/// driven) the waypoint moves 1 m left and the marker runs down the middle. A left-hand bend keeps its waypoint in
/// the middle and the marker 1 m to the outside. Moving it further would put the marker's aim across its own
/// line at the start of a bend, where the marker gives up on a waypoint it cannot curve to.
/// </summary>
public sealed class WaypointLane : Behaviour
{
    /// <summary>Which way the road turns here as driven on the piece as modelled: +1 right, -1 left.</summary>
    public int turn;

    protected override void Start()
    {
        Vector3 s = transform.lossyScale;
        bool mirrored = s.X * s.Y * s.Z < 0f;
        int driven = mirrored ? -turn : turn;
        if (driven > 0) transform.position -= transform.right;
    }
}
