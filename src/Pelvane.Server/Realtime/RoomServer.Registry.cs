using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Pelvane.Realtime;
using Pelvane.Realtime.Protocol;

namespace Pelvane.Server.Realtime;

/// <summary>
/// Keeps this instance's rooms in the shared registry and asks it for rooms elsewhere. The database is
/// never touched under the room lock: changes are collected there and written by a background loop.
/// </summary>
internal sealed partial class RoomServer
{
    private readonly HashSet<string> _changedRooms = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _registryWake = new(0, 1);
    private readonly CancellationTokenSource _registryStop = new();
    private RoomRegistry? _registry;
    private Task _registryLoop = Task.CompletedTask;

    /// <summary>This instance's id in the registry.</summary>
    public string InstanceId => _registry?.InstanceId ?? "";

    private void StartRegistry()
    {
        string publicHost = PublicHost(Options);
        _registry = new RoomRegistry(_context.Database, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)), publicHost, _net.LocalPort);
        _registryLoop = Task.Run(() => RegistryLoopAsync(_registryStop.Token));
    }

    private async Task StopRegistryAsync()
    {
        if (_registry is null)
        {
            return;
        }
        await _registryStop.CancelAsync().ConfigureAwait(false);
        try
        {
            await _registryLoop.ConfigureAwait(false);
            await _registry.ForgetAllAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            _log.LogWarning(ex, "Rooms: could not remove this instance's rooms from the registry");
        }
    }

    /// <summary>The host other instances send clients to: the public host, else the bind address (loopback for a wildcard).</summary>
    internal static string PublicHost(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.RealtimePublicHost))
        {
            return options.RealtimePublicHost.Trim();
        }
        string bind = options.RealtimeHost.Trim();
        return bind is "" or "0.0.0.0" or "*" or "+" ? "127.0.0.1" : bind is "::" ? "::1" : bind;
    }

    /// <summary>Called under the lock whenever a room's count, openness or existence changes.</summary>
    private void RoomChanged(Room room)
    {
        _changedRooms.Add(room.Id);
        if (_registryWake.CurrentCount == 0)
        {
            try
            {
                _registryWake.Release();
            }
            catch (SemaphoreFullException)
            {
            }
        }
    }

    private async Task RegistryLoopAsync(CancellationToken stop)
    {
        DateTime nextHeartbeat = DateTime.UtcNow;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                TimeSpan wait = nextHeartbeat - DateTime.UtcNow;
                if (wait > TimeSpan.Zero)
                {
                    await _registryWake.WaitAsync(wait, stop).ConfigureAwait(false);
                }
                await PublishChangesAsync().ConfigureAwait(false);
                if (DateTime.UtcNow >= nextHeartbeat)
                {
                    await _registry!.HeartbeatAsync().ConfigureAwait(false);
                    nextHeartbeat = DateTime.UtcNow + RoomRegistry.HeartbeatEvery;
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception ex)
            {
                // A database hiccup must not end the rooms: they keep running here and are written again later.
                // An outage is logged once by the database itself.
                if (ex is not Storage.DatabaseUnavailableException)
                {
                    _log.LogWarning(ex, "Rooms: the registry could not be updated");
                }
                await Task.Delay(TimeSpan.FromSeconds(1), CancellationToken.None).ConfigureAwait(false);
            }
        }
    }

    private async Task PublishChangesAsync()
    {
        var changed = new List<RegistryRow>();
        var removed = new List<string>();
        lock (_gate)
        {
            foreach (string id in _changedRooms)
            {
                if (_rooms.TryGetValue(id, out Room? room))
                {
                    changed.Add(new RegistryRow(room.Id, room.GameVersion, room.Members.Count, room.MaxPlayers, room.IsOpen));
                }
                else
                {
                    removed.Add(id);
                }
            }
            _changedRooms.Clear();
        }
        if (changed.Count == 0 && removed.Count == 0)
        {
            return;
        }
        try
        {
            await _registry!.PublishAsync(changed, removed).ConfigureAwait(false);
        }
        catch
        {
            lock (_gate)
            {
                changed.ForEach(r => _changedRooms.Add(r.RoomId));
                removed.ForEach(id => _changedRooms.Add(id));
            }
            throw;
        }
    }

    /// <summary>No open room here: ask the registry for one on another instance, then answer the client.</summary>
    private async Task JoinElsewhereAsync(RoomMember member)
    {
        RemoteRoom? remote = null;
        try
        {
            remote = _registry is null ? null : await _registry.FindOpenAsync(member.GameVersion).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not Storage.DatabaseUnavailableException)
        {
            _log.LogWarning(ex, "Rooms: the registry could not be read");
        }
        catch (Storage.DatabaseUnavailableException)
        {
            // Logged once by the database; the member is answered as when no room is open elsewhere.
        }
        lock (_gate)
        {
            member.Matching = false;
            if (!_members.ContainsKey(member.Peer) || member.Room is not null)
            {
                return;
            }
            if (FindLocalRoom(member.GameVersion) is { } local)
            {
                Join(member, local);
            }
            else if (remote is not null)
            {
                _writer.Begin(MessageKind.Redirect).String(remote.Host, 255).Int(remote.Port).String(remote.RoomId, RoomLimits.MaxRoomIdChars);
                Send(member, _writer);
            }
            else
            {
                _writer.Begin(MessageKind.JoinRandomFailed).Short(RoomErrorCodes.NoMatchFound).String(RoomErrorCodes.NoMatchFoundMessage, RoomLimits.MaxStringChars);
                Send(member, _writer);
            }
        }
        FlushSoon();
    }
}
