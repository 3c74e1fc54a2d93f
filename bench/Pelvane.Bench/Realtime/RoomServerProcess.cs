/*
 * Starts the server DLL as a child process with a temporary data folder and a UDP port picked
 * beforehand, and exposes that port and the processor time used so far. StartAsync returns only
 * once the server has printed its realtime line, so a caller can connect straight away. Both
 * output pipes are read for as long as the server runs, and Dispose ends the process before it
 * deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pelvane.Bench.Realtime;

/// <summary>
/// The stand-alone server in a process of its own, so its processor time is measured apart from the
/// clients'. Runs the Pelvane.Server.dll copied next to the bench.
/// </summary>
internal sealed class RoomServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private RoomServerProcess(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    public TimeSpan ProcessorTime
    {
        get
        {
            // Process caches what it has read; Refresh drops that, so two readings can be
            // subtracted from each other.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static async Task<RoomServerProcess> StartAsync()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Pelvane.Server.dll");
        string folder = Path.Combine(Path.GetTempPath(), "pelvane-rooms-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        int port = FreeUdpPort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data", folder, "--realtime-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            // ArgumentList quotes each entry itself, so a path with spaces stays one argument.
            start.ArgumentList.Add(arg);
        }
        Process process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 })
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        process.BeginErrorReadLine();
        using var ready = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            // The 30 seconds cover the whole wait, not each line; when they run out the read
            // throws OperationCanceledException.
            string? line = await process.StandardOutput.ReadLineAsync(ready.Token);
            if (line is null)
            {
                throw new InvalidOperationException("The server ended before it served rooms.");
            }
            if (line.Contains("Realtime rooms on UDP port", StringComparison.Ordinal))
            {
                break;
            }
        }
        // Keep reading so the server never blocks on a full pipe.
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is not null)
            {
            }
        });
        return new RoomServerProcess(process, folder, port);
    }

    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system choose a free port. The probe socket closes on return, which
        // frees the number for the server to bind.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Deleting the folder has to wait for the process to let go of its files, for at most
            // five seconds.
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
