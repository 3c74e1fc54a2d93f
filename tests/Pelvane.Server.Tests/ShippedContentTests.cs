/*
 * Reads the shipped course, wiki and car files from the web folder beside the test assembly and
 * checks their contents as text. Courses all go through AssertEventStage, which sorts each
 * statement into road piece or command and then checks the counts and the place of the gate. The
 * car's OBJ file is parsed just far enough to collect the corner positions of each named part,
 * from which the layout is judged.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>
/// The shipped event stage and sample car must load in the game: every stage statement is a
/// valid piece code or command, and the car's parts carry the loader's words.
/// </summary>
public sealed partial class ShippedContentTests
{
    private static string WebFile(string path) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "web", "pelvane", path));

    /// <summary>
    /// Digits must stand before any decimal point, and the space is optional: #SCALE1.5 and #SCALE
    /// -2 match, #SCALE .5 does not.
    /// </summary>
    [GeneratedRegex(@"^#(SCALE|BLOOM|CAMERAFAR)\s*[-+]?\d+(\.\d+)?\s*$")]
    private static partial Regex NumberCommand();

    /// <summary>
    /// The axis letter is required: #POFSX 3 matches, #POFS 3 does not.
    /// </summary>
    [GeneratedRegex(@"^#(POFS|ROFS)[XYZ]\s*[-+]?\d+(\.\d+)?\s*$")]
    private static partial Regex AxisCommand();

    [Fact]
    public void EventStageIsAValidCourseWithOneFinishGate() => AssertEventStage("eventstagedata.txt", 24);

    /// <summary>The default course of each event kind, served while that kind's event runs.</summary>
    [Theory]
    [InlineData("events/tofu.txt", 24)]
    [InlineData("events/drift.txt", 24)]
    [InlineData("events/count.txt", 10)]
    public void EachEventKindHasACourseWithOneFinishGate(string file, int fewestPieces) => AssertEventStage(file, fewestPieces);

    private static void AssertEventStage(string file, int fewestPieces)
    {
        // The split comes before comments are dropped, so a comma inside a % comment leaves its
        // tail as a statement of its own: %a,b yields b, which then fails.
        var statements = WebFile(file).Split(',')
            .Select(s => s.Trim())
            .Where(s => s.Length > 0 && !s.StartsWith('%'))
            .ToList();
        int pieces = 0;
        foreach (string s in statements)
        {
            if (s.Length == 3 && !s.StartsWith('#'))
            {
                // kind, mirror flag, direction; kinds 5-7 have no reversed form and 8 does not exist
                char kind = s[0], direction = s[2];
                // With these rules 500 and 901 pass, while 501 fails because kind 5 allows only
                // direction 0.
                bool valid = direction is '0' or '1'
                    && (kind is >= '0' and <= '4' or '9' || (kind is >= '5' and <= '7' && direction == '0'));
                Assert.True(valid, $"'{s}' is not a road piece");
                pieces++;
                continue;
            }
            // #ENDSECTION is 11 characters long, so the length test demands something after the
            // word.
            bool command = s is "#STOP" or "#SECTION" or "#LAMPL" or "#LAMPR" or "#CONE" or "#RAIN" or "#FOG" or "#CUBE"
                || (s.StartsWith("#ENDSECTION", StringComparison.Ordinal) && s.Length > 11)
                || NumberCommand().IsMatch(s)
                || AxisCommand().IsMatch(s);
            Assert.True(command, $"'{s}' is not a stage command (a comma inside a comment splits it)");
        }
        Assert.InRange(pieces, fewestPieces, 80);
        // An event run ends at the first gate the car meets, so the only gate is the finish near the end.
        int gate = Assert.Single(statements.Select((s, i) => (s, i)), x => x.s.StartsWith("#SECTION") || x.s.StartsWith("#ENDSECTION")).i;
        // Positions count from 0 with comments and blanks already removed. In a course of 30
        // statements the gate must be at 26 or later, which is one of the last four.
        Assert.True(gate > statements.Count - 5, "the finish gate should close the course");
    }

    [Fact]
    public void TheStatementReferenceNamesEveryStatementAndLinksTheSharingPage()
    {
        string page = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "web", "wiki", "statements.html"));
        string[] statements =
        {
            "#SECTION", "#ENDSECTION", "#STOP", "#LAMPL", "#LAMPR", "#CONE", "#RAIN", "#FOG", "#VS", "#CUBE", "#COLOR",
            "#OBJ", "#SCALE", "#POFS", "#ROFS", "#BLOOM", "#CAMERAFAR",
            "data err", "syntax err", "unknow err", "limit err",
        };
        // The closing tag is left out of the search so that an entry may show arguments after the
        // name.
        foreach (string s in statements) Assert.Contains($"<code>{s}", page);
        for (char kind = '0'; kind <= '9'; kind++) Assert.Contains($"<td><code>{kind}</code></td>", page);
        Assert.Contains("href=\"stages.html\"", page);
        string sharing = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "web", "wiki", "stages.html"));
        Assert.Contains("href=\"statements.html\"", sharing);
    }

    [Fact]
    public void SampleCarHasTheLoaderPartsAndSoundGeometry()
    {
        string[] lines = WebFile("mod/carry.obj").Split('\n');
        // The space after the letter matters: without it, the vertex count would take in the vt
        // and vn lines too.
        int vertices = lines.Count(l => l.StartsWith("v ")), uvs = lines.Count(l => l.StartsWith("vt ")), normals = lines.Count(l => l.StartsWith("vn "));
        var parts = new Dictionary<string, List<double[]>>();
        List<double[]>? current = null;
        // All positions are gathered before the faces are read, in file order, because faces refer
        // to them by number.
        var positions = lines.Where(l => l.StartsWith("v ")).Select(l => l[2..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray()).ToList();
        foreach (string line in lines)
        {
            if (line.StartsWith("o "))
            {
                parts[line[2..].Trim()] = current = new List<double[]>();
            }
            else if (line.StartsWith("f "))
            {
                // A face before the first o line would belong to no part.
                Assert.NotNull(current);
                foreach (string corner in line[2..].Split(' '))
                {
                    // Each corner needs all three numbers, as in 4/2/1; an empty one, as in 4//1,
                    // makes int.Parse throw.
                    int[] idx = corner.Split('/').Select(int.Parse).ToArray();
                    Assert.InRange(idx[0], 1, vertices);
                    Assert.InRange(idx[1], 1, uvs);
                    Assert.InRange(idx[2], 1, normals);
                    // OBJ numbers start at 1, so vertex 4 is positions[3]. A vertex shared by
                    // several faces is added once for each, which weights the averages below.
                    current!.Add(positions[idx[0] - 1]);
                }
            }
        }
        foreach (string word in new[] { "FRWHEEL", "FLWHEEL", "RRWHEEL", "RLWHEEL", "HITBOX", "FRLIGHT", "FLLIGHT", "RRLIGHT", "RLLIGHT" })
        {
            // Exactly one part name may contain each word, so a second part with FRWHEEL in its
            // name fails here.
            Assert.Single(parts.Keys, name => name.Contains(word, StringComparison.Ordinal));
        }
        Assert.All(parts, p => Assert.NotEmpty(p.Value));
        Assert.True(parts.Count > 10, "a car, not a box");

        // The car faces +Z and its right side is -X, as the file's header says.
        double Centre(string part, int axis) => parts[part].Average(v => v[axis]);
        // Centre looks parts up by their full name, so the wheels and lights compared here must be
        // named exactly by these words, or the lookup throws.
        Assert.True(Centre("FRWHEEL", 2) > Centre("RRWHEEL", 2));
        Assert.True(Centre("FRWHEEL", 0) < Centre("FLWHEEL", 0));
        Assert.True(Centre("FRLIGHT", 2) > Centre("RRLIGHT", 2));
        Assert.All(lines.Where(l => l.StartsWith("vt ")), l => Assert.All(l[3..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)), t => Assert.InRange(t, 0, 1)));
    }
}
