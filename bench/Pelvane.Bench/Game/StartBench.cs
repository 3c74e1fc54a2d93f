using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Vehicle;

namespace Pelvane.Bench.Game;

/// <summary>
/// "starts": one VS race start (both cars driven by the computer) run many times, the cars set on the grid a
/// millimetre apart from one run to the next. A race repeats itself exactly, so this is how to see the many ways
/// the same start can go. Prints a line for each run where a car stood still for long or no checkpoint was passed,
/// and a count at the end.
/// Options: --scene vs|vsclimb (vsclimb), --seed N (5), --seconds S (45), --runs N (40), --all (a line for every run),
/// --watch N (run N only, with a line a second on each car: where it is, its speed, how it sits, its driver's state).
/// </summary>
public static class StartBench
{
    /// <summary>A stand-still this long, within a few metres, is a car that has fallen out of the race.</summary>
    private const int StuckSeconds = 15;

    public static int Run(string[] args)
    {
        string scene = Options.Text(args, "--scene", "vsclimb");
        int seed = (int)Options.Float(args, "--seed", 5f);
        int seconds = (int)Options.Float(args, "--seconds", 45f);
        int runs = (int)Options.Float(args, "--runs", 40f);
        bool all = Options.Flag(args, "--all");
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        Title.vscarNum = -1;
        int watch = (int)Options.Float(args, "--watch", -1f);
        int bad = 0, first = watch >= 0 ? watch : 0, end = watch >= 0 ? watch + 1 : runs;
        for (int run = first; run < end; run++)
        {
            (int checkpoints, int mine, int theirs, int putBacks, Vector3 player, Vector3 rival) = Race(scene, seed, seconds, run * 0.001f, watch >= 0);
            bool fell = mine >= StuckSeconds || theirs >= StuckSeconds || checkpoints == 0;
            if (fell) bad++;
            if (fell || all)
                Console.WriteLine(FormattableString.Invariant(
                    $"run {run}: {checkpoints} checkpoints, stand-still {mine} s / {theirs} s, put back {putBacks} times, at the end player {player:F1} rival {rival:F1}"));
        }
        Console.WriteLine($"fell_out: {bad} of {end - first}");
        return 0;
    }

    private static (int, int, int, int, Vector3, Vector3) Race(string scene, int seed, int seconds, float shift, bool watch)
    {
        HitChecker.lastCheck = null;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-starts"), inMemoryStore: true, logToFile: false);
        MakeRoad.Dice = new Random(seed);
        host.Load(scene);
        host.Frame();
        StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
        Carmain player = start.cm!, rival = start.atc!.cm!;
        foreach (Carmain car in new[] { player, rival }) car.transform.position += car.transform.right * shift;
        HitChecker timed = player.transform.Find("hitbox")!.GetComponent<HitChecker>()!;
        var mine = new List<Vector3> { player.transform.position };
        var theirs = new List<Vector3> { rival.transform.position };
        for (int second = 0; second < seconds && player.enabled; second++)
        {
            host.Frames(50);
            if (watch)
                foreach (Carmain car in new[] { player, rival })
                    Console.WriteLine(Watched(second + 1, car == player ? "player" : "rival", car));
            mine.Add(player.transform.position);
            theirs.Add(rival.transform.position);
        }
        int putBacks = player.GetComponent<AutoCar3>()!.putBacks + rival.GetComponent<AutoCar3>()!.putBacks;
        return (timed.i, LongestStandStill(mine), LongestStandStill(theirs), putBacks, player.transform.position, rival.transform.position);
    }

    private static string Watched(int second, string who, Carmain car)
    {
        AutoCar3 driver = car.GetComponent<AutoCar3>()!;
        Vector3 marker = driver.nextTarget?.transform.position ?? Vector3.Zero;
        MovingTarget? mover = driver.nextTarget?.GetComponent<MovingTarget>();
        Transform t = car.transform;
        return FormattableString.Invariant(
            $"{second,3} s {who,-6} at {t.position:F1} speed {car.speed:F1} up {t.up:F2} forward {t.forward:F2} marker {Vector3.Distance(marker, t.position):F1} m (waypoint {mover?.pointnum}) deg {driver.deg:F0} stuck {driver.stuckTime:F0} put back {driver.putBacks} rescued {car.GetComponent<FallRescue>()?.rescues} dontRun {car.dontRun}");
    }

    private static int LongestStandStill(List<Vector3> at)
    {
        int longest = 0;
        for (int a = 0; a < at.Count; a++)
        {
            int b = a;
            while (b + 1 < at.Count && Vector3.Distance(at[a], at[b + 1]) < 5f) b++;
            longest = Math.Max(longest, b - a);
        }
        return longest;
    }
}
