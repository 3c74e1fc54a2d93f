using System.Numerics;
using Pelvane.Courses.Kit;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Tests.Courses;

public class RoadKitTests
{
    /// <summary>
    /// Lays one piece code ("kind, mirror flag, direction", as a stage text writes it) with the game's stage
    /// interpreter, its cursor starting at <paramref name="at"/> facing <paramref name="heading"/>; returns the
    /// cursor after it and the piece laid.
    /// </summary>
    private static (Vector3 position, Quaternion rotation, GameObject piece) Lay(HeadlessHost host, string code, Vector3 at, float heading)
    {
        UserStage stage = StageChecker.Build();
        host.Frame();
        stage.transform.SetPositionAndRotation(at, RoadFrame.Cursor(heading));
        stage.data = StageText.Split(code);
        stage.SetRoad();
        Assert.False(stage.err, stage.LastError);
        return (stage.transform.position, stage.transform.rotation, Assert.Single(stage.placed));
    }

    private static string Code(int kind, bool mirrored, bool reversed) => $"{kind}{(mirrored ? 1 : 0)}{(reversed ? 1 : 0)}";

    private static bool RoadBelow(Vector3 p) => Physics.Raycast(p + Vector3.UnitY * 3f, Vector3.down, out RaycastHit hit, 8f) && hit.collider.name == "roadsurface";

    public static IEnumerable<object[]> Codes()
    {
        for (int kind = 0; kind < 8; kind++)
            foreach (bool mirrored in new[] { false, true })
                foreach (bool reversed in new[] { false, true })
                {
                    if (reversed && kind >= 5) continue;
                    yield return new object[] { kind, mirrored, reversed };
                }
        yield return new object[] { 9, false, false };
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryPieceCodeContinuesTheRoadForward(int kind, bool mirrored, bool reversed)
    {
        var host = new HeadlessHost();
        Vector3 start = new(10f, 50f, -20f);
        const float heading = 30f;
        var (endPos, endRot, _) = Lay(host, Code(kind, mirrored, reversed), start, heading);
        host.Frame();

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, RoadFrame.Cursor(heading));
        // Road just after the cursor, none just behind it.
        Assert.True(RoadBelow(start + forward * 0.6f), "no road at the start");
        Assert.False(RoadBelow(start - forward * 1.5f), "road behind the start");
        // The cursor moved on along the road and stands on its end, facing on.
        Vector3 endForward = Vector3.Transform(Vector3.UnitZ, endRot);
        Assert.True(RoadBelow(endPos - endForward * 0.6f), "no road before the end");
        Assert.False(RoadBelow(endPos + endForward * 1.5f), "road beyond the end");
        // The cursor keeps the road frame: up is its X axis, and it stays level.
        Vector3 up = Vector3.Transform(Vector3.UnitX, endRot);
        Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0.999f, $"cursor up {up}");
        // A downhill piece driven backwards climbs.
        if (kind <= 4 && kind != 9) Assert.Equal(reversed, endPos.Y > start.Y);
    }

    /// <summary>
    /// A car-sized box thrown sideways at 15 m/s from the middle of a straight stays on the road: the rail on the
    /// valley side and the rock face on the mountain side hold it, whichever way the piece is mirrored or laid.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(false, false, -1)]
    [InlineData(true, false, 1)]
    [InlineData(true, false, -1)]
    [InlineData(false, true, 1)]
    [InlineData(false, true, -1)]
    [InlineData(true, true, 1)]
    [InlineData(true, true, -1)]
    public void TheWallsHoldACarThrownAtThem(bool mirrored, bool reversed, int side)
    {
        var host = new HeadlessHost();
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        Vector3 start = new(0f, 30f, 0f);
        var (end, _, _) = Lay(host, Code(0, mirrored, reversed), start, 0f);
        host.Frames(3);
        Vector3 along = Vector3.Normalize(new Vector3(end.X - start.X, 0f, end.Z - start.Z));
        Vector3 across = new Vector3(along.Z, 0f, -along.X) * side;
        Vector3 middle = (start + end) * 0.5f;
        Assert.True(Physics.Raycast(middle + Vector3.UnitY * 5f, Vector3.down, out RaycastHit ground, 10f) && ground.collider.name == "roadsurface");

        var box = new GameObject("box");
        box.transform.SetPositionAndRotation(ground.point + Vector3.UnitY * 0.8f, Quaternion.LookRotation(along, Vector3.UnitY));
        box.AddComponent<BoxCollider>().size = new Vector3(1.7f, 1.2f, 4.2f);
        var body = box.AddComponent<Rigidbody>();
        body.mass = 1100f;
        host.Frame();
        body.velocity = across * 15f;
        host.Run(2.5f);

        Vector3 at = box.transform.position - middle;
        float outward = Vector3.Dot(at, across);
        Assert.True(outward < 7f, $"the box went {outward:F1} m out to the side");
        Assert.True(box.transform.position.Y > ground.point.Y - 1.5f, $"the box fell to {box.transform.position.Y:F1} from {ground.point.Y:F1}");
    }

    [Fact]
    public void MirroringTurnsABendTheOtherWay()
    {
        var host = new HeadlessHost();
        var (_, plain, _) = Lay(host, "300", Vector3.Zero, 0f);
        var (_, mirrored, _) = Lay(host, "310", new Vector3(200, 0, 0), 0f);
        Assert.Equal(90f, plain.eulerAngles.Y, 1);
        Assert.Equal(270f, mirrored.eulerAngles.Y, 1);
    }

    [Fact]
    public void ClonesShareTheirMeshesAndTheHairpinIsIndexTwo()
    {
        var host = new HeadlessHost();
        Template[] random = RoadKit.DownhillRandom();
        GameObject a = random[0].Instantiate(), b = random[0].Instantiate();
        Assert.Same(a.GetComponentInChildren<MeshFilter>()!.sharedMesh, b.GetComponentInChildren<MeshFilter>()!.sharedMesh);
        Assert.StartsWith("hairpin", random[2].name);
        Assert.StartsWith("hairpin", RoadKit.UphillRandom()[2].name);
        Assert.StartsWith("hairpin", RoadKit.ScriptPieces()[2].name);
        Assert.Equal(14, RoadKit.ScriptPieces().Length);
    }

    [Fact]
    public void TheCheckpointStartsAsAnInvisibleTrigger()
    {
        var host = new HeadlessHost();
        GameObject c = KitObjects.Checkpoint.Instantiate();
        Assert.Equal("Check", c.tag);
        Assert.True(c.GetComponent<BoxCollider>()!.isTrigger);
        Assert.False(c.GetComponent<MeshRenderer>()!.enabled);
        foreach (Template t in new[] { KitObjects.Checkpoint, KitObjects.Target, KitObjects.SectionGate, KitObjects.Stop, KitObjects.StreetLamp, KitObjects.Cone })
            Assert.NotNull(t.Instantiate().transform.Find("End"));
        GameObject gate = KitObjects.SectionGate.Instantiate();
        Assert.NotNull(gate.transform.GetChild(0).GetComponent<Pelvane.Courses.Section>());
        Assert.Equal("Section", gate.transform.GetChild(0).tag);
    }
}
