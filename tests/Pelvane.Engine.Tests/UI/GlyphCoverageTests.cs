/*
 * Scans source files for text literals and looks each character up in the two bundled font
 * weights, so that a missing glyph fails a test instead of going unnoticed on screen. The scan
 * relies on CSharpStrings.Literals to tell literals from comments and code, and a second test pins
 * down that reader with small snippets. Both the fonts and the sources are read from the checkout,
 * which RepoRoot finds from the test's output folder.
 */
using System.Globalization;
using System.Text;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

/// <summary>
/// Every character the game and the engine's UI can print has a glyph in the bundled fonts: the string and character
/// literals of the game and of the engine's UI, less the text-layout machinery under UI/Text, whose literals are
/// line-breaking classes rather than text.
/// </summary>
public class GlyphCoverageTests
{
    [Fact]
    public void EveryPrintedCharacterIsInTheBundledFonts()
    {
        string root = RepoRoot();
        string fonts = Path.Combine(root, "src", "Pelvane.Engine.Desktop", "Fonts");
        FontFace[] faces = new[] { "Mplus1-Regular.otf", "Mplus1-Bold.otf" }
            .Select(f => FontFace.FromBytes(f, File.ReadAllBytes(Path.Combine(fonts, f)))).ToArray();

        // Keyed by code point, so the failure message lists the characters in a stable order.
        var missing = new SortedDictionary<int, List<string>>();
        foreach (string folder in new[] { Path.Combine("src", "Pelvane"), Path.Combine("src", "Pelvane.Engine", "UI") })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.Contains("/obj/") || rel.Contains("/bin/") || rel.StartsWith("src/Pelvane.Engine/UI/Text/")) continue;
                foreach ((string text, int line) in CSharpStrings.Literals(File.ReadAllText(file)))
                {
                    // Goes by runes, so a character stored as a surrogate pair is looked up once
                    // as a whole.
                    foreach (Rune r in text.EnumerateRunes())
                    {
                        // Control characters such as tab and newline need no glyph. Both weights
                        // must have the character: one found only in Regular is still reported.
                        if (r.Value < 0x20 || faces.All(f => f.HasGlyph(r.Value))) continue;
                        if (!missing.TryGetValue(r.Value, out List<string>? where)) missing[r.Value] = where = new List<string>();
                        // Keeps at most eight places per character, so a common one does not flood
                        // the message.
                        if (where.Count < 8) where.Add($"{rel}:{line}");
                    }
                }
            }
        }
        Assert.True(missing.Count == 0, "characters the bundled fonts do not have:\n" + string.Join("\n",
            missing.Select(kv => $"  U+{kv.Key:X4} '{char.ConvertFromUtf32(kv.Key)}' ({CharUnicodeInfo.GetUnicodeCategory(kv.Key)}) in {string.Join(", ", kv.Value)}")));
    }

    /// <summary>
    /// The cases cover quotes inside comments, doubled quotes in verbatim strings, escapes and
    /// interpolation. In the third, the format 0.0 is not text, but the strings nested in the hole
    /// are. Empty pieces are dropped before comparing.
    /// </summary>
    [Theory]
    [InlineData("var a = \"SEND\"; // \"not\" this", new[] { "SEND" })]
    [InlineData("x = @\"a\"\"b\"; y = 'c'; z = '\\'';", new[] { "a\"b", "c", "'" })]
    [InlineData("s = $\"{n:0.0} km/h {(a ? \"\u2191\" : \"x\")}\";", new[] { " km/h ", "\u2191", "x" })]
    [InlineData("/* \"no\" */ s = \"\\u2190\\t\\\"q\";", new[] { "\u2190\t\"q" })]
    [InlineData("s = $@\"{{a}}\\{b}\";", new[] { "{a}\\" })]
    public void StringLiteralsAreReadFromSource(string source, string[] expected)
        => Assert.Equal(expected, CSharpStrings.Literals(source).Select(l => l.text).Where(t => t.Length > 0).ToArray());

    /// <summary>
    /// Walks up from the folder of the test binaries until one holds Pelvane.slnx, and throws when
    /// it runs out of parents.
    /// </summary>
    private static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelvane.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }
}
