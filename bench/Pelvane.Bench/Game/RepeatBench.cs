using System.Globalization;
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Vehicle;

namespace Pelvane.Bench.Game;

/// <summary>
/// "repeat": runs one VS race (both cars driven by the computer) a few times and says whether it repeats itself.
/// Every frame it notes the exact pose and velocity of both cars; each run is compared with the first of this
/// process and, with --against, with a trace another process wrote (--trace). Prints the first frame where they
/// differ, or that they never do.
/// Options: --scene vs|vsclimb (vsclimb), --seed N (5), --seconds S (20), --runs N (2), --trace FILE, --against FILE,
/// --after SCENE:SEED (a race of as many seconds run first in the process, to see whether one race leaves anything
/// behind that changes the next).
/// </summary>
public static class RepeatBench
{
    public static int Run(string[] args)
    {
        string scene = Options.Text(args, "--scene", "vsclimb");
        int seed = (int)Options.Float(args, "--seed", 5f);
        float seconds = Options.Float(args, "--seconds", 20f);
        int runs = Math.Max(1, (int)Options.Float(args, "--runs", 2f));
        string trace = Options.Text(args, "--trace", "");
        string against = Options.Text(args, "--against", "");

        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        Title.vscarNum = -1;
        List<string>? first = null;
        List<string>? other = against.Length > 0 && File.Exists(against) ? File.ReadAllLines(against).ToList() : null;
        bool allSame = true;
        string after = Options.Text(args, "--after", "");
        if (after.Split(':') is [string afterScene, string afterSeed])
            Race(afterScene, int.Parse(afterSeed, CultureInfo.InvariantCulture), (int)(seconds / 0.02f));
        for (int run = 1; run <= runs; run++)
        {
            List<string> lines = Race(scene, seed, (int)(seconds / 0.02f));
            if (run == 1)
            {
                first = lines;
                if (trace.Length > 0) File.WriteAllLines(trace, lines);
            }
            else
            {
                allSame &= Report($"run {run} against run 1", first!, lines);
            }
            if (other is not null) allSame &= Report($"run {run} against {against}", other, lines);
        }
        Console.WriteLine($"repeats: {(allSame ? "yes" : "no")}");
        return allSame ? 0 : 1;
    }

    /// <summary>One race: a line a frame with both cars' pose and velocity, exact to the bit.</summary>
    private static List<string> Race(string scene, int seed, int frames)
    {
        HitChecker.lastCheck = null;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-repeat"), inMemoryStore: true, logToFile: false);
        MakeRoad.Dice = new Random(seed);
        host.Load(scene);
        host.Frame();
        StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
        Carmain player = start.cm!, rival = start.atc!.cm!;
        var lines = new List<string>(frames);
        for (int f = 0; f < frames; f++)
        {
            host.Frame();
            lines.Add($"{f} {State(player)} | {State(rival)}");
        }
        return lines;
    }

    private static string State(Carmain car)
    {
        Rigidbody? rb = car.GetComponent<Rigidbody>();
        Transform t = car.transform;
        return string.Join(' ', Bits(t.position), Bits(t.rotation), rb is null ? "-" : Bits(rb.velocity), rb is null ? "-" : Bits(rb.angularVelocity));
    }

    private static string Bits(Vector3 v) => $"{Hex(v.X)} {Hex(v.Y)} {Hex(v.Z)}";

    private static string Bits(Quaternion q) => $"{Hex(q.X)} {Hex(q.Y)} {Hex(q.Z)} {Hex(q.W)}";

    private static string Hex(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>Prints where two traces first part, with both cars' positions there; true if they never do.</summary>
    private static bool Report(string what, List<string> a, List<string> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int f = 0; f < n; f++)
        {
            if (a[f] == b[f]) continue;
            Console.WriteLine($"{what}: first differs at frame {f}");
            Console.WriteLine($"  {Readable(a[f])}");
            Console.WriteLine($"  {Readable(b[f])}");
            return false;
        }
        Console.WriteLine($"{what}: the same for all {n} frames");
        return true;
    }

    /// <summary>The two cars' positions of a trace line, in metres.</summary>
    private static string Readable(string line)
    {
        string[] w = line.Split(' ');
        float F(int i) => BitConverter.Int32BitsToSingle(int.Parse(w[i], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        // frame, player: position 1-3, rotation 4-7, velocity 8-10, spin 11-13, "|", rival from 15.
        return FormattableString.Invariant($"player ({F(1):F4}, {F(2):F4}, {F(3):F4}) rival ({F(15):F4}, {F(16):F4}, {F(17):F4})");
    }
}
