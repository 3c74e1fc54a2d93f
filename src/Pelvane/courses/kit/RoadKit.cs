using System.Numerics;
using Pelvane.Courses.Roads;
using Pelvane.Engine;

namespace Pelvane.Courses.Kit;

/// <summary>
/// The road-piece kit: the pieces of the random road and of stage scripts, each a template whose root stands in the
/// road frame (<see cref="RoadFrame"/>) with a direct child "End" where the next piece begins. Downhill pieces are
/// modelled; a reversed piece is the same road driven the other way (uphill, turning the other way), laid facing
/// backwards from a turned cursor; an uphill piece is the same again, laid forwards for the climbing scenes.
/// </summary>
public static class RoadKit
{
    public static readonly PieceDesign Straight = new("straight", () => new RoadPath(Vector3.Zero, 0f)
        .Straight(40f, -2.4f, blend: 14f, flatEnd: true), -1, 11);

    public static readonly PieceDesign Bend = new("bend", () => new RoadPath(Vector3.Zero, 0f)
        .Straight(4f)
        .Arc(55f, 40f, -2f, blend: 14f, flatEnd: true)
        .Straight(4f), -1, 12);

    public static readonly PieceDesign Hairpin = new("hairpin", () => new RoadPath(Vector3.Zero, 0f)
        .Straight(10f, -0.4f, blend: 5f, flatEnd: true)
        .Arc(13f, 180f, -2.2f, blend: 10f, bank: 6f, flatEnd: true)
        .Straight(10f), -1, 13);

    public static readonly PieceDesign Corner = new("corner", () => new RoadPath(Vector3.Zero, 0f)
        .Straight(5f)
        .Arc(26f, 90f, -2f, blend: 12f, flatEnd: true)
        .Straight(5f), -1, 14);

    public static readonly PieceDesign SBend = new("sbend", () => new RoadPath(Vector3.Zero, 0f)
        .Arc(34f, 45f, -1.2f, blend: 12f)
        .Arc(34f, -45f, -1.3f, blend: 12f, flatEnd: true), -1, 15);

    public static readonly PieceDesign Flat = new("flat", () => new RoadPath(Vector3.Zero, 0f)
        .Straight(24f), -1, 16);

    public static readonly PieceDesign Jump = new("jump", () => new RoadPath(Vector3.Zero, 0f)
        .Straight(18f, 0.9f, blend: 16f)
        .Straight(22f, -2.8f, blend: 1f)
        .Straight(16f, -1.06f, blend: 16f, flatEnd: true), -1, 17);

    public static readonly PieceDesign Roller = new("roller", () => new RoadPath(Vector3.Zero, 0f)
        .Straight(22f, 1.2f, blend: 11f, flatEnd: true)
        .Straight(30f, -2.8f, blend: 14f, flatEnd: true), -1, 18);

    public static readonly PieceDesign Sweeper = new("sweeper", () => new RoadPath(Vector3.Zero, 0f)
        .Arc(90f, -35f, -2.5f, blend: 20f, flatEnd: true), -1, 19);

    /// <summary>Every piece design of the kit.</summary>
    public static IReadOnlyList<PieceDesign> Designs => new[] { Straight, Bend, Hairpin, Corner, SBend, Flat, Jump, Roller, Sweeper };

    /// <summary>Builds every piece's meshes and colliders now, while a scene loads, so that laying road later
    /// never stops a frame to build a piece it has not laid before.</summary>
    public static void WarmUp()
    {
        foreach (PieceDesign d in Designs) _ = d.Geometry;
    }

    private static readonly Dictionary<string, Template> Made = new();
    private static readonly Dictionary<Template, PieceDesign> DesignOf = new();

    private static Template Make(string name, PieceDesign d, Variant v)
    {
        if (!Made.TryGetValue(name, out Template? t))
        {
            Made[name] = t = new Template(name, () => BuildPiece(d, v));
            DesignOf[t] = d;
        }
        return t;
    }

    /// <summary>A downhill piece as modelled, laid forwards.</summary>
    public static Template Forward(PieceDesign d) => Make(d.Name, d, Variant.Forward);

    /// <summary>The piece driven the other way, laid facing backwards (the stage script's reversed codes).</summary>
    public static Template Reversed(PieceDesign d) => Make(d.Name + "-rev", d, Variant.Reversed);

    /// <summary>The piece driven the other way, laid forwards: the climbing scenes' pieces.</summary>
    public static Template Uphill(PieceDesign d) => Make(d.Name + "-up", d, Variant.Uphill);

    /// <summary>The waypoints a piece of the kit lays inside itself (<see cref="PieceDesign.Waypoints"/>); none for any other template.</summary>
    public static int WaypointsIn(Template piece) => DesignOf.TryGetValue(piece, out PieceDesign? d) ? d.Waypoints : 0;

    /// <summary>
    /// The 14 pieces of stage scripts, by code: kinds 0–3 forward and reversed (0–3, 4–7), kind 9 (8), kind 4
    /// forward and reversed (9, 10), kinds 5–7 forward only (11–13). Index 2 is the hairpin.
    /// </summary>
    public static Template[] ScriptPieces() => new[]
    {
        Forward(Straight), Forward(Bend), Forward(Hairpin), Forward(Corner),
        Reversed(Straight), Reversed(Bend), Reversed(Hairpin), Reversed(Corner),
        Forward(Flat),
        Forward(SBend), Reversed(SBend),
        Forward(Jump), Forward(Roller), Forward(Sweeper),
    };

