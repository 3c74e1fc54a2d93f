using System.Net.Http.Headers;
using System.Text;
using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// A plain web request: GET of a text or file, or POST of a raw body with its content type. The request runs on
/// a worker thread; its outcome (network-error flag, response code, body) is filled in on the main thread, so a
/// routine can <c>yield return request.Send()</c> and read it on resuming, or pass a callback to
/// <see cref="OnComplete"/>. Addresses that are paths ("/pelvane/info.txt") are taken under the game's server.
/// <para>
/// Every call is bounded: an answer longer than <see cref="DefaultMaxBytes"/> (counted as it is decompressed), or
/// one not complete within <see cref="DefaultTimeout"/>, ends as a network error with nothing kept. Downloads that
/// are larger by nature (a stage model, a picture, a sound) say their own bounds with <see cref="Limit"/>.
/// </para>
/// </summary>
public sealed class WebCall : CustomYieldInstruction, IDisposable
{
    private readonly HttpMethod _method;
    private readonly byte[]? _body;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _cancel = new();
    private List<Action<WebCall>>? _callbacks;
    private string? _text;
    private bool _started;
    private long _maxBytes = DefaultMaxBytes;
    private TimeSpan _timeout = DefaultTimeout;

    /// <summary>The largest answer of a call that sets no bound of its own: texts, lists, small files.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>The time a call that sets no bound of its own may take, from sending to the answer's last byte.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The piece read from the network at a time, and so the most an answer may overrun its bound.</summary>
    private const int ReadChunk = 16384;

    private WebCall(HttpMethod method, string address, byte[]? body, string? contentType)
    {
        _method = method;
        Url = address;
        _body = body;
        if (contentType is not null) _headers.Add(new("Content-Type", contentType));
    }

    public static WebCall Get(string address) => new(HttpMethod.Get, address, null, null);

    /// <summary>A POST of <paramref name="body"/> in UTF-8 with the given content type.</summary>
    public static WebCall Post(string address, string body, string contentType = "application/json")
        => new(HttpMethod.Post, address, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>The address as given (a path or an absolute address).</summary>
    public string Url { get; }

    public string Method => _method.Method;

    public bool IsDone { get; private set; }

    /// <summary>The server could not be reached (no server, refused, reset, name not found...).</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or above; <see cref="Text"/> holds its error page.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong (network or HTTP), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The body as bytes (empty until done or on a network error).</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary>The body as UTF-8 text, exactly as sent (no trimming).</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Data);

    public override bool keepWaiting
    {
        get
        {
            if (!_started) Send();
            return !IsDone;
        }
    }

    /// <summary>Adds a header; "Content-Type" sets the body's type.</summary>
    public WebCall SetRequestHeader(string name, string value)
    {
        if (_started) throw new InvalidOperationException("The request was already sent.");
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>
    /// Bounds the request other than by the defaults: an answer longer than <paramref name="maxBytes"/> (after
    /// decompression), or one that has not fully arrived within <paramref name="timeout"/>, ends as a network error
    /// with nothing kept, so a huge or endless answer can neither eat memory nor hang a routine.
    /// </summary>
    public WebCall Limit(long maxBytes, TimeSpan timeout)
    {
        if (_started) throw new InvalidOperationException("The request was already sent.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (timeout <= TimeSpan.Zero || timeout == Timeout.InfiniteTimeSpan) throw new ArgumentOutOfRangeException(nameof(timeout), "A web call needs a time limit.");
        _maxBytes = maxBytes;
        _timeout = timeout;
        return this;
    }

    /// <summary>Starts the request (once); returns the request itself, for <c>yield return</c>.</summary>
    public WebCall Send()
    {
        if (_started) return this;
        _started = true;
        CancellationToken ct = _cancel.Token;
        // The address is taken now: a call goes to the server configured when it was made.
        Task<Uri> target = ServerConfig.ResolveAsync(Url);
        MainThread.Run(() => RunAsync(target, ct), outcome =>
        {
            if (!ct.IsCancellationRequested) Finish(outcome);
        });
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> on the main thread when done (at once if already done). Sends the request.</summary>
    public WebCall OnComplete(Action<WebCall> callback)
    {
        if (IsDone)
        {
            callback(this);
            return this;
        }
        (_callbacks ??= new()).Add(callback);
        return Send();
    }

    /// <summary>Abandons the request: a pending outcome is dropped and no callback runs.</summary>
    public void Dispose()
    {
        if (!_cancel.IsCancellationRequested) _cancel.Cancel();
        _callbacks = null;
    }

    private readonly record struct Outcome(long Code, string? Reason, byte[] Body, string? NetworkError);

    private async Task<Outcome> RunAsync(Task<Uri> target, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(_timeout);
        CancellationToken ct = limit.Token;
        try
        {
            Uri uri = await target.ConfigureAwait(false);
            using var message = new HttpRequestMessage(_method, uri);
            if (_body is not null) message.Content = new ByteArrayContent(_body);
            foreach (KeyValuePair<string, string> h in _headers)
            {
                if (string.Equals(h.Key, "Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(h.Value);
                }
                else if (!message.Headers.TryAddWithoutValidation(h.Key, h.Value))
                {
                    message.Content?.Headers.TryAddWithoutValidation(h.Key, h.Value);
                }
            }
            using HttpResponseMessage response = await Http.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            byte[]? body = await ReadBounded(response.Content, _maxBytes, ct).ConfigureAwait(false);
            if (body is null) return new Outcome(0, null, [], $"the answer is larger than {_maxBytes} bytes");
            return new Outcome((long)response.StatusCode, response.ReasonPhrase, body, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new Outcome(0, null, [], $"no complete answer within {_timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            return new Outcome(0, null, [], NetworkErrorText(e));
        }
    }

    /// <summary>
    /// The whole body, or null when it is longer than <paramref name="maxBytes"/>: reading stops as soon as it is,
    /// and what was read is dropped. The client decompresses as it reads, so the count is of the bytes the answer
    /// unpacks to, not of what came over the wire (a small gzip of a huge body is refused like the huge body).
    /// </summary>
    internal static async Task<byte[]?> ReadBounded(HttpContent content, long maxBytes, CancellationToken ct)
    {
        // A declared length is of the encoded body; it can only tell early that a plain answer is too long.
        if (content.Headers.ContentEncoding.Count == 0 && content.Headers.ContentLength > maxBytes) return null;
        await using Stream stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        byte[] chunk = new byte[ReadChunk];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    internal static string NetworkErrorText(Exception e)
    {
        if (e is AggregateException { InnerException: { } inner }) e = inner;
        return e is HttpRequestException { InnerException: { } cause } && !string.IsNullOrEmpty(cause.Message) && !e.Message.Contains(cause.Message, StringComparison.Ordinal)
            ? $"{e.Message} {cause.Message}"
            : e.Message;
    }

    private void Finish(Outcome outcome)
    {
        if (outcome.NetworkError is not null)
        {
            IsNetworkError = true;
            Error = outcome.NetworkError;
        }
        else
        {
            ResponseCode = outcome.Code;
            Data = outcome.Body;
            if (outcome.Code >= 400)
            {
                IsHttpError = true;
                Error = $"HTTP/1.1 {outcome.Code} {outcome.Reason}".TrimEnd();
            }
        }
        IsDone = true;
        List<Action<WebCall>>? callbacks = _callbacks;
        _callbacks = null;
        if (callbacks is null) return;
        foreach (Action<WebCall> callback in callbacks)
        {
            try
            {
                callback(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"web request {Url}");
            }
        }
    }
}
