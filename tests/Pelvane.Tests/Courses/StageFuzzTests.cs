using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Courses;

/// <summary>
/// Seeded random stage texts (pieces good and bad, every command with ordinary, huge, tiny, negative and unreadable
/// numbers, long statements, comments and blanks) through the checker: each is answered at once with "ok" or one of
/// the game's error messages, an echo of readable length, and a text the checker passes is laid and stepped without
/// a fault. PELVANE_STAGE_FUZZ sets how many texts (100 unless set) for a longer run by hand.
/// </summary>
public class StageFuzzTests
{
    private static readonly string[] Numbers =
    {
        "0", "-0", "1", "-1", "9.9", "10", "50", "100", "1000", "1000.1", "1e10", "1e38", "3e38", "-3e38", "1e-45",
        "NaN", "Infinity", "1e", "--1", "", " 5 ", "+7", ".5", "5.", "299999", "300001", "-2.5e5", "1e6", "3600", "3601",
        "100000", "100001", "0x10", "1,5",
    };

    private static readonly string[] Commands =
    {
        "#STOP", "#SECTION", "#ENDSECTION", "#LAMPL", "#LAMPR", "#CONE", "#RAIN", "#FOG", "#CUBE", "#VS", "#COLOR",
        "#SCALE", "#POFS", "#ROFS", "#BLOOM", "#CAMERAFAR", "#OBJ ",
    };

    private static string Statement(Random r)
    {
        string Number() => r.Next(4) == 0
            ? (r.NextDouble() * 2e6 - 1e6).ToString("R", CultureInfo.InvariantCulture)
            : Numbers[r.Next(Numbers.Length)];
        switch (r.Next(10))
        {
            case 0: case 1: case 2:
                return $"{"0123456789x#"[r.Next(12)]}{"01x"[r.Next(3)]}{"012"[r.Next(3)]}";
            case 3:
                return new string('x', r.Next(1, 3) == 1 ? r.Next(100, 400) : r.Next(10_000, 200_000));
            case 4:
                return r.Next(2) == 0 ? "% a comment" : " \t\n ";
            default:
                string c = Commands[r.Next(Commands.Length)];
                return c switch
                {
                    "#POFS" or "#ROFS" => c + "XYZWx"[r.Next(5)] + Number(),
                    "#SCALE" or "#BLOOM" or "#CAMERAFAR" => c + Number(),
                    "#VS" => c + " " + r.Next(-3, 12),
                    "#COLOR" => c + Convert.ToHexString(BitConverter.GetBytes(r.Next()))[..r.Next(0, 9)],
                    "#ENDSECTION" => c + (r.Next(3) == 0 ? "" : "fuzz"),
                    "#OBJ " => c + "http://127.0.0.1:1/model",
                    _ => c,
                };
        }
    }

    private static readonly string[] Pieces =
        { "000", "010", "001", "100", "111", "200", "201", "300", "311", "400", "401", "500", "600", "700", "900", "901" };

    /// <summary>A statement the game takes, with numbers anywhere in (and at the edges of) their ranges.</summary>
    private static string GoodStatement(Random r)
    {
        string In(double low, double high) => (low + r.NextDouble() * (high - low)).ToString("R", CultureInfo.InvariantCulture);
        string axis = "XYZ"[r.Next(3)].ToString();
        return r.Next(9) switch
        {
            0 => "#SCALE" + (r.Next(3) == 0 ? (r.Next(2) == 0 ? "10" : "1000") : In(10, 1000)),
            1 => "#POFS" + axis + In(-50_000, 50_000),
            2 => "#ROFS" + axis + (r.Next(3) == 0 ? "3600" : In(-3600, 3600)),
            3 => "#CAMERAFAR" + In(-10, 100_000),
            4 => "#BLOOM" + In(-1e6, 1e6),
            5 => new[] { "#SECTION", "#LAMPL", "#LAMPR", "#CONE", "#STOP", "#CUBE", "#VS -1", "#COLORf00", "#RAIN", "#FOG" }[r.Next(10)],
            _ => Pieces[r.Next(Pieces.Length)],
        };
    }

    /// <summary>
    /// Odd seeds: a text of statements the game takes (they mostly build, so the laying and the physics are tried),
    /// with one random statement at the end; even seeds: every statement random.
    /// </summary>
    public static string Text(int seed)
    {
        var r = new Random(seed);
        var text = new StringBuilder();
        int statements = r.Next(1, 60);
        bool good = seed % 2 == 1;
        for (int i = 0; i < statements; i++) text.Append(good ? GoodStatement(r) : Statement(r)).Append(',');
        if (good) text.Append(Statement(r));
        return text.ToString();
    }

    private static int Count => int.TryParse(Environment.GetEnvironmentVariable("PELVANE_STAGE_FUZZ"), out int n) ? n : 100;

    [Fact]
    public void RandomTextsAreAnsweredAndWhatPassesRunsWithoutAFault()
    {
        Log.ToConsole = false;
        Pelvane.Store.ProgressStore.OpenInMemory();
        var passed = 0;
        for (int seed = 1; seed <= Count; seed++)
        {
            string text = Text(seed);
            var clock = Stopwatch.StartNew();
            (bool ok, string answer) = StageChecker.Check(text);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"seed {seed}: {clock.Elapsed}");
            Assert.True(answer.Length < 200, $"seed {seed}: an answer of {answer.Length} characters");
            if (!ok)
            {
                Assert.Contains(UserStage.ErrorMessages, m => answer.StartsWith(m, StringComparison.Ordinal));
                continue;
            }
            passed++;
            // What the checker passes is laid again and stepped: nothing in the physics world may refuse it.
            Assert.Empty(StageSteps.ErrorsWhenLaidAndStepped(text));
        }
        Assert.True(passed > 0, "no text passed: the generator makes only broken texts");
    }
}
