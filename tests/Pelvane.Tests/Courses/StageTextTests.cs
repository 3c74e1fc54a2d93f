/*
 * Checks the stage text functions alone: statements, piece codes, numbers, colours and record
 * names go in as strings and come out as values, with no scene, host or store. In the splitting
 * test Split comes first, Trim works on its parts and IsSkipped on the trimmed ones. A number or
 * colour that cannot be read is reported by a false result, an unknown piece by -1.
 */
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Tests.Courses;

public class StageTextTests
{
    /// <summary>
    /// The characters are kind, mirror flag and direction. 311 is kind 3 plus 4 for reversed, so 7;
    /// kind 4 has templates 9 and 10 for its two directions, and kind 9 gives 8 for both.
    /// </summary>
    [Theory]
    // Kinds 0-3: forward 0-3, reversed 4-7; the mirror flag is any character.
    [InlineData("000", 0)]
    [InlineData("010", 0)]
    [InlineData("0x0", 0)]
    [InlineData("001", 4)]
    [InlineData("311", 7)]
    [InlineData("200", 2)]
    [InlineData("400", 9)]
    [InlineData("401", 10)]
    [InlineData("500", 11)]
    [InlineData("610", 12)]
    [InlineData("700", 13)]
    [InlineData("900", 8)]
    [InlineData("901", 8)]
    // Not a piece: kind 8, reversed 5-7, a direction other than 0 or 1, any other first character.
    [InlineData("800", -1)]
    [InlineData("501", -1)]
    [InlineData("711", -1)]
    [InlineData("002", -1)]
    [InlineData("#VS", -1)]
    [InlineData("a00", -1)]
    [InlineData("00", -1)]
    [InlineData("0000", -1)]
    public void PieceCodesChooseTheirTemplate(string code, int index) => Assert.Equal(index, StageText.PieceIndex(code));

    [Theory]
    [InlineData("50", true, 50f)]
    [InlineData("-2.5", true, -2.5f)]
    [InlineData("+3", true, 3f)]
    [InlineData(" 1.5e1 ", true, 15f)]
    [InlineData(".5", true, 0.5f)]
    [InlineData("1E-2", true, 0.01f)]
    [InlineData("", false, 0f)]
    [InlineData("  ", false, 0f)]
    [InlineData("x", false, 0f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("0x10", false, 0f)]
    [InlineData("Infinity", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("1e50", false, 0f)]
    [InlineData("5 5", false, 0f)]
    public void NumbersAreDecimalsThatFitAFloat(string text, bool ok, float value)
    {
        // 1e50 is refused because it lies beyond the largest float, about 3.4e38. The out value is
        // compared only for texts that are accepted.
        Assert.Equal(ok, StageText.TryNumber(text, out float v));
        if (ok) Assert.Equal(value, v, 5);
    }

    [Theory]
    [InlineData(" 3", true, 3)]
    [InlineData("-1", true, -1)]
    [InlineData("2.5", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("99999999999", false, 0)]
    public void TheOpponentNumberIsWhole(string text, bool ok, int value)
    {
        Assert.Equal(ok, StageText.TryWhole(text, out int v));
        if (ok) Assert.Equal(value, v);
    }

    /// <summary>
    /// Short forms double their digits: the last 8 of #0f08 becomes 88 hex, 136 of 255. Without
    /// alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#f00", 1f, 0f, 0f, 1f)]
    [InlineData("#0f08", 0f, 1f, 0f, 136f / 255f)]
    public void ColoursHaveThreeFourSixOrEightDigits(string text, float r, float g, float b, float a)
    {
        Assert.True(StageText.TryHtmlColor(text, out Color c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("#zz")]
    [InlineData("#")]
    [InlineData("# ff0000")]
    [InlineData("#ff00000")]
    [InlineData("#red")]
    [InlineData("ff0000")]
    public void OtherColourTextsCannotBeRead(string text) => Assert.False(StageText.TryHtmlColor(text, out _));

    [Fact]
    public void StatementsSplitOnlyAtCommasAndTrimTheirWhiteSpace()
    {
        // A line break does not end a statement, so the comment runs over two lines up to its
        // comma. The two commas in a row give the empty fourth part, and the ideographic spaces
        // round #STOP are trimmed.
        string[] s = StageText.Split(" 000 ,\n\t100\r\n,% a comment\nstill the comment,,　#STOP　");
        Assert.Equal(5, s.Length);
        Assert.Equal(new[] { "000", "100", "% a comment\nstill the comment", "", "#STOP" }, s.Select(StageText.Trim));
        Assert.Equal(new[] { false, false, true, true, false }, s.Select(x => StageText.IsSkipped(StageText.Trim(x))));
    }

    /// <summary>
    /// The whole name has to match: car may be followed by digits, but carlevx, my car and a
    /// leading space make a different key.
    /// </summary>
    [Theory]
    [InlineData("money", true)]
    [InlineData("time", true)]
    [InlineData("dailyo", true)]
    [InlineData("car", true)]
    [InlineData("car12", true)]
    [InlineData("carlev3", true)]
    [InlineData("camber0", true)]
    [InlineData("kirisame", false)]
    [InlineData(" money", false)]
    [InlineData("carlevx", false)]
    [InlineData("my car", false)]
    public void RecordNamesThatAreTheGamesOwnKeysAreRefused(string name, bool reserved) => Assert.Equal(reserved, StageRecords.IsReserved(name));
}
