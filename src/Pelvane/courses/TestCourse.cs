using System.Numerics;
using Pelvane.Assets.Scenery;
using Pelvane.Courses.Roads;
using Pelvane.Engine;

namespace Pelvane.Courses;

/// <summary>
/// The test-drive course: about 600 m of mountain road falling from a car park at the top to one at the bottom,
/// through sweepers, an S-bend, a steep straight, a hairpin and a jump, with the valley on one side and the cut
/// hillside on the other. Both car parks are wide enough to turn round and drive back up.
/// </summary>
public static class TestCourse
{
    public static readonly Vector3 Top = new(0f, 100f, 0f);
    public const float PlazaRadius = 17f;

    /// <summary>The centre line, top to bottom.</summary>
    public static RoadPath Path()
    {
        return new RoadPath(Top, 0f)
            .Straight(50f, -1f)
            .Arc(70f, 45f, -4f)
            .Straight(35f, -3f)
            .Arc(42f, -70f, -5f)
            .Straight(25f, -2f)
            .Arc(32f, 55f, -3f)
            .Arc(32f, -55f, -3f)
            .Straight(70f, -7f, blend: 25f)
            .Arc(13f, 180f, -3f, blend: 15f, bank: 6f)
            .Straight(45f, -4f)
            .Straight(30f, 0.6f, blend: 24f)     // the kicker of the jump
            .Straight(32f, -3.2f, blend: 1f)     // and the drop after its crest
            .Arc(55f, -40f, -2f)
            .Straight(35f, 0f);
    }

    /// <summary>Which side the mountain is on along the road: left at the top, right after the hairpin.</summary>
    public static int MountainSide(float distance) => distance < 445f ? -1 : 1;

    /// <summary>Builds the course under <paramref name="parent"/> and returns the driving line (down, round, up, round).</summary>
    public static List<Vector3> Build(Transform parent)
    {
        RoadPath path = Path();
        List<RoadPath.Sample> samples = path.Samples(2f);
        var builder = new RoadBuilder(samples, new RoadStyle(), MountainSide, seed: 7);
        RoadPath.Sample first = samples[0], last = samples[^1];
        Vector3 topCentre = first.Position - first.Forward * (PlazaRadius - 2f);
        Vector3 bottomCentre = last.Position + last.Forward * (PlazaRadius - 2f);
        topCentre.Y = first.Position.Y;
        bottomCentre.Y = last.Position.Y;
        foreach (Vector3 c in new[] { topCentre, bottomCentre })
            for (int a = 0; a < 360; a += 20)
                builder.AvoidPoint(c + new Vector3(MathF.Sin(a * Mathf.Deg2Rad), 0f, MathF.Cos(a * Mathf.Deg2Rad)) * PlazaRadius * 0.8f);
        builder.Build(parent, "road");
        Plaza.Build(parent, "top", topCentre, PlazaRadius, first.Heading);
        Plaza.Build(parent, "bottom", bottomCentre, PlazaRadius, last.Heading + 180f);
        Backdrop.Build(parent, new Vector3(0f, 0f, 250f), 10f);
        return DrivingLine(samples, topCentre, bottomCentre);
    }

    /// <summary>Down the left lane, a lap of the bottom car park, up the other lane, a lap of the top one.</summary>
    public static List<Vector3> DrivingLine(List<RoadPath.Sample> samples, Vector3 topCentre, Vector3 bottomCentre)
    {
        const float lane = 1.4f;
        var line = new List<Vector3>();
        foreach (RoadPath.Sample s in samples) line.Add(s.Position - s.Right * lane);
        Loop(line, bottomCentre, samples[^1].Heading);
        for (int i = samples.Count - 1; i >= 0; i--) line.Add(samples[i].Position + samples[i].Right * lane);
        Loop(line, topCentre, samples[0].Heading + 180f);
        return line;
    }

    /// <summary>A right-hand turn round a car park: in from behind-left of its centre, out behind-right.</summary>
    private static void Loop(List<Vector3> line, Vector3 centre, float heading)
    {
        const float r = 9f;
        for (float a = heading - 135f; a <= heading + 135f + 0.1f; a += 15f)
            line.Add(centre + new Vector3(MathF.Sin(a * Mathf.Deg2Rad), 0f, MathF.Cos(a * Mathf.Deg2Rad)) * r);
    }
}