    /// <summary>The random downhill road's pieces; index 2 is the hairpin.</summary>
    public static Template[] DownhillRandom() => new[]
    {
        Forward(Straight), Forward(Bend), Forward(Hairpin), Forward(Corner), Forward(SBend),
        Forward(Flat), Forward(Jump), Forward(Roller), Forward(Sweeper),
    };

    /// <summary>The random uphill road's pieces; index 2 is the hairpin.</summary>
    public static Template[] UphillRandom() => new[]
    {
        Uphill(Straight), Uphill(Bend), Uphill(Hairpin), Uphill(Corner), Uphill(SBend),
        Forward(Flat), Uphill(Sweeper), Uphill(Roller),
    };

    private enum Variant { Forward, Reversed, Uphill }

    /// <summary>
    /// Waypoints inside the turning pieces (<see cref="PieceDesign.Waypoints"/> of them, spread evenly over the
    /// turning), in the direction the piece is driven, so the computer driver's pace marker follows a hairpin
    /// instead of cutting from one piece start to the next. They are created in driving order, the order they join
    /// the waypoint ring.
    /// </summary>
    private static void AddWaypoints(Transform model, PieceDesign d, bool backwards)
    {
        RoadPath.Sample[] picks = WaypointSamples(d);
        for (int k = 0; k < picks.Length; k++)
        {
            RoadPath.Sample s = picks[backwards ? picks.Length - 1 - k : k];
            var w = new GameObject("waypoint", model);
            float heading = backwards ? s.Heading + 180f : s.Heading;
            w.transform.SetLocalPositionAndRotation(s.Position, Quaternion.Euler(0f, heading, 0f));
            w.AddComponent<Point>();
            int turn = MathF.Sign(s.Curvature);
            w.AddComponent<WaypointLane>().turn = backwards ? -turn : turn;
        }
    }

    // The waypoint samples of each design, found once: a stage lays the same few pieces hundreds of times.
    private static readonly Dictionary<PieceDesign, RoadPath.Sample[]> Picked = new();

    /// <summary>The samples a design's waypoints stand on, in the direction it is modelled.</summary>
    private static RoadPath.Sample[] WaypointSamples(PieceDesign d)
    {
        lock (Picked)
        {
            if (!Picked.TryGetValue(d, out RoadPath.Sample[]? picked)) Picked[d] = picked = PickWaypointSamples(d);
            return picked;
        }
    }

    private static RoadPath.Sample[] PickWaypointSamples(PieceDesign d)
    {
        List<RoadPath.Sample> samples = d.Samples;
        int n = d.Waypoints;
        if (n == 0) return Array.Empty<RoadPath.Sample>();
        float total = d.TotalTurn;
        var turned = new float[samples.Count];
        for (int i = 1; i < samples.Count; i++)
            turned[i] = turned[i - 1] + MathF.Abs(Mathf.DeltaAngle(samples[i - 1].Heading, samples[i].Heading));
        var picks = new List<RoadPath.Sample>();
        for (int k = 1; k <= n; k++)
        {
            // The sample nearest to an even share of the turning.
            float want = total * k / (n + 1);
            int best = 0;
            for (int i = 1; i < samples.Count; i++)
                if (MathF.Abs(turned[i] - want) < MathF.Abs(turned[best] - want)) best = i;
            picks.Add(samples[best]);
        }
        return picks.ToArray();
    }

    private static GameObject BuildPiece(PieceDesign d, Variant v)
    {
        var root = new GameObject(d.Name + (v == Variant.Forward ? "" : v == Variant.Reversed ? "-rev" : "-up"));
        GameObject shape = RoadFrame.OrdinaryChild(root.transform);
        var model = new GameObject("model", shape.transform);
        Vector3 e = d.EndPosition;
        float turn = d.EndHeading;
        Vector3 endAt;
        float endHeading;
        switch (v)
        {
            case Variant.Forward:
                endAt = e;
                endHeading = turn;
                break;
            case Variant.Reversed:
            {
                // The root is the piece's far end, facing as the road leaves it; the piece lies behind.
                Quaternion back = Quaternion.Euler(0f, -turn, 0f);
                model.transform.SetLocalPositionAndRotation(Vector3.Transform(-e, back), back);
                endAt = Vector3.Transform(-e, back);
                endHeading = -turn;
                break;
            }
            default:
            {
                // The far end again, but facing back up the piece, which now lies ahead.
                Quaternion up = Quaternion.Euler(0f, -(turn + 180f), 0f);
                model.transform.SetLocalPositionAndRotation(Vector3.Transform(-e, up), up);
                endAt = Vector3.Transform(-e, up);
                endHeading = -turn;
                break;
            }
        }
        d.Geometry.Instantiate(model.transform, "road");
        AddWaypoints(model.transform, d, v != Variant.Forward);
        var end = new GameObject("End", root.transform);
        end.transform.SetLocalPositionAndRotation(RoadFrame.Point(endAt), RoadFrame.Yaw(endHeading));
        return root;
    }
}
