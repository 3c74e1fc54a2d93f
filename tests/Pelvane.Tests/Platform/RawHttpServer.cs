using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelvane.Tests.Platform;

/// <summary>
/// A loopback server that misbehaves on purpose: it takes connections and answers each with one of the
/// <see cref="RawAnswer"/>s, written straight to the socket. Dispose stops it and drops its connections.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly RawAnswer _answer;
    private readonly byte[] _gzipBody;

    /// <param name="gzipOf">For <see cref="RawAnswer.Gzip"/>: the size of the body once unpacked (zeros).</param>
    public RawHttpServer(RawAnswer answer, int gzipOf = 0)
    {
        _answer = answer;
        _gzipBody = answer == RawAnswer.Gzip ? Gzip(gzipOf) : [];
        _listener.Start();
        _ = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    /// <summary>The size of the packed body sent for <see cref="RawAnswer.Gzip"/>.</summary>
    public int PackedBytes => _gzipBody.Length;

    /// <summary>An address on a loopback port nothing listens on: connections to it are refused.</summary>
    public static Uri ClosedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                await ReadRequestHead(stream);
                switch (_answer)
                {
                    case RawAnswer.Silent:
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        break;
                    case RawAnswer.EndlessChunks:
                        await stream.WriteAsync(Ascii("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nTransfer-Encoding: chunked\r\n\r\n"), _stop.Token);
                        byte[] chunk = Ascii("4000\r\n" + new string('x', 0x4000) + "\r\n");
                        while (!_stop.IsCancellationRequested) await stream.WriteAsync(chunk, _stop.Token);
                        break;
                    case RawAnswer.Gzip:
                        await stream.WriteAsync(Ascii($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Encoding: gzip\r\nContent-Length: {_gzipBody.Length}\r\n\r\n"), _stop.Token);
                        await stream.WriteAsync(_gzipBody, _stop.Token);
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up, or the server was stopped.
            }
        }
    }

    private static async Task ReadRequestHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
    }

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    private static byte[] Gzip(int size)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, true)) gzip.Write(new byte[size]);
        return packed.ToArray();
    }
}

/// <summary>How a <see cref="RawHttpServer"/> answers.</summary>
public enum RawAnswer
{
    /// <summary>Takes the request and never answers.</summary>
    Silent,

    /// <summary>A chunked body that never ends.</summary>
    EndlessChunks,

    /// <summary>A small gzip body that unpacks to a large one.</summary>
    Gzip,
}
