/*
 * Scans C# source once from left to right, with a cursor and a line counter that the reader's
 * methods share. Code passes over comments, recognises how a literal opens and hands over to the
 * method for that kind, which adds its text to the list. Interpolated calls Code back for each
 * hole, so strings nested inside holes land in the same list, between the pieces of text around
 * them.
 */
using System.Globalization;
using System.Text;

namespace Pelvane.Engine.Tests.UI;

/// <summary>
/// Reads the string literals of C# source: regular, verbatim and interpolated strings (each piece of text between
/// the holes, and the strings inside the holes), with their escapes resolved, and the line each starts on.
/// Character literals count as strings of one character; comments are passed over.
/// </summary>
internal static class CSharpStrings
{
    public static List<(string text, int line)> Literals(string source)
    {
        var found = new List<(string, int)>();
        var r = new Reader(source, found);
        r.Code(stopAtBrace: false);
        return found;
    }

    private sealed class Reader
    {
        private readonly string _s;
        private readonly List<(string, int)> _found;
        private int _i;
        private int _line = 1;

        public Reader(string s, List<(string, int)> found)
        {
            _s = s;
            _found = found;
        }

        /// <summary>
        /// Gives '\0' past the end, so looking ahead needs no bounds check.
        /// </summary>
        private char At(int k) => _i + k < _s.Length ? _s[_i + k] : '\0';

        /// <summary>
        /// The only place that moves the cursor, which keeps _line in step with it. Callers must
        /// know that a character is left.
        /// </summary>
        private char Take()
        {
            char c = _s[_i++];
            if (c == '\n') _line++;
            return c;
        }

        /// <summary>Reads code up to the end, or up to the brace that closes an interpolation hole.</summary>
        public void Code(bool stopAtBrace)
        {
            // Counts braces opened inside a hole: in "new { A = 1 } }" the first closing brace
            // brings depth back to 0 and the second ends the hole.
            int depth = 0;
            while (_i < _s.Length)
            {
                char c = At(0);
                if (c == '/' && At(1) == '/') { while (_i < _s.Length && At(0) != '\n') Take(); }
                else if (c == '/' && At(1) == '*')
                {
                    Take(); Take();
                    while (_i < _s.Length && !(At(0) == '*' && At(1) == '/')) Take();
                    // The loop also stops at the end of the text when a comment is never closed,
                    // and then there is nothing to take.
                    if (_i < _s.Length) { Take(); Take(); }
                }
                else if (c == '\'') CharLiteral();
                else if (c == '"') { Take(); Regular(); }
                else if (c == '@' && At(1) == '"') { Take(); Take(); Verbatim(); }
                else if ((c == '$' && At(1) == '@' && At(2) == '"') || (c == '@' && At(1) == '$' && At(2) == '"')) { Take(); Take(); Take(); Interpolated(true); }
                else if (c == '$' && At(1) == '"') { Take(); Take(); Interpolated(false); }
                else if (c == '{') { Take(); depth++; }
                else if (c == '}')
                {
                    // The hole's own brace is consumed here, so Interpolated resumes on the text
                    // after it.
                    if (stopAtBrace && depth == 0) { Take(); return; }
                    Take();
                    depth--;
                }
                else Take();
            }
        }

        private void CharLiteral()
        {
            int line = _line;
            var sb = new StringBuilder();
            Take();
            while (_i < _s.Length && At(0) != '\'' && At(0) != '\n')
            {
                if (At(0) == '\\') Escape(sb);
                else sb.Append(Take());
            }
            // Takes the closing quote, or the newline that stopped the loop; stopping there keeps
            // a stray quote from swallowing the following lines.
            if (_i < _s.Length) Take();
            _found.Add((sb.ToString(), line));
        }

        private void Regular()
        {
            int line = _line;
            var sb = new StringBuilder();
            while (_i < _s.Length && At(0) != '"' && At(0) != '\n')
            {
                if (At(0) == '\\') Escape(sb);
                else sb.Append(Take());
            }
            if (_i < _s.Length) Take();
            _found.Add((sb.ToString(), line));
        }

        private void Verbatim()
        {
            // Saved before the body is read, because a verbatim string can span lines and is
            // reported where it starts.
            int line = _line;
            var sb = new StringBuilder();
            while (_i < _s.Length)
            {
                // The doubled quote must be tested first, or @"a""b" would end after the a instead
                // of giving a"b.
                if (At(0) == '"' && At(1) == '"') { Take(); Take(); sb.Append('"'); }
                else if (At(0) == '"') { Take(); break; }
                else sb.Append(Take());
            }
            _found.Add((sb.ToString(), line));
        }

        private void Interpolated(bool verbatim)
        {
            int line = _line;
            var sb = new StringBuilder();
            while (_i < _s.Length)
            {
                char c = At(0);
                // Doubled braces are text and must be tested before the single brace that opens a
                // hole.
                if (c == '{' && At(1) == '{') { Take(); Take(); sb.Append('{'); }
                else if (c == '}' && At(1) == '}') { Take(); Take(); sb.Append('}'); }
                else if (c == '{')
                {
                    // Each hole ends a piece, even an empty one: $"a{x}b" gives "a" and "b", and
                    // $"{x}" gives two empty strings.
                    _found.Add((sb.ToString(), line));
                    sb.Clear();
                    Take();
                    Code(stopAtBrace: true);
                    // A hole may contain newlines, so the next piece takes its line from where the
                    // hole ended.
                    line = _line;
                }
                else if (verbatim && c == '"' && At(1) == '"') { Take(); Take(); sb.Append('"'); }
                else if (c == '"') { Take(); break; }
                else if (!verbatim && c == '\\') Escape(sb);
                else if (!verbatim && c == '\n') break;
                else sb.Append(Take());
            }
            _found.Add((sb.ToString(), line));
        }

        /// <summary>
        /// Entered with the cursor on the backslash. Characters without a case of their own, such
        /// as quotes and the backslash, stand for themselves.
        /// </summary>
        private void Escape(StringBuilder sb)
        {
            Take();
            if (_i >= _s.Length) return;
            char e = Take();
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case '0': sb.Append('\0'); break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'v': sb.Append('\v'); break;
                case 'u': sb.Append((char)Hex(4, 4)); break;
                // A code point above 0xFFFF becomes two chars, which is why this appends a string.
                case 'U': sb.Append(char.ConvertFromUtf32(Hex(8, 8))); break;
                case 'x': sb.Append((char)Hex(1, 4)); break;
                default: sb.Append(e); break;
            }
        }

        /// <summary>
        /// Reads up to max digits and stops early at a non-digit: \x41 followed by g gives 65, the
        /// letter A. With fewer than min digits the result is a question mark, and the digits read
        /// stay consumed.
        /// </summary>
        private int Hex(int min, int max)
        {
            int n = 0, v = 0;
            while (n < max && _i < _s.Length && Uri.IsHexDigit(At(0)))
            {
                v = v * 16 + int.Parse(Take().ToString(), NumberStyles.HexNumber);
                n++;
            }
            return n >= min ? v : '?';
        }
    }
}
