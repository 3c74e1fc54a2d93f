using System.Text;

namespace Pelvane.Engine.Assets;

/// <summary>
/// Reads a text stream line by line without ever holding more than one bounded line: a line longer than the limit
/// or a text longer than the size limit stops the read with an error instead of filling memory. Lines are handed
/// out as spans into a reused buffer (valid until the next call), with the line break and a trailing carriage
/// return removed. UTF-8 unless the text starts with another byte-order mark.
/// </summary>
internal sealed class TextLines : IDisposable
{
    private readonly StreamReader _reader;
    private readonly string _file;
    private readonly int _maxLine;
    private readonly long _maxChars;
    private char[] _buffer;
    private int _start, _end;
    private long _read;
    private bool _eof;

    public TextLines(Stream stream, string file, int maxLineChars, long maxChars)
    {
        _reader = new StreamReader(stream, new UTF8Encoding(false, false), detectEncodingFromByteOrderMarks: true, bufferSize: 1 << 16, leaveOpen: false);
        _file = file;
        _maxLine = Math.Max(16, maxLineChars);
        _maxChars = Math.Max(0, maxChars);
        _buffer = new char[Math.Min(_maxLine + 1, 1 << 16)];
    }

    /// <summary>The number of the line last handed out, from 1.</summary>
    public int LineNumber { get; private set; }

    public bool Next(out ReadOnlySpan<char> line)
    {
        while (true)
        {
            int nl = Array.IndexOf(_buffer, '\n', _start, _end - _start);
            if (nl >= 0)
            {
                line = Trim(_start, nl);
                _start = nl + 1;
                LineNumber++;
                return true;
            }
            if (_end - _start > _maxLine)
                throw new ModelFormatException($"{_file}: line {LineNumber + 1} is longer than {_maxLine} characters");
            if (_eof)
            {
                if (_end > _start)
                {
                    line = Trim(_start, _end);
                    _start = _end;
                    LineNumber++;
                    return true;
                }
                line = default;
                return false;
            }
            Fill();
        }
    }

    private ReadOnlySpan<char> Trim(int from, int to)
    {
        if (to > from && _buffer[to - 1] == '\r') to--;
        return new ReadOnlySpan<char>(_buffer, from, to - from);
    }

    private void Fill()
    {
        if (_start > 0)
        {
            Array.Copy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        if (_end == _buffer.Length)
        {
            // Only a line longer than the buffer gets here; grow up to the line limit.
            Array.Resize(ref _buffer, Math.Min(_maxLine + 1, _buffer.Length * 2));
        }
        int n = _reader.Read(_buffer, _end, _buffer.Length - _end);
        if (n <= 0)
        {
            _eof = true;
            return;
        }
        _read += n;
        if (_read > _maxChars) throw new ModelFormatException($"{_file}: the file is larger than {Tokens.Size(_maxChars)}");
        _end += n;
    }

    public void Dispose() => _reader.Dispose();
}
