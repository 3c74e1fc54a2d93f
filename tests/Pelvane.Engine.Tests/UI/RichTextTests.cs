/*
 * Checks how markup becomes displayed text plus a list of styled spans. The private Parse helper
 * runs RichText.Parse on a fresh builder and list, so most tests need no UI; only the last one
 * goes through a Text component. Recognised tags vanish from the text and set the style of the
 * spans that follow, while anything malformed stays visible as typed.
 */
using System.Text;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class RichTextTests
{
    private static (string shown, List<TextSpan> spans) Parse(string s, bool rich = true)
    {
        var sb = new StringBuilder();
        var spans = new List<TextSpan>();
        RichText.Parse(s, rich, sb, spans);
        return (sb.ToString(), spans);
    }

    /// <summary>
    /// A closing tag counts only when it matches the tag open at that point: in
    /// &lt;b&gt;x&lt;/i&gt;y&lt;/b&gt; the stray &lt;/i&gt; is shown and the bold still closes. A
    /// tag left open is hidden all the same. A bad value makes the opening tag literal, and its
    /// closing tag then has nothing to match and is shown too.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<b>bold</b> and not", "bold and not")]
    [InlineData("<color=#FF0000>red</color>", "red")]
    [InlineData("<color=#FF000080>half</color>", "half")]
    [InlineData("<color=red>named</color>", "named")]
    [InlineData("<color=\"orange\">quoted</color>", "quoted")]
    [InlineData("<b>a</b></b>", "a</b>")]
    [InlineData("<size=40>big</size>", "big")]
    [InlineData("<i>lean</i>", "lean")]
    [InlineData("<color=#00FF00><b>nest</b></color>", "nest")]
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1 <2 and 3> 0", "1 <2 and 3> 0")]
    [InlineData("<color=#GG0000>bad hex</color>", "<color=#GG0000>bad hex</color>")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("</b>stray close", "</b>stray close")]
    [InlineData("<b>x</i>y</b>", "x</i>y")]
    [InlineData("<unknown>tag</unknown>", "<unknown>tag</unknown>")]
    [InlineData("<b=1>x</b>", "<b=1>x</b>")]
    [InlineData("trailing <", "trailing <")]
    [InlineData("<color=>empty</color>", "<color=>empty</color>")]
    [InlineData("タイム<color=#FFD030>アップ</color>！", "タイムアップ！")]
    public void DisplayedTextOfMarkup(string source, string shown)
    {
        Assert.Equal(shown, Parse(source).shown);
    }

    [Fact]
    public void SpansCarryTheStyles()
    {
        var (shown, spans) = Parse("a<color=#FF8000>b<b>c</b></color><size=30>d</size>");
        Assert.Equal("abcd", shown);
        // One span for each change of style: a plain, b coloured, c coloured and bold, d sized.
        // The nested bold adds to the colour, and closing the colour leaves none on d.
        Assert.Equal(4, spans.Count);
        Assert.False(spans[0].style.hasColor);
        Assert.True(spans[1].style.hasColor);
        Assert.Equal(Color.FromBytes(0xFF, 0x80, 0x00), spans[1].style.color);
        Assert.False(spans[1].style.bold);
        Assert.True(spans[2].style.bold && spans[2].style.hasColor);
        Assert.Equal(30f, spans[3].style.size);
        Assert.False(spans[3].style.hasColor);
    }

    [Fact]
    public void AlphaAndNamedColours()
    {
        var (_, spans) = Parse("<color=#11223344>x</color><color=lime>y</color>");
        // Eight hex digits end in the alpha: 0x44 is 68, so 68 / 255 is about 0.267.
        Assert.Equal(0x44 / 255f, spans[0].style.color.a, 4);
        Assert.Equal(Color.FromBytes(0, 255, 0), spans[1].style.color);
    }

    [Fact]
    public void PlainTextShowsTagsLiterally()
    {
        var (shown, spans) = Parse("<color=red>hi</color> <b>x</b>", rich: false);
        Assert.Equal("<color=red>hi</color> <b>x</b>", shown);
        Assert.Single(spans);
        Assert.False(spans[0].style.hasColor);
    }

    [Fact]
    public void TextComponentHonoursTheFlag()
    {
        // This class does not derive from UiTestBase, so the test creates a host itself before it
        // builds any UI.
        new HeadlessHost();
        Canvas c = Ui.Canvas();
        Text t = Ui.Text(c, "<b>name</b>");
        Assert.Equal("name", t.displayedText);
        // The flag changes after the text was already read once, so displayedText must not keep
        // the earlier result.
        t.supportRichText = false;
        Assert.Equal("<b>name</b>", t.displayedText);
        Assert.Equal("x y", RichText.StripTags("<color=red>x</color> <size=9>y</size>"));
    }
}
