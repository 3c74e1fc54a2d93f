using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pelvane.Content;
using Pelvane.Engine;

namespace Pelvane.Bench.Content;

/// <summary>
/// The stage-model half of "stage": writes a 100,000-triangle stage model (a rolling terrain grid, a long road
/// across it, a wall, a start mark and its heading, with texture coordinates and normals as exporters write them,
/// and its material library) into a temporary folder and loads it the way the stage script's file choice does:
/// <see cref="LoadStageModel.LoadModel"/>, which reads the file, builds the parts and sets them up by their names.
/// Prints the median of several loads after one to warm up, the slowest frame from a load until the model's
/// colliders are all in the physics world (their triangles are built on a worker thread and join over several
/// frames), and how many frames that took.
/// </summary>
public static class StageModelBench
{
    /// <summary>A frame of the game at 60 frames a second.</summary>
    private const double FrameMs = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        int triangles = (int)Options.Float(args, "--triangles", 100_000f);
        int runs = Math.Max(1, (int)Options.Float(args, "--runs", 5f));
        Log.ToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "pelvane-bench-stage-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "bench.obj");
            File.WriteAllText(path, Model(triangles, out int written));
            File.WriteAllText(Path.Combine(folder, "bench.mtl"), "newmtl ground\nKd 0.4 0.6 0.3\nnewmtl asphalt\nKd 0.3 0.3 0.3\nnewmtl concrete\nKd 0.7 0.7 0.7\n");

            var host = new HeadlessHost(0.02f);
            GameStartup.Prepare(folder, inMemoryStore: true, logToFile: false);
            var stage = new GameObject("stage").AddComponent<LoadStageModel>();
            host.Frame();

