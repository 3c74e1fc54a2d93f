using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Opponents;

/// <summary>
/// A VS race with both cars driven by the computer, on one seeded road, is the same race every time: run twice in
/// one process (the physics ids, pools and shared collision meshes carry on from the earlier runs), both cars are
/// bit for bit where they were the first time, every frame. From one process to the next it is the same too
/// (bench "repeat --against" compares with a trace another process wrote; "repeat --after" runs another race first).
/// </summary>
public class RaceRepeatTests : IDisposable
{
    public RaceRepeatTests()
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        Title.vscarNum = -1;
    }

    public void Dispose()
    {
        GameOptions.AutoDrive = false;
        MakeRoad.Dice = new Random();
        HitChecker.lastCheck = null;
    }

    /// <summary>Both cars' pose and velocity each frame, <paramref name="seconds"/> of game time.</summary>
    private static List<(Vector3, Quaternion, Vector3)[]> Race(string scene, int seed, float seconds, int clutter = 0)
    {
        HitChecker.lastCheck = null;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-repeat"), inMemoryStore: true, logToFile: false);
        // Boxes far below, in the physics world for a step and gone with the scene load: the race's shapes then
        // take other places in the broad phase, which meets the pairs in another order.
        for (int i = 0; i < clutter; i++)
            new GameObject("clutter").AddComponent<BoxCollider>().transform.position = new Vector3(i * 10f, -5000f, 0f);
        if (clutter > 0) host.Frame();
        MakeRoad.Dice = new Random(seed);
        host.Load(scene);
        host.Frame();
        StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
        Carmain[] cars = { start.cm!, start.atc!.cm! };
        var frames = new List<(Vector3, Quaternion, Vector3)[]>();
        for (int f = 0; f < (int)(seconds / 0.02f); f++)
        {
            host.Frame();
            frames.Add(cars.Select(c => (c.transform.position, c.transform.rotation, c.GetComponent<Rigidbody>()!.velocity)).ToArray());
        }
        return frames;
    }

    /// <summary>
    /// The race is run after another one (another road, or the other direction), then again with the broad phase's
    /// places taken differently: the order the broad phase meets its pairs in, which follows hash values seeded afresh
    /// in every process and so is what parts two processes, must not change the race. (That a shared collision mesh
    /// does not depend on what was laid before it is PhysicsTests.SharedMeshCollidersKeepTheirOwnScale.)
    /// </summary>
    [Theory]
    [InlineData("vs", 3, "vsclimb", 3)]
    [InlineData("vsclimb", 5, "vs", 3)]
    public void TheSameRaceRunTwiceIsBitForBitTheSame(string scene, int seed, string earlierScene, int earlierSeed)
    {
        Race(earlierScene, earlierSeed, 4f);
        // Past GO (3 s of countdown) and some ten seconds of racing: the first ground contact, the start, the first bends.
        var first = Race(scene, seed, 14f);
        var second = Race(scene, seed, 14f, clutter: 13);
        Assert.Equal(first.Count, second.Count);
        for (int f = 0; f < first.Count; f++)
            for (int car = 0; car < first[f].Length; car++)
                Assert.True(first[f][car] == second[f][car],
                    $"{(car == 0 ? "the player's car" : "the rival")} parted at frame {f}: {first[f][car].Item1} then {second[f][car].Item1}");
        // And the cars did race: not a repeat of two cars standing still.
        for (int car = 0; car < 2; car++)
        {
            float driven = 0f;
            for (int f = 1; f < first.Count; f++) driven += Vector3.Distance(first[f - 1][car].Item1, first[f][car].Item1);
            Assert.True(driven > 50f, $"{(car == 0 ? "the player's car" : "the rival")} drove only {driven:F0} m");
        }
    }
}
