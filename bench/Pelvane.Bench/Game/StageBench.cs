using System.Diagnostics;
using System.Text;
using Pelvane.Courses.Stages;
using Pelvane.Engine;

namespace Pelvane.Bench.Game;

/// <summary>
/// "stage": the stage loader without a window. A stage text of 1,000 statements (road pieces of every kind,
/// gates, lamps, cones, comments and cursor moves, as a long player stage has them) is built in one frame by the
/// load button of "loadstage", in a fresh scene each time. Prints the median build time and the objects laid.
/// </summary>
public static class StageBench
{
    public static int Run(string[] args)
    {
        int statements = (int)Options.Float(args, "--statements", 1000f);
        int runs = Math.Max(1, (int)Options.Float(args, "--runs", 7f));
        string text = Text(statements);
        Log.ToConsole = false;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-bench"), inMemoryStore: true, logToFile: false);
        var times = new List<double>();
        int objects = 0, gcs = 0;
        long allocated = 0;
        // The first build warms the code paths; the figures are for the builds that follow.
        for (int run = 0; run <= runs; run++)
        {
            host.Load("loadstage");
            host.Frames(3);
            UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
            stage.inputField!.text = text;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            var sw = Stopwatch.StartNew();
            stage.LoadButton();
            sw.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            gcs = GC.CollectionCount(0) - collections;
            if (stage.err)
            {
                Console.Error.WriteLine("stage: the text did not build: " + stage.LastError);
                return 1;
            }
            if (run > 0) times.Add(sw.Elapsed.TotalMilliseconds);
            objects = stage.roadnum;
        }
        times.Sort();
        Console.WriteLine($"build_ms: {times[times.Count / 2]:F1} ms");
        Console.WriteLine($"objects: {objects}");
        Console.WriteLine($"build_allocated_mb: {allocated / 1048576.0:F1} MB");
        Console.WriteLine($"build_collections: {gcs}");
        return 0;
    }

    /// <summary>A long stage: runs of pieces between gates, with lamps at the hairpins and the odd cone and comment.</summary>
    public static string Text(int statements)
    {
        string[] pieces = { "000", "100", "010", "110", "300", "310", "400", "410", "900", "700", "710", "600", "500", "200", "210", "001", "101", "111" };
        var rnd = new Random(5);
        var b = new StringBuilder();
        int n = 0;
        void Add(string s)
        {
            b.Append(s).Append(n % 12 == 11 ? ",\n" : ",");
            n++;
        }
        Add("% ベンチマーク用ステージ  benchmark stage");
        Add("#SECTION");
        while (n < statements - 1)
        {
            int k = n % 40;
            if (k == 39) Add("#SECTION");
            else if (k == 20) Add("% 区間の途中  mid-section");
            else if (k == 10) Add("#POFSY-0.5");
            else if (k % 13 == 7) Add("#CONE");
            else
            {
                string p = pieces[rnd.Next(pieces.Length)];
                if (p[0] == '2') Add("#LAMPL");
                Add(p);
            }
        }
        b.Append("#ENDSECTIONbench");
        return b.ToString();
    }
}