            var times = new List<double>();
            double frameMs = 0;
            int vertices = 0, joinFrames = 0;
            var joinTimes = new List<double>();
            var sw = new Stopwatch();
            for (int i = 0; i <= runs; i++)
            {
                sw.Restart();
                GameObject? model = stage.LoadModel(path);
                double ms = sw.Elapsed.TotalMilliseconds;
                if (model is null) throw new InvalidOperationException("the benchmark model did not load: " + string.Join(" | ", Log.RecentLines().TakeLast(3)));
                // The frames from the load until the model's colliders are all in the physics world, paced as the
                // game's at 60 frames a second, so the count is what a player would wait.
                double frame = 0;
                int frames = 0;
                var join = Stopwatch.StartNew();
                do
                {
                    sw.Restart();
                    host.Frame();
                    double took = sw.Elapsed.TotalMilliseconds;
                    frame = Math.Max(frame, took);
                    frames++;
                    if (took < FrameMs) Thread.Sleep(TimeSpan.FromMilliseconds(FrameMs - took));
                } while (stage.collidersJoining && frames < 10_000);
                double joinMs = join.Elapsed.TotalMilliseconds;
                vertices = model.GetComponentsInChildren<MeshFilter>().Sum(f => f.sharedMesh?.vertexCount ?? 0);
                if (i > 0)
                {
                    times.Add(ms);
                    frameMs = Math.Max(frameMs, frame);
                    joinFrames = Math.Max(joinFrames, frames);
                    joinTimes.Add(joinMs);
                }
                EngineObject.Destroy(model);
                host.Frame();
            }
            times.Sort();
            Console.WriteLine($"obj_load_ms: {times[times.Count / 2]:F0} ms");
            Console.WriteLine($"obj_triangles: {written}");
            Console.WriteLine($"obj_vertices: {vertices}");
            Console.WriteLine($"obj_file_kb: {new FileInfo(path).Length / 1024}");
            Console.WriteLine($"obj_collider_frame_ms: {frameMs:F1} ms");
            Console.WriteLine($"obj_collider_join_frames: {joinFrames} frames");
            joinTimes.Sort();
            Console.WriteLine($"obj_collider_join_ms: {joinTimes[joinTimes.Count / 2]:F0} ms");
            Pelvane.Store.ProgressStore.Close();
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The model text: about <paramref name="triangles"/> triangles, most of them terrain, a tenth road.</summary>
    private static string Model(int triangles, out int written)
    {
        var b = new StringBuilder(triangles * 120);
        var ci = CultureInfo.InvariantCulture;
        b.Append("# Pelvane benchmark stage\nmtllib bench.mtl\n");
        int v = 0;
        written = 0;

        // Road: a long S-curve of stations, three points across (left, middle, right): 4 triangles a station.
        int stations = Math.Max(2, triangles / 10 / 4);
        b.Append("o ROAD long\nusemtl asphalt\ns 1\n");
        int roadStart = v;
        for (int i = 0; i < stations; i++)
        {
            float t = i * 2f;
            float x = 60f * MathF.Sin(t / 150f), y = -t * 0.03f, z = t;
            foreach (float across in new[] { -3.5f, 0f, 3.5f })
            {
                b.Append(ci, $"v {x + across:0.###} {y:0.###} {z:0.###}\nvt {across / 7f + 0.5f:0.####} {t / 8f:0.####}\nvn 0 1 0\n");
                v++;
            }
        }
        for (int i = 0; i + 1 < stations; i++)
        {
            for (int k = 0; k < 2; k++)
            {
                int a = roadStart + i * 3 + k + 1, c = a + 3;
                b.Append(ci, $"f {a}/{a}/{a} {a + 1}/{a + 1}/{a + 1} {c + 1}/{c + 1}/{c + 1} {c}/{c}/{c}\n");
                written += 2;
            }
        }

        // A wall along the road's right edge: 2 triangles a station.
        b.Append("o WALL rail\nusemtl concrete\ns off\n");
        int wallStart = v;
        for (int i = 0; i < stations; i++)
        {
            float t = i * 2f;
            float x = 60f * MathF.Sin(t / 150f) + 3.8f, y = -t * 0.03f;
            b.Append(ci, $"v {x:0.###} {y:0.###} {t:0.###}\nvt 0 {t / 4f:0.####}\nvn -1 0 0\nv {x:0.###} {y + 1f:0.###} {t:0.###}\nvt 1 {t / 4f:0.####}\nvn -1 0 0\n");
            v += 2;
        }
        for (int i = 0; i + 1 < stations; i++)
        {
            int a = wallStart + i * 2 + 1, c = a + 2;
            b.Append(ci, $"f {a}/{a}/{a} {c}/{c}/{c} {c + 1}/{c + 1}/{c + 1} {a + 1}/{a + 1}/{a + 1}\n");
            written += 2;
        }

        // Terrain: a square grid of quads for the rest (the start marks add their 24).
        int quads = Math.Max(1, (triangles - written - 24 + 1) / 2);
        int side = Math.Max(1, (int)MathF.Sqrt(quads));
        int rows = (quads + side - 1) / side;
        b.Append("o DIRT terrain\nusemtl ground\ns 1\n");
        int gridStart = v;
        float cell = stations * 2f / rows;
        for (int r = 0; r <= rows; r++)
        {
            for (int c = 0; c <= side; c++)
            {
                float x = (c - side / 2f) * cell, z = r * cell;
                float y = 4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) - z * 0.03f - 2f;
                b.Append(ci, $"v {x:0.###} {y:0.###} {z:0.###}\nvt {c / (float)side:0.####} {r / (float)rows:0.####}\nvn 0 1 0\n");
                v++;
            }
        }
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < side; c++)
            {
                int a = gridStart + r * (side + 1) + c + 1, d = a + side + 1;
                b.Append(ci, $"f {a}/{a}/{a} {a + 1}/{a + 1}/{a + 1} {d + 1}/{d + 1}/{d + 1} {d}/{d}/{d}\n");
                written += 2;
            }
        }

        // The start mark and its heading, small boxes on the road.
        foreach ((string name, float z) in new[] { ("STARTPOS", 6f), ("DIRECTION", 16f) })
        {
            b.Append("o ").Append(name).Append('\n');
            int s = v + 1;
            foreach (var (dx, dy, dz) in new[] { (-0.5f, 0f, -0.5f), (0.5f, 0f, -0.5f), (0.5f, 0.1f, -0.5f), (-0.5f, 0.1f, -0.5f), (-0.5f, 0f, 0.5f), (0.5f, 0f, 0.5f), (0.5f, 0.1f, 0.5f), (-0.5f, 0.1f, 0.5f) })
            {
                b.Append(ci, $"v {dx - 1.75f:0.###} {dy:0.###} {z + dz:0.###}\n");
                v++;
            }
            foreach (int[] f in new[] { new[] { 0, 3, 2, 1 }, new[] { 4, 5, 6, 7 }, new[] { 0, 1, 5, 4 }, new[] { 1, 2, 6, 5 }, new[] { 2, 3, 7, 6 }, new[] { 3, 0, 4, 7 } })
            {
                b.Append(ci, $"f {s + f[0]} {s + f[1]} {s + f[2]} {s + f[3]}\n");
                written += 2;
            }
        }
        return b.ToString();
    }
}
