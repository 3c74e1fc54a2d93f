/*
 * Stands between a client and its database so that a test can take the database away and bring it
 * back. One accept loop pairs each inbound client with a connection to the target and starts two
 * pumps, one per direction. CutAsync ends that loop before it resets the sockets in _open, and
 * Restore starts a new loop on the remembered port, so Restore belongs after a completed CutAsync.
 */
using System.Net;
using System.Net.Sockets;

namespace Pelvane.Server.Tests;

/// <summary>
/// Forwards loopback TCP connections to a database server. Cutting it drops every relayed connection and
/// refuses new ones on its port, which is what a server sees when its database host goes away; restoring
/// it listens on the same port again.
/// </summary>
public sealed class TcpRelay : IAsyncDisposable
{
    private readonly string _targetHost;
    private readonly int _targetPort;
    /// <summary>
    /// Holds both ends of each pair, under its own lock; pairs the pumps have closed stay listed
    /// until the next cut.
    /// </summary>
    private readonly List<TcpClient> _open = new();
    private TcpListener? _listener;
    private Task _accepting = Task.CompletedTask;

    public TcpRelay(string targetHost, int targetPort)
    {
        _targetHost = targetHost;
        _targetPort = targetPort;
        Listen(0);
    }

    public int Port { get; private set; }

    private void Listen(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _listener = listener;
        // Port 0 lets the system pick a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _accepting = AcceptAsync(listener);
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        while (true)
        {
            TcpClient inbound;
            try
            {
                inbound = await listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopping the listener makes the pending accept throw, which is how the loop
                // normally ends.
                return;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(_targetHost, _targetPort);
            }
            catch (SocketException)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (_open)
            {
                _open.Add(inbound);
                _open.Add(outbound);
            }
            // Not awaited, so the loop can accept the next client while this pair is running.
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    private static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
        }
        // Either direction ending closes both sockets, which ends the opposite pump too.
        from.Dispose();
        to.Dispose();
    }

    /// <summary>Drops every relayed connection (with a reset) and stops listening.</summary>
    public async Task CutAsync()
    {
        _listener?.Stop();
        _listener = null;
        // Once the loop has ended, no new pair can be added behind the clearing below.
        await _accepting;
        lock (_open)
        {
            foreach (TcpClient client in _open)
            {
                try
                {
                    if (client.Client is Socket socket)
                    {
                        // Lingering for zero seconds makes the close send a reset instead of an
                        // orderly end.
                        socket.LingerState = new LingerOption(true, 0);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
                client.Dispose();
            }
            _open.Clear();
        }
    }

    public void Restore() => Listen(Port);

    public async ValueTask DisposeAsync() => await CutAsync();
}
