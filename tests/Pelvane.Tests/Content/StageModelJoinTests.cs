using System.Globalization;
using System.Numerics;
using System.Text;
using Pelvane.Content;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Content;

/// <summary>
/// A large stage model's road joins the physics world over several frames, its collision mesh built on a worker
/// thread: the stage holds its countdown, and the car on its start mark, until every triangle is in.
/// </summary>
public sealed class StageModelJoinTests : IDisposable
{
    private const int Cells = 80;
    private const float Size = 80f;
    private static readonly Vector3 Mark = new(0f, 0.05f, -20f);

    private readonly HeadlessHost _host;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-stagejoin-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly string _path;

    public StageModelJoinTests()
    {
        _host = new HeadlessHost(0.02f);
        Log.ToConsole = false;
        ProgressStore.OpenInMemory();
        Directory.CreateDirectory(_folder);
        Time.timeScale = 1f;
        _path = Path.Combine(_folder, "large.obj");
        File.WriteAllText(_path, Model());
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        ProgressStore.Close();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A flat road of <see cref="Cells"/>² quads (12 800 triangles) round the origin, and a start mark facing +Z.</summary>
    private static string Model()
    {
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder("o ROAD plain\n");
        for (int r = 0; r <= Cells; r++)
            for (int c = 0; c <= Cells; c++)
                b.Append(ci, $"v {c * Size / Cells - Size / 2f} 0 {r * Size / Cells - Size / 2f}\n");
        for (int r = 0; r < Cells; r++)
        {
            for (int c = 0; c < Cells; c++)
            {
                int a = r * (Cells + 1) + c + 1, d = a + Cells + 1;
                b.Append(ci, $"f {a} {d} {d + 1} {a + 1}\n");
            }
        }
        int next = (Cells + 1) * (Cells + 1);
        foreach ((string name, Vector3 at) in new[] { ("STARTPOS", Mark), ("DIRECTION", Mark + new Vector3(0f, 0f, 10f)) })
        {
            b.Append("o ").Append(name).Append('\n');
            foreach ((float x, float z) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) })
                b.Append(ci, $"v {at.X + x} {at.Y} {at.Z + z}\n");
            b.Append(ci, $"f {next + 1} {next + 4} {next + 3} {next + 2}\n");
            next += 4;
        }
        return b.ToString();
    }

    private static int RoadTriangles => Cells * Cells * 2;

    /// <summary>The stage scene with its car, and the loader that builds its models.</summary>
    private (UserStage stage, LoadStageModel loader) Stage()
    {
        SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
        _host.Load(LoadStageScene.Name);
        _host.Frame();
        UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
        return (stage, stage.GetComponent<LoadStageModel>()!);
    }

    /// <summary>Steps frames until the loader's colliders are in, giving the worker time; the triangles each frame added.</summary>
    private List<int> JoinFrames(LoadStageModel loader, MeshCollider road, Action? eachFrame = null)
    {
        var added = new List<int>();
        int before = road.shapeCount;
        for (int i = 0; i < 3000 && loader.collidersJoining; i++)
        {
            _host.Frame();
            eachFrame?.Invoke();
            added.Add(road.shapeCount - before);
            before = road.shapeCount;
            if (added[^1] == 0) Thread.Sleep(1);
        }
        return added;
    }

    [Fact]
    public void ALargeModelHoldsTheCountdownWhileItsRoadJoinsOverFramesAndTheCarThenStandsOnIt()
    {
        (UserStage stage, LoadStageModel loader) = Stage();
        Carmain car = GameObject.Find("car")!.GetComponent<Carmain>()!;
        // A file chosen for the stage: built at once, its road's triangles still to come.
        GameObject model = loader.LoadModel(_path)!;
        MeshCollider road = model.transform.Find("ROAD plain")!.GetComponent<MeshCollider>()!;
        stage.inputField!.text = "000";
        stage.LoadButton();
        Assert.True(loader.collidersJoining);
        Assert.True(stage.waitingForModels);

        StartCtrl start = stage.strtctrl!;
        List<int> added = JoinFrames(loader, road, () =>
        {
            if (!loader.collidersJoining) return;
            Assert.False(start.enabled);
            Assert.True(car.dontRun);
            Assert.Equal(UserStage.LoadingText, start.count!.text);
        });

        Assert.False(loader.collidersJoining);
        Assert.Equal(RoadTriangles, road.shapeCount);
        Assert.All(added, n => Assert.InRange(n, 0, Physics.JoinTrianglesPerFrame));
        Assert.True(added.Count(n => n > 0) >= 2, "one frame joined the whole road");

        _host.Frames(3);
        Assert.False(stage.waitingForModels);
        Assert.True(start.enabled);
        Assert.False(stage.err, stage.LastError);
        // Every corner of the road is there to drive on (rays clear of the cells' edges and diagonals).
        foreach (float x in new[] { -38.6f, 38.2f })
            foreach (float z in new[] { -38.75f, 38.85f })
                Assert.True(Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out RaycastHit hit, 10f) && hit.collider == road, $"no road at {x}, {z}: {hit.collider?.name} at {hit.point}");
        // Held through the countdown on the start mark, then standing on the road, not fallen through it.
        _host.Run(2f);
        Vector3 at = car.transform.position;
        Assert.True(Vector3.Distance(new Vector3(Mark.X, at.Y, Mark.Z), at) < 0.5f, $"car at {at}");
        Assert.InRange(at.Y, -0.2f, 2f);
    }

    public enum Removal { DestroyedAtOnce, DestroyedMidJoin, SceneReloaded }

    [Theory]
    [InlineData(Removal.DestroyedAtOnce)]
    [InlineData(Removal.DestroyedMidJoin)]
    [InlineData(Removal.SceneReloaded)]
    public void AModelRemovedWhileItsRoadJoinsLeavesNothingInTheWorld(Removal removal)
    {
        (UserStage stage, LoadStageModel loader) = Stage();
        _host.Frames(2);
        int bodies = Physics.BodyCount;
        GameObject model = loader.LoadModel(_path)!;
        MeshCollider road = model.transform.Find("ROAD plain")!.GetComponent<MeshCollider>()!;
        _host.Frame();
        if (removal != Removal.DestroyedAtOnce)
        {
            // Until some of the road is in, but not all of it.
            for (int i = 0; i < 3000 && road.shapeCount == 0; i++)
            {
                Thread.Sleep(1);
                _host.Frame();
            }
            Assert.InRange(road.shapeCount, 1, RoadTriangles - 1);
        }
        if (removal == Removal.SceneReloaded)
        {
            _host.Load(LoadStageScene.Name);
            _host.Frame();
            stage = EngineObject.FindObjectOfType<UserStage>()!;
            bodies = Physics.BodyCount;
        }
        else
        {
            EngineObject.Destroy(model);
        }
        // Whatever the worker was still building finishes there and is dropped.
        for (int i = 0; i < 50; i++)
        {
            Thread.Sleep(1);
            _host.Frame();
        }

        Assert.Equal(0, Physics.joiningMeshes);
        Assert.Equal(bodies, Physics.BodyCount);
        Assert.False(Physics.Raycast(new Vector3(0.3f, 5f, 0.4f), -Vector3.UnitY, 10f));
        Assert.False(stage.GetComponent<LoadStageModel>()!.collidersJoining);
    }
}
