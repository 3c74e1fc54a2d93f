using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Pelvane.Server.Parse;

namespace Pelvane.Server.Hosting;

/// <summary>
/// Gives the answers Kestrel makes by itself, for requests it refuses before any endpoint sees them (a NUL
/// in the address or a header, headers past the size limit), a Parse error body instead of an empty one.
/// Kestrel reports each refusal as a diagnostic event before it writes its answer; the connection's output
/// is watched only from that moment, so every other answer passes through untouched.
/// </summary>
internal sealed class RejectedRequestBodies : IObserver<KeyValuePair<string, object?>>
{
    private const string BadRequestEvent = "Microsoft.AspNetCore.Server.Kestrel.BadRequest";

    private readonly ConcurrentDictionary<string, AnswerWriter> _connections = new(StringComparer.Ordinal);

    /// <summary>The connection middleware: puts an <see cref="AnswerWriter"/> in front of the connection's output.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        IDuplexPipe original = connection.Transport;
        var writer = new AnswerWriter(original.Output);
        connection.Transport = new Pipe(original.Input, writer);
        _connections[connection.ConnectionId] = writer;
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            _connections.TryRemove(connection.ConnectionId, out _);
            connection.Transport = original;
        }
    };

    public static bool IsEnabled(string name) => name == BadRequestEvent;

    public void OnNext(KeyValuePair<string, object?> value)
    {
        if (value.Key != BadRequestEvent || value.Value is not IFeatureCollection features)
        {
            return;
        }
        IHttpRequestFeature? request = features.Get<IHttpRequestFeature>();
        IHttpResponseFeature? response = features.Get<IHttpResponseFeature>();
        string? connectionId = features.Get<IHttpConnectionFeature>()?.ConnectionId;
        // HTTP/1 in the clear only: HTTP/2 answers travel in frames, and encrypted bytes cannot be read here.
        if (connectionId is null || response is null || response.HasStarted
            || request?.Scheme == "https" || request?.Protocol is "HTTP/2" or "HTTP/3")
        {
            return;
        }
        int status = (features.Get<IBadRequestExceptionFeature>()?.Error as BadHttpRequestException)?.StatusCode ?? 400;
        if (_connections.TryGetValue(connectionId, out AnswerWriter? writer))
        {
            writer.ReplaceNextAnswer(Answer(status));
        }
    }

    public void OnCompleted()
    {
    }

    public void OnError(Exception error)
    {
    }

    /// <summary>The whole answer: status line, headers and a Parse error body; the connection closes after it.</summary>
    public static byte[] Answer(int status)
    {
        (int code, string message) = status switch
        {
            StatusCodes.Status431RequestHeaderFieldsTooLarge => (ParseCodes.ObjectTooLarge, $"The request headers are larger than {Limits.MaxHeaderBytes} bytes."),
            StatusCodes.Status414UriTooLong => (ParseCodes.ObjectTooLarge, "The request address is too long."),
            StatusCodes.Status413PayloadTooLarge => (ParseCodes.ObjectTooLarge, $"The request body is larger than {Limits.MaxBodyBytes} bytes."),
            StatusCodes.Status400BadRequest => (ParseCodes.InvalidJson, "The request is not well-formed HTTP: its address or headers hold characters HTTP does not allow (such as NUL), or are malformed."),
            _ => (ParseCodes.InvalidJson, "The request could not be read."),
        };
        byte[] body = ParseJson.Error(code, message);
        string head = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {status} {ReasonPhrases.GetReasonPhrase(status)}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\nDate: {DateTime.UtcNow:r}\r\nAccess-Control-Allow-Origin: *\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    private sealed class Pipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }
}
