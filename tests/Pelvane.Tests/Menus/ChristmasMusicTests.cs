/*
 * Checks the music clip fetched from the test server, both when it arrives and when it cannot.
 * Fetch returns at once with a call object, and the callback runs while Frames.Settle steps the
 * host, so results are read after settling. The first test measures the samples for level and
 * silence; the second covers an answer over the size limit and a closed port.
 */
using System.Net;
using System.Net.Sockets;
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Tests.Menus;

[Collection(TestServer.Collection)]
public class ChristmasMusicTests
{
    private readonly TestServer _server;
    private readonly ITestOutputHelper _out;
    private readonly HeadlessHost _host = new();

    public ChristmasMusicTests(TestServer server, ITestOutputHelper output)
    {
        _server = server;
        _out = output;
        ProgressStore.OpenInMemory();
        ServerConfig.Use(server.Address);
    }

    /// <summary>
    /// The carol comes from the game's server over loopback and arrives on the main thread as a clip: mono
    /// 22050 Hz, half a minute or so, at a healthy level without clipping and with no silent stretch before its
    /// last note rings out. It is written to the temp folder for listening.
    /// </summary>
    [Fact]
    public void TheCarolArrivesFromTheServerAsAClipOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        AudioClip? carol = null;
        // No managed thread has the id -1, so a callback that did not run cannot pass for one on
        // the main thread.
        int arrivedOn = -1;
        ChristmasMusic.Fetch(clip => (carol, arrivedOn) = (clip, Environment.CurrentManagedThreadId));
        Frames.Settle(_host);

        Assert.NotNull(carol);
        Assert.Equal(mainThread, arrivedOn);
        Assert.Equal((1, 22050), (carol.channels, carol.frequency));
        Assert.InRange(carol.length, 25f, 40f);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "pelvane-wewish.wav"), carol.ToWav());

        var x = new float[carol.samples];
        carol.GetData(x, 0);
        float peak = x.Max(MathF.Abs);
        double rms = Math.Sqrt(x.Average(v => (double)v * v));
        _out.WriteLine($"carol: {carol.length:F1} s, peak {20 * Math.Log10(peak):F1} dBFS, rms {20 * Math.Log10(rms):F1} dBFS");
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(rms > 0.03, $"too quiet: rms {rms}");
        int second = carol.frequency;
        // Whole seconds are measured one by one, leaving out the last three, where the final note
        // fades. For a clip of exactly 30 s the windows start at 0 to 26 s.
        for (int at = 0; at + second <= x.Length - 3 * second; at += second)
        {
            double windowRms = Math.Sqrt(x.Skip(at).Take(second).Average(v => (double)v * v));
            Assert.True(windowRms > 0.01, $"silent around {at / second} s");
        }
    }

    [Fact]
    public void NoServerOrAnAnswerOverTheLimitGivesNothing()
    {
        // The clip is far larger than 4096 bytes. Going over the limit counts as a network error
        // and leaves the data empty, not cut short.
        WebCall small = WebCall.Get(WebPaths.Carol).Limit(4096, TimeSpan.FromSeconds(30)).Send();
        Frames.Settle(_host);
        Assert.True(small.IsNetworkError);
        Assert.Empty(small.Data);

        // Port 0 lets the system pick a free port. Once the listener is stopped nothing answers
        // there, so the connection fails without a fixed port number having to be assumed.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        ServerConfig.Use(new Uri($"http://127.0.0.1:{closedPort}/"));
        bool arrived = false;
        WebCall call = ChristmasMusic.Fetch(_ => arrived = true);
        Frames.Settle(_host);
        Assert.True(call.IsNetworkError);
        Assert.False(arrived);
    }
}
