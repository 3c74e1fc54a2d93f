using System.Buffers;
using System.IO.Pipelines;

namespace Pelvane.Server.Hosting;

/// <summary>
/// A connection's output as Kestrel writes it, passed on unchanged, except that once told to, it drops the
/// next answer Kestrel writes and sends a given one in its place (see <see cref="RejectedRequestBodies"/>).
/// </summary>
internal sealed class AnswerWriter : PipeWriter
{
    private readonly PipeWriter _inner;
    private byte[]? _replacement;
    private bool _replaced;
    private byte[] _discard = [];

    public AnswerWriter(PipeWriter inner)
    {
        _inner = inner;
    }

    /// <summary>
    /// Kestrel refused the request being read and writes its own answer next, as the last one of the
    /// connection: that answer is swallowed and <paramref name="answer"/> goes out when it is flushed.
    /// </summary>
    public void ReplaceNextAnswer(byte[] answer) => Volatile.Write(ref _replacement, answer);

    private bool Swallowing => _replaced || Volatile.Read(ref _replacement) is not null;

    public override void Advance(int bytes)
    {
        if (!Swallowing)
        {
            _inner.Advance(bytes);
        }
    }

    public override Memory<byte> GetMemory(int sizeHint = 0) => Swallowing ? Discard(sizeHint) : _inner.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => Swallowing ? Discard(sizeHint).Span : _inner.GetSpan(sizeHint);

    private Memory<byte> Discard(int sizeHint)
    {
        int size = Math.Max(sizeHint, 4096);
        if (_discard.Length < size)
        {
            _discard = new byte[size];
        }
        return _discard;
    }

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
    {
        SendReplacement();
        return _inner.FlushAsync(cancellationToken);
    }

    private bool SendReplacement()
    {
        byte[]? answer = Interlocked.Exchange(ref _replacement, null);
        if (answer is null)
        {
            return false;
        }
        _replaced = true;
        _inner.Write(answer);
        return true;
    }

    public override void CancelPendingFlush() => _inner.CancelPendingFlush();

    public override void Complete(Exception? exception = null)
    {
        // An answer whose flush never came (the connection closing at once) still goes out first.
        SendReplacement();
        _inner.Complete(exception);
    }

    public override async ValueTask CompleteAsync(Exception? exception = null)
    {
        if (SendReplacement())
        {
            await _inner.FlushAsync().ConfigureAwait(false);
        }
        await _inner.CompleteAsync(exception).ConfigureAwait(false);
    }
}
