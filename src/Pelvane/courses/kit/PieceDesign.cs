using System.Numerics;
using Pelvane.Courses.Roads;
using Pelvane.Engine;

namespace Pelvane.Courses.Kit;

/// <summary>
/// One road piece as modelled: its centre line from the origin (heading forward, level at both ends), the side the
/// mountain is on, and a seed for its scenery. The mountain side falls to a low verge at both ends, so pieces join
/// whichever way their neighbours are mirrored.
/// </summary>
public sealed class PieceDesign
{
    private readonly Func<RoadPath> _path;
    private RoadGeometry? _geometry;
    private List<RoadPath.Sample>? _samples;

    public PieceDesign(string name, Func<RoadPath> path, int mountainSide = -1, int seed = 1)
    {
        Name = name;
        _path = path;
        MountainSide = mountainSide;
        Seed = seed;
    }

    public string Name { get; }

    /// <summary>-1 mountain on the left, +1 on the right (as modelled, before any mirroring).</summary>
    public int MountainSide { get; }

    public int Seed { get; }

    /// <summary>Largest change of heading, degrees, between waypoints inside a piece.</summary>
    public const float WaypointTurn = 22.5f;

    /// <summary>
    /// How far the road turns along the piece, both ways counted, degrees.
    /// </summary>
    public float TotalTurn
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Samples.Count; i++) sum += MathF.Abs(Mathf.DeltaAngle(Samples[i - 1].Heading, Samples[i].Heading));
            return sum;
        }
    }

    /// <summary>
    /// Waypoints laid inside the piece for the computer driver: enough that the heading changes by less than
    /// <see cref="WaypointTurn"/> from one to the next. The pace marker then keeps to the road instead of cutting
    /// across a bend, and its sharp-bend offset (which wants a wider road than ours) never applies.
    /// </summary>
    public int Waypoints => Math.Max(0, (int)MathF.Ceiling(TotalTurn / WaypointTurn - 0.01f) - 1);

    public List<RoadPath.Sample> Samples => _samples ??= _path().Samples(2f);

    /// <summary>Where the piece ends, in the ordinary frame of its start.</summary>
    public Vector3 EndPosition => Samples[^1].Position;

    /// <summary>The heading at the end, degrees (positive: the road turned right).</summary>
    public float EndHeading => Samples[^1].Heading;

    public float Length => Samples[^1].Distance;

    /// <summary>The piece's meshes and colliders, built on first use and shared by every clone.</summary>
    public RoadGeometry Geometry
    {
        get
        {
            if (_geometry is not null) return _geometry;
            float length = Length;
            float Relief(float d) => Mathf.SmoothStep(0f, 1f, d / 12f) * Mathf.SmoothStep(0f, 1f, (length - d) / 12f);
            var builder = new RoadBuilder(Samples, new RoadStyle { ChunkSamples = Samples.Count, RockHeight = 3.6f, HillReach = 16f, ValleyReach = 30f }, _ => MountainSide, Seed, Relief);
            _geometry = builder.BuildGeometry();
            return _geometry;
        }
    }
}
