/*
 * Drives the text input field as a user would, through simulated keys, typed text, mouse and
 * clipboard, and checks text, caret, selection, scrolling and focus. Most tests create a field
 * with Field, focus it by a click or ActivateInputField, and then send input through Press, Chord
 * and Type, which run the frames that process it. Key states and typed characters are separate
 * channels: holding a key enters no text, and typing text presses no key. The clipboard is shared
 * through UiSystem, so tests that paste set its content first.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Pelvane.Engine.UI;
using Xunit;
using EngineInput = Pelvane.Engine.Input;
using Xunit.Abstractions;

namespace Pelvane.Engine.Tests.UI;

public class InputFieldTests : UiTestBase
{
    private readonly ITestOutputHelper _out;

    public InputFieldTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Runs one frame so the field is laid out, but leaves it without focus. Single-line fields
    /// cover 100 to 600 across and 100 to 150 up.
    /// </summary>
    private InputField Field(bool multi = false, string text = "")
    {
        Canvas c = Ui.Canvas();
        InputField f = Ui.InputField(c, "name", multi, text: text);
        f.Place(AnchorPreset.BottomLeft, 100, 100, 500, multi ? 300 : 50);
        Host.Frame();
        return f;
    }

    /// <summary>
    /// Takes one frame with the keys down and one with them up. Without the second, pressing the
    /// same key twice would look like one long hold.
    /// </summary>
    private void Press(params KeyCode[] keys)
    {
        In.Hold(keys);
        Host.Frame();
        In.Release(keys);
        Host.Frame();
    }

    /// <summary>
    /// The modifier goes down a frame before the key and comes up a frame after it, so it is held
    /// for the whole press.
    /// </summary>
    private void Chord(KeyCode modifier, KeyCode key)
    {
        In.Hold(modifier);
        Host.Frame();
        Press(key);
        In.Release(modifier);
        Host.Frame();
    }

    private void Type(string s)
    {
        In.Type(s);
        Host.Frame();
    }

    [Fact]
    public void ClickFocusesTypingInsertsAndGameKeysTurnOff()
    {
        InputField f = Field();
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        Assert.True(EngineInput.GameKeysEnabled);
        Click(Center(f));
        Assert.True(f.isFocused);
        Assert.False(EngineInput.GameKeysEnabled);
        // Holds the key and types its letter together, as a real keyboard does. The field gets the
        // letter while game code asking for W gets nothing.
        In.Hold(KeyCode.W);
        Type("w");
        Assert.False(EngineInput.GetKey(KeyCode.W), "typing W must not drive the car");
        In.Release(KeyCode.W);
        Type("ésp 峠");
        Assert.Equal("wésp 峠", f.text);
        Assert.Equal(f.text.Length, f.caretPosition);
        Assert.Equal("wésp 峠", changes[^1]);

        // Clicking elsewhere ends the edit and gives the keys back.
        string? ended = null;
        f.onEndEdit.AddListener(s => ended = s);
        // This point is outside the field, so the click takes the focus away.
        Click(new Vector2(1000, 600));
        Assert.False(f.isFocused);
        Assert.True(EngineInput.GameKeysEnabled);
        Assert.Equal("wésp 峠", ended);
    }

    [Fact]
    public void DeleteSelectAndMoveWithKeys()
    {
        InputField f = Field(text: "hello world");
        f.ActivateInputField();
        f.caretPosition = 11;
        Press(KeyCode.Backspace);
        Assert.Equal("hello worl", f.text);
        Press(KeyCode.Home);
        Assert.Equal(0, f.caretPosition);
        Press(KeyCode.Delete);
        Assert.Equal("ello worl", f.text);
        In.Hold(KeyCode.LeftShift);
        // Shift stays held over three presses, so the selection grows from the caret at 0 to cover
        // "ell".
        Press(KeyCode.RightArrow);
        Press(KeyCode.RightArrow);
        Press(KeyCode.RightArrow);
        In.Release(KeyCode.LeftShift);
        Host.Frame();
        Assert.Equal("ell", f.selectedText);
        // Typing replaces the selection: "ell" goes, "EL" takes its place and "o worl" stays.
        Type("EL");
        Assert.Equal("ELo worl", f.text);
        Press(KeyCode.End);
        Assert.Equal(f.text.Length, f.caretPosition);
        Chord(KeyCode.LeftControl, KeyCode.A);
        Assert.Equal(f.text, f.selectedText);
        Press(KeyCode.Backspace);
        Assert.Equal("", f.text);
    }

    [Fact]
    public void CopyCutPasteWithTheClipboard()
    {
        InputField f = Field(text: "TOTAL: 01:23.456");
        f.ActivateInputField();
        // "TOTAL: " is 7 characters long, so 7 to 16 is the nine-character time.
        f.Select(7, 16);
        Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("01:23.456", UiSystem.clipboard.GetText());
        Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("TOTAL: ", f.text);
        Press(KeyCode.Home);
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("01:23.456TOTAL: ", f.text);
        // Single-line fields turn pasted new lines into spaces.
        UiSystem.clipboard.SetText("a\r\nb");
        f.SelectAll();
        Chord(KeyCode.LeftControl, KeyCode.V);
        // The carriage return and line feed together become a single space.
        Assert.Equal("a b", f.text);
    }

    [Fact]
    public void AltGrTypesAndCtrlLettersDoNot()
    {
        InputField f = Field();
        f.ActivateInputField();
        // AltGr shows up as Ctrl and Alt held together, so that pair must not be treated as a
        // shortcut; below, text that arrives with Ctrl alone is dropped.
        In.Hold(KeyCode.LeftControl, KeyCode.RightAlt);
        Type("@€");
        In.Release(KeyCode.LeftControl, KeyCode.RightAlt);
        Host.Frame();
        Assert.Equal("@€", f.text);
        In.Hold(KeyCode.LeftControl);
        Type("v");
        In.Release(KeyCode.LeftControl);
        Host.Frame();
        Assert.Equal("@€", f.text);
    }

    [Fact]
    public void UndoAndRedoStepByWords()
    {
        InputField f = Field();
        f.ActivateInputField();
        foreach (char ch in "turn left") Type(ch.ToString());
        Press(KeyCode.Backspace);
        Press(KeyCode.Backspace);
        Assert.Equal("turn le", f.text);
        // The two deletions undo as one step. The next steps take away "left", then the space,
        // then "turn", although every letter was typed on its own.
        Chord(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal("turn left", f.text);
        Chord(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal("turn ", f.text);
        Chord(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal("turn", f.text);
        Chord(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal("", f.text);
        Chord(KeyCode.LeftControl, KeyCode.Y);
        Assert.Equal("turn", f.text);
        f.Redo();
        f.Redo();
        Assert.Equal("turn left", f.text);
        // The two deletions could still be redone at this point. New typing discards them, so the
        // Redo that follows changes nothing.
        Type("!");
        f.Redo();
        Assert.Equal("turn left!", f.text);
    }

    [Fact]
    public void CharacterLimitCutsTypingAndPasting()
    {
        InputField f = Field();
        f.characterLimit = 8;
        f.ActivateInputField();
        Type("12345");
        UiSystem.clipboard.SetText("abcdefgh");
        // Five of the eight places are taken, so only the first three pasted characters fit.
        // Setting the text from code is cut to the limit as well.
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("12345abc", f.text);
        Type("z");
        Assert.Equal("12345abc", f.text);
        f.text = "0123456789";
        Assert.Equal("01234567", f.text);
    }

    [Fact]
    public void ContentTypesFilter()
    {
        InputField f = Field();
        f.contentType = InputContentType.IntegerNumber;
        f.ActivateInputField();
        // Letters are dropped one by one and the rest of the input is kept, rather than the whole
        // entry being refused.
        Type("a1b2-3");
        Assert.Equal("12-3", f.text);
    }

    [Fact]
    public void MultiLineEditingHomeEndPageKeysAndEnter()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 300; i++) sb.Append("line ").Append(i).Append('\n');
        // The last line break is trimmed, as it would add an empty line and make the count 301.
        InputField f = Field(true, sb.ToString().TrimEnd('\n'));
        Assert.Equal(300, f.lineCount);
        f.ActivateInputField();
        f.caretPosition = 0;
        Press(KeyCode.DownArrow);
        Assert.Equal(1, f.LineOf(f.caretPosition));
        Press(KeyCode.PageDown);
        int line = f.LineOf(f.caretPosition);
        Assert.True(line > 3, $"page down moved to {line}");
        Assert.True(f.scrollPosition.Y >= 0f);
        // End goes to the end of the current line only. With Ctrl held, further down, it goes to
        // the end of the whole text.
        Press(KeyCode.End);
        Assert.Equal(f.LineEnd(line), f.caretPosition);
        Press(KeyCode.Return);
        Assert.Equal(301, f.lineCount);
        Assert.True(f.isFocused, "Enter adds a line in a multi-line field");
        In.Hold(KeyCode.LeftControl);
        Press(KeyCode.End);
        In.Release(KeyCode.LeftControl);
        Host.Frame();
        Assert.Equal(f.text.Length, f.caretPosition);
        Host.Frame();
        Assert.True(f.scrollPosition.Y > 1000f, $"scrolled to {f.scrollPosition.Y}");
    }

    [Fact]
    public void LongSingleLineScrollsToTheCaretAndPasswordsHide()
    {
        InputField f = Field();
        f.ActivateInputField();
        // Eighty wide letters do not fit into 500 units, so the view has to move sideways to keep
        // the caret visible.
        Type(new string('m', 80));
        Host.Frame();
        Assert.True(f.scrollPosition.X > 100f, $"scrolled {f.scrollPosition.X}");
        Press(KeyCode.Home);
        Host.Frame();
        Assert.Equal(0f, f.scrollPosition.X);

        f.contentType = InputContentType.Password;
        f.text = "secret";
        UiDrawList list = UiSystem.BuildDrawList(1280, 720);
        int dots = 0;
        // One bullet is drawn for each character of "secret", hence six; the caret and the
        // background are not glyphs of this kind.
        foreach (ref readonly UiDrawCommand c in list.commands) if (c.kind == UiDrawKind.Glyph && c.codepoint == '•') dots++;
        Assert.Equal(6, dots);
        f.SelectAll();
        f.Copy();
        // Copying a password field must not put its real text on the clipboard.
        Assert.NotEqual("secret", UiSystem.clipboard.GetText());
    }

    [Fact]
    public void EnterSubmitsASingleLineField()
    {
        InputField f = Field(text: "abc");
        string? submitted = null;
        f.onSubmit.AddListener(s => submitted = s);
        f.ActivateInputField();
        // In a single-line field Enter submits and gives up the focus, whereas in a multi-line one
        // it adds a line.
        Press(KeyCode.Return);
        Assert.Equal("abc", submitted);
        Assert.False(f.isFocused);
    }

    [Fact]
    public void HeldKeysRepeat()
    {
        InputField f = Field(text: new string('x', 100));
        f.ActivateInputField();
        f.caretPosition = 100;
        In.Hold(KeyCode.Backspace);
        Host.Run(1.0f);
        In.Release(KeyCode.Backspace);
        Host.Frame();
        // The accepted range rules out both a key that acts once and one that acts on every frame,
        // which would delete about 60 in a second.
        int deleted = 100 - f.text.Length;
        // One at once, then after 0.45 s a repeat at least every frame of 1/60 s.
        Assert.InRange(deleted, 12, 30);
    }

    [Fact]
    public void ClickPlacesTheCaretAndDragSelects()
    {
        InputField f = Field(text: "abcdefghij");
        Layout();
        Rect area = f.textArea!.screenRect;
        float y = area.center.Y;
        // Hovers first, then presses just inside the left edge, before the first letter. The drag
        // ends near the right edge, past the tenth letter, so the whole text is selected.
        Mouse(area.x + 1, y, false);
        Mouse(area.x + 1, y, true);
        Assert.Equal(0, f.caretPosition);
        Mouse(area.xMax - 2, y, true);
        Mouse(area.xMax - 2, y, true);
        Mouse(area.xMax - 2, y, false);
        Assert.Equal("abcdefghij", f.selectedText);
    }

    [Fact]
    public void PastingAMegabyteStaysFast()
    {
        InputField f = Field(multi: true);
        f.monospace = true;
        var sb = new StringBuilder();
        // The fixed seed keeps the text the same from run to run, so timings can be compared.
        var rnd = new Random(1);
        while (sb.Length < 1_000_000) sb.Append("road ").Append(rnd.Next(1000)).Append(" bend 峠 left ").Append(rnd.Next()).Append('\n');
        string big = sb.ToString();
        UiSystem.clipboard.SetText(big);
        f.ActivateInputField();
        var sw = Stopwatch.StartNew();
        // The measured time includes the four frames that Chord runs, not only the insertion.
        Chord(KeyCode.LeftControl, KeyCode.V);
        double pasteMs = sw.Elapsed.TotalMilliseconds;
        Assert.Equal(big.Length, f.text.Length);
        // A line has at most 32 characters, so a million of them make over 31000 lines, well above
        // this limit.
        Assert.True(f.lineCount > 20000);

        // Frames with the big text: typing, moving, drawing only what is visible.
        UiSystem.BuildDrawList(1280, 720);
        // The first draw list after the paste is built before the clock restarts, so its cost
        // stays out of the average per frame.
        sw.Restart();
        const int frames = 30;
        for (int i = 0; i < frames; i++)
        {
            In.Type("k");
            Host.Frame();
            UiDrawList list = UiSystem.BuildDrawList(1280, 720);
            Assert.True(list.count < 3000, $"{list.count} draw commands: only visible lines must be drawn");
        }
        double frameMs = sw.Elapsed.TotalMilliseconds / frames;
        _out.WriteLine($"paste {pasteMs:F1} ms, frame with 1 MB text {frameMs:F2} ms");
        Assert.True(pasteMs < 1000, $"paste took {pasteMs} ms");
        Assert.True(frameMs < 30, $"a frame took {frameMs} ms");
        // The paste left the caret at the end of the text, so the typed letters are appended
        // there.
        Assert.EndsWith("kkk", f.text);
    }

    [Fact]
    public void EscapeLeavesTheFieldAndIsConsumed()
    {
        InputField f = Field(text: "x");
        f.ActivateInputField();
        In.Hold(KeyCode.Escape);
        Host.Frame();
        Assert.False(f.isFocused);
        // The flag tells other code that this Escape has already been used. It holds for the frame
        // that handled the key and is down again in the next.
        Assert.True(UiSystem.EscapeConsumedThisFrame);
        In.Release(KeyCode.Escape);
        Host.Frame();
        Assert.False(UiSystem.EscapeConsumedThisFrame);
    }

    [Fact]
    public void TabMovesToTheNextField()
    {
        Canvas c = Ui.Canvas();
        InputField a = Ui.InputField(c, "a").Place(AnchorPreset.TopLeft, 0, 0, 200, 40);
        // Placed 50 units below the first field and created after it, so it comes next in both
        // senses.
        InputField b = Ui.InputField(c, "b").Place(AnchorPreset.TopLeft, 0, -50, 200, 40);
        Host.Frame();
        a.ActivateInputField();
        Press(KeyCode.Tab);
        Assert.True(b.isFocused);
    }
}
