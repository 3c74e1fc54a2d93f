/*
 * Feeds short stage texts to a UserStage and checks what it lays, where its cursor ends and which
 * error stops it. A text is split into statements, and SetRoad works through them from wherever
 * the stage's own transform, the cursor, stands. Objects laid along the road are kept in placed
 * and counted by roadnum, while cubes are not and have to be searched for in the scene. Tests
 * compare headings and positions against _start, which is taken after the stage's first frame.
 */
using Pelvane.Menus;
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Kit;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Opponents;
using Xunit;

namespace Pelvane.Tests.Courses;

public class UserStageTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly UserStage _stage;
    private readonly Vector3 _start;

    public UserStageTests()
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        // Title.vscarNum is static and a #VS statement changes it, so it is set to -1 here and
        // again in Dispose to keep one test's opponent out of the next.
        Title.vscarNum = -1;
        _host = new HeadlessHost(0.02f);
        Pelvane.Store.ProgressStore.OpenInMemory();
        _stage = StageChecker.Build();
        _host.Frame();
        _start = _stage.transform.position;
    }

    public void Dispose() => Title.vscarNum = -1;

    /// <summary>
    /// Can be called more than once in a test: the stage keeps its objects and its cursor, so a
    /// second text carries on where the first ended.
    /// </summary>
    private UserStage Build(string text)
    {
        _stage.data = StageText.Split(text);
        _stage.SetRoad();
        return _stage;
    }

    /// <summary>
    /// Turns the local Z axis by the cursor and reads its angle on the ground in degrees: +Z gives
    /// 0 and +X gives 90. The var pattern matches whatever the vector is and only gives it a name.
    /// </summary>
    private static float Heading(Quaternion cursor) => Vector3.Transform(Vector3.UnitZ, cursor) is var f ? MathF.Atan2(f.X, f.Z) * 180f / MathF.PI : 0f;

    /// <summary>
    /// Takes the signed difference the short way round, so going from 170 to -170 counts as 20 and
    /// not as -340.
    /// </summary>
    private static float Turn(float from, float to) => Mathf.DeltaAngle(from, to);

    /// <summary>
    /// Single throws unless exactly one drawn object is called "Cube", so a test using this must
    /// build one cube and no more.
    /// </summary>
    private static GameObject Cube() => EngineObject.FindObjectsOfType<MeshRenderer>().Single(m => m.gameObject.name == "Cube").gameObject;

    /// <summary>
    /// The second value is an index into ErrorMessages. In these cases a faulty text of three
    /// characters is judged as a piece code and gives 0, even "#VS"; a shorter or longer one gives
    /// 1. "#POFSY1e50" fails because the number is beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("800", 0)]
    [InlineData("501", 0)]
    [InlineData("002", 0)]
    [InlineData("#VS", 0)]
    [InlineData("x10", 0)]
    [InlineData("#stop", 1)]
    [InlineData("#STOP2", 1)]
    [InlineData("#ENDSECTION", 1)]
    [InlineData("#SCALE", 1)]
    [InlineData("#SCALEfifty", 1)]
    [InlineData("#POFS", 1)]
    [InlineData("#POFSW1", 1)]
    [InlineData("#POFSY", 1)]
    [InlineData("#ROFSy90", 1)]
    [InlineData("#BLOOMa", 1)]
    [InlineData("#CAMERAFAR", 1)]
    [InlineData("#VS3", 1)]
    [InlineData("#VS three", 1)]
    [InlineData("#POFSY1e50", 1)]
    [InlineData("#OBJx", 1)]
    [InlineData("00", 1)]
    [InlineData("hairpin", 1)]
    public void ABadStatementStopsTheBuildWithItsKindOfError(string bad, int kind)
    {
        UserStage s = Build("000," + bad + ",000");
        Assert.True(s.err);
        // The bad statement stands between two good pieces: the count of 1 shows that the first
        // stays laid and that the build stops before the third.
        Assert.Equal(1, s.roadnum);
        Assert.Equal(UserStage.ErrorMessages[kind] + "\n >" + bad.Trim() + "\n\nResetを押してください。\nPush Reset button.", s.LastError);
    }

    /// <summary>
    /// Numbers may have blanks around them, a sign and an exponent. A colour that can't be read is
    /// no error, unlike a number that can't be read, and blank statements and % comments pass too.
    /// </summary>
    [Theory]
    [InlineData("0x0")]
    [InlineData("911")]
    [InlineData("#ENDSECTIONa")]
    [InlineData("#COLORzz")]
    [InlineData("#COLOR")]
    [InlineData("#VS -1")]
    [InlineData("#VS_7")]
    [InlineData("#SCALE 50 ")]
    [InlineData("#POFSY-2.5")]
    [InlineData("#ROFSZ-3e1")]
    [InlineData("#BLOOM0.5")]
    [InlineData("#CAMERAFAR900")]
    [InlineData("#RAIN")]
    [InlineData("#FOG")]
    [InlineData("#CUBE")]
    [InlineData("% anything even 800")]
    [InlineData(" ")]
    public void GoodStatementsBuild(string good)
    {
        UserStage s = Build(good + ",000");
        Assert.False(s.err, s.LastError);
        Assert.Null(s.LastError);
    }

    [Fact]
    public void PiecesAreLaidPlainMirroredAndReversed()
    {
        // The first digit picks the piece, a 1 in the second mirrors it and a 1 in the third lays
        // it reversed.
        UserStage s = Build("000,010,001");
        Assert.Equal(3, s.roadnum);
        GameObject plain = s.placed[0], mirrored = s.placed[1], reversed = s.placed[2];
        Assert.Equal(("straight", "straight", "straight-rev"), (plain.name, mirrored.name, reversed.name));
        Assert.Equal(new Vector3(1f, 1f, 1f), plain.transform.localScale);
        // The road frame's Y axis runs across the road, so a negative Y scale swaps left and right
        // and leaves height and length alone.
        Assert.Equal(new Vector3(1f, -1f, 1f), mirrored.transform.localScale);
        // The mirrored piece starts where the first ends, in its direction.
        Transform firstEnd = plain.transform.Find("End")!;
        Assert.True(Vector3.Distance(firstEnd.position, mirrored.transform.position) < 1e-3f);
        // The reversed piece is laid facing backwards from the turned cursor, and the cursor faces on afterwards.
        Transform secondEnd = mirrored.transform.Find("End")!;
        // The sign is dropped because a half turn may come out as 180 or as -180.
        Assert.Equal(180f, MathF.Abs(Turn(Heading(secondEnd.rotation), Heading(reversed.transform.rotation))), 2);
        Assert.Equal(0f, Turn(Heading(secondEnd.rotation), Heading(s.transform.rotation)), 2);
        Assert.True(s.transform.position.Y > secondEnd.position.Y, "a reversed downhill piece climbs");
    }

    /// <summary>
    /// Mirroring changes the sign of a turn, and so does driving the piece from its far end: 300
    /// turns 90, 310 and 301 turn -90, and 311, with both, is back at 90. The reversed pieces here
    /// climb because the same road falls when laid forwards.
    /// </summary>
    [Theory]
    [InlineData("000", 0f, false)]
    [InlineData("300", 90f, false)]
    [InlineData("310", -90f, false)]
    [InlineData("301", -90f, true)]
    [InlineData("311", 90f, true)]
    [InlineData("100", 40f, false)]
    [InlineData("101", -40f, true)]
    [InlineData("200", 180f, false)]
    [InlineData("400", 0f, false)]
    [InlineData("700", -35f, false)]
    [InlineData("900", 0f, false)]
    public void EachPieceTurnsTheCursorAsItsRoadTurns(string code, float turn, bool climbs)
    {
        float before = Heading(_stage.transform.rotation);
        UserStage s = Build(code);
        // The outer DeltaAngle makes 180 and -180 equal, which piece 200 needs; a plain
        // subtraction could report 360 degrees of error.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(turn, Turn(before, Heading(s.transform.rotation)))) < 0.5f);
        Assert.Equal(climbs, s.transform.position.Y > _start.Y + 0.01f);
        // The cursor keeps the road frame: its X axis is up.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitX, s.transform.rotation), Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void KindNineReversedLaysTheLevelStraightBackwardsFromTheTurnedCursor()
    {
        UserStage s = Build("901");
        Assert.Equal("flat", s.placed[0].name);
        // Measured along world Z, the cursor ends a whole Flat.Length behind its start, although
        // the next line finds it still heading along +Z.
        Assert.Equal(-RoadKit.Flat.Length, Vector3.Dot(s.transform.position - _start, Vector3.UnitZ), 1);
        Assert.Equal(0f, Heading(s.transform.rotation), 1);
    }

    /// <summary>
    /// A line break doesn't end a comment, so in "% comment\n000" the code belongs to the comment
    /// and nothing is laid. Blanks and line breaks around a code are dropped, and empty statements
    /// between commas are skipped.
    /// </summary>
    [Theory]
    [InlineData("%comment,000", 1)]
    [InlineData("% comment\n000", 0)]
    [InlineData(" \n\t000 \r\n", 1)]
    [InlineData(",,,000,,", 1)]
    [InlineData("", 0)]
    public void CommentsRunToTheNextComma(string text, int pieces) => Assert.Equal(pieces, Build(text).roadnum);

    [Fact]
    public void AnEndGateKeepsItsNameWithALeadingBlank()
    {
        // The gates are placed objects as well, so the start gate is placed[0], the piece
        // placed[1] and the end gate placed[2]. The Section component sits on the gate's first
        // child.
        UserStage s = Build("#SECTION,000,#ENDSECTION Pass A");
        Section start = s.placed[0].transform.GetChild(0).GetComponent<Section>()!;
        Section end = s.placed[2].transform.GetChild(0).GetComponent<Section>()!;
        Assert.False(start.end);
        Assert.True(end.end);
        Assert.Equal(" Pass A", end.stagename);
    }

    [Fact]
    public void ScaleResizesPiecesOnly()
    {
        UserStage s = Build("#SCALE50,000,#LAMPL,#SECTION,#CONE,#STOP,#CUBE,#SCALE100,000");
        // The road frame's X is up: width (Y) and length (Z) are halved, the height is kept.
        Assert.Equal(new Vector3(1f, 0.5f, 0.5f), s.placed[0].transform.localScale);
        // Indexes 1 to 4 are the lamp, the section gate, the cone and the stop, laid while the
        // scale is 50. Index 5 is the last piece, back at full size after #SCALE100. The cube is
        // not in placed and is checked on its own.
        for (int i = 1; i <= 5; i++) Assert.Equal(Vector3.One, s.placed[i].transform.localScale);
        Assert.Equal(Vector3.One, Cube().transform.localScale);
    }

    /// <summary>The world box of one drawn surface of a laid piece ("asphalt", "rock", ...).</summary>
    private static Bounds Surface(GameObject piece, string name) =>
        piece.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == name).bounds;

    [Theory]
    [InlineData("000")]
    [InlineData("010")]
    [InlineData("001")]
    [InlineData("011")]
    public void HalfScalePiecesAreHalfAsLongAndWideAndAsHigh(string code)
    {
        // Two pieces at half size, then one at full size to measure them against.
        UserStage s = Build($"#SCALE50,{code},{code},#SCALE100,{code}");
        GameObject small = s.placed[0], next = s.placed[1], full = s.placed[2];
        Vector3 fullRun = full.transform.Find("End")!.position - full.transform.position;
        Vector3 smallRun = next.transform.position - small.transform.position;
        // The length is compared without its sign, so the check holds whichever way along Z the
        // piece runs.
        Assert.Equal(RoadKit.Straight.Length, MathF.Abs(fullRun.Z), 1);
        // The second piece starts half a piece on (20 m of the straight's 40), as far down (or up) as a whole one.
        Assert.Equal(fullRun.Z / 2f, smallRun.Z, 2);
        Assert.Equal(fullRun.Y, smallRun.Y, 2);
        Assert.Equal(0f, smallRun.X, 2);
        Assert.True(Vector3.Distance(small.transform.Find("End")!.position, next.transform.position) < 1e-3f);
        Assert.Equal(0f, Turn(Heading(full.transform.Find("End")!.rotation), Heading(next.transform.Find("End")!.rotation)), 1);
        foreach (string surface in new[] { "asphalt", "rock", "rail" })
        {
            // These are world boxes, so X is the width and Z the length only because the straight
            // runs along Z; a turned piece could not be measured this way.
            Vector3 a = Surface(small, surface).size, b = Surface(full, surface).size;
            Assert.True(MathF.Abs(a.X - b.X / 2f) < 0.01f, $"{surface} {a.X:F3} m wide, at full size {b.X:F3}");
            Assert.True(MathF.Abs(a.Z - b.Z / 2f) < 0.01f, $"{surface} {a.Z:F3} m long, at full size {b.Z:F3}");
            Assert.True(MathF.Abs(a.Y - b.Y) < 0.01f, $"{surface} {a.Y:F3} m high, at full size {b.Y:F3}");
        }
        // The road is still the road: its surface is under the middle of the small piece, at the height drawn.
        Vector3 middle = (small.transform.position + next.transform.position) / 2f;
        _host.Frames(10);
        // The ray starts 5 m above the centre line and is 20 m long, so it reaches 15 m below. The
        // 0.3 m allowed on the next line is what ties the hit to this road surface.
        Assert.True(Physics.Raycast(middle + Vector3.UnitY * 5f, -Vector3.UnitY, out RaycastHit hit, 20f));
        Assert.True(MathF.Abs(hit.point.Y - middle.Y) < 0.3f, $"road at {hit.point.Y:F2}, centre line at {middle.Y:F2}");
    }

    [Fact]
    public void ARightLampIsTheLeftOneMirrored()
    {
        UserStage s = Build("#LAMPL,#LAMPR");
        Assert.Equal(Vector3.One, s.placed[0].transform.localScale);
        Assert.Equal(new Vector3(1f, -1f, 1f), s.placed[1].transform.localScale);
        Vector3 left = s.placed[0].GetComponentInChildren<Light>()!.transform.position, right = s.placed[1].GetComponentInChildren<Light>()!.transform.position;
        Vector3 across = Vector3.Transform(Vector3.UnitY, _stage.transform.rotation); // the road frame's left
        // The dot product with the leftward axis is positive on the left of the start and negative
        // on the right, so this also catches a lamp that is mirrored but stands on the wrong side.
        Assert.True(Vector3.Dot(left - _start, across) > 0f && Vector3.Dot(right - _start, across) < 0f);
    }

    [Fact]
    public void OffsetsMoveAndTurnTheCursorWithoutPlacingAnything()
    {
        UserStage s = Build("000");
        Vector3 end = s.transform.position;
        // Goes on from the end of the first piece. The three offsets add nothing to roadnum, so
        // the new piece makes it 2 and is placed[1]; X and Y move the cursor by 1 and -2.5, and
        // the turn then gives the piece its heading of 90.
        Build("#POFSY-2.5,#POFSX1,#ROFSY90,000");
        Assert.Equal(2, s.roadnum);
        Assert.True(Vector3.Distance(end + new Vector3(1f, -2.5f, 0f), s.placed[1].transform.position) < 1e-3f);
        Assert.Equal(90f, Heading(s.placed[1].transform.rotation), 1);
    }

    [Fact]
    public void VsTargetsAreLaidFromTheFirstPlacedObjectOnWhereTheCursorMoved()
    {
        UserStage s = Build("#VS 3,000,#LAMPL,000,#POFSY0.05,000");
        Assert.True(s.VS);
        Assert.True(s.strtctrl!.vs);
        Assert.Equal(3, Title.vscarNum);
        var targets = EngineObject.FindObjectsOfType<TargetScript>();
        // Four objects are placed but only two targets laid: the lamp leaves the cursor where it
        // was, the 0.05 offset is too small to earn a target, and the end of the last piece gets
        // none.
        Assert.Equal(2, targets.Count);
        Vector3[] at = targets.Select(t => t.transform.position).ToArray();
        Assert.Contains(at, p => Vector3.Distance(p, s.placed[0].transform.Find("End")!.position) < 1e-3f);
        Assert.Contains(at, p => Vector3.Distance(p, s.placed[2].transform.Find("End")!.position) < 1e-3f);
    }

    [Fact]
    public void NoTargetsWithoutVs()
    {
        Build("000,100,000");
        Assert.Empty(EngineObject.FindObjectsOfType<TargetScript>());
    }

    /// <summary>
    /// An unreadable colour leaves the last good one in force, so red survives "#COLORzz". Without
    /// a colour statement the cube is white, and three digits work as shorthand, 00f for 0000ff.
    /// </summary>
    [Theory]
    [InlineData("#COLORff0000,#CUBE", 1f, 0f, 0f)]
    [InlineData("#COLORff0000,#COLORzz,#CUBE", 1f, 0f, 0f)]
    [InlineData("#CUBE", 1f, 1f, 1f)]
    [InlineData("#COLOR00f,#CUBE", 0f, 0f, 1f)]
    public void CubesTakeTheLastReadableColour(string text, float r, float g, float b)
    {
        Build("#POFSY5," + text);
        GameObject cube = Cube();
        Assert.Equal(new Color(r, g, b, 1f), cube.GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor("_Color"));
        Assert.Equal(_start + new Vector3(0f, 5f, 0f), cube.transform.position);
        // The cube takes only its position from the cursor. It stands square to the world, not in
        // the road frame, whose X axis points up.
        Assert.Equal(Quaternion.Identity, cube.transform.rotation);
        Assert.NotNull(cube.GetComponent<BoxCollider>());
        Assert.Equal(0, _stage.roadnum);
    }

    [Fact]
    public void BloomAndViewDistanceGoToTheMainCamera()
    {
        Build("#BLOOM0.25,#CAMERAFAR1800");
        Camera cam = Camera.main!;
        Assert.Equal(0.25f, cam.GetComponent<Bloom>()!.threshold);
        Assert.Equal(1800f, cam.farClipPlane);
    }

    [Fact]
    public void RainFallsOncePerStage()
    {
        Build("#RAIN,000,#RAIN,#RAIN");
        // Single also demands that nothing else hangs on the camera, so three #RAIN statements
        // must leave one child in all.
        Assert.Single(Camera.main!.transform.children);
    }

    [Fact]
    public void AStageTextPlacesAtMostItsLimitOfObjects()
    {
        // One statement more than the limit: the last is refused, roadnum stays at MaxObjects and
        // the error is kind 3. Only the start of the message is compared, since the statement at
        // fault follows it.
        UserStage s = Build(string.Join(",", Enumerable.Repeat("#STOP", UserStage.MaxObjects + 1)));
        Assert.True(s.err);
        Assert.Equal(UserStage.MaxObjects, s.roadnum);
        Assert.StartsWith(UserStage.ErrorMessages[3], s.LastError);
    }
}
