/*
 * Exercises WebCall and BackendQuery against the shared test server, a closed address and raw
 * servers that stay silent, stream without end or send gzip. The constructor opens an in-memory
 * store and points the static ServerConfig at the test server, so a test that needs another
 * address must change it before creating its calls. Calls are started first, Frames.Settle then
 * steps the headless host until they have finished, and results are read only after that.
 */
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Platform;

/// <summary>
/// ServerConfig and ProgressStore are static, and xUnit does not run tests of one collection in
/// parallel, so no other test in this collection can change the address halfway through.
/// </summary>
[Collection(TestServer.Collection)]
public class WebCallTests
{
    private readonly TestServer _server;
    private readonly HeadlessHost _host;

    public WebCallTests(TestServer server)
    {
        _server = server;
        _host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        ServerConfig.Use(server.Address);
    }

    [Fact]
    public void TextFilesComeBackExactlyAndMissingOnesAreHttpErrors()
    {
        _server.WriteWebFile("pelvane/switch-test.txt", "y\n");
        int testThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the comparison below also fails if the callback
        // never ran.
        int callbackThread = -1;
        // No Send follows on this call, unlike the next two, yet its answer is asserted below.
        WebCall file = WebCall.Get("/pelvane/switch-test.txt").OnComplete(_ => callbackThread = Environment.CurrentManagedThreadId);
        WebCall missing = WebCall.Get("/pelvane/no-such-file.txt").Send();
        WebCall clock = WebCall.Get(WebPaths.Clock).Send();
        // Checked before a frame has been stepped: the call must still be pending, however quickly
        // the server answered.
        Assert.True(file.keepWaiting);
        Frames.Settle(_host);

        Assert.Equal("y\n", file.Text);
        Assert.Equal(200, file.ResponseCode);
        Assert.False(file.IsNetworkError || file.IsHttpError);
        // Completions are handed to the thread that steps the frames.
        Assert.Equal(testThread, callbackThread);

        Assert.True(missing.IsHttpError);
        Assert.False(missing.IsNetworkError);
        Assert.Equal(404, missing.ResponseCode);

        Assert.StartsWith("{\"time\":", clock.Text);
        // The prefix {"time": is 8 characters long, so 8..^1 drops it and the closing brace:
        // {"time":1700000000001} leaves 1700000000001. The lower bound also proves the unit, since
        // a clock in seconds would have only ten digits.
        Assert.True(long.TryParse(clock.Text[8..^1], out long ms) && ms > 1_700_000_000_000);
    }

    [Fact]
    public void AServerThatIsNotThereIsANetworkErrorForRequestsAndBackendCalls()
    {
        // Must come before the calls are created, so that they go to an address where nothing
        // listens. The next test's constructor sets the server's address again.
        ServerConfig.Use(RawHttpServer.ClosedAddress());

        WebCall get = WebCall.Get(WebPaths.Info).Send();
        WebCall post = WebCall.Post(WebPaths.ActivityLog, "{}").Send();
        BackendRequest<IReadOnlyList<BackendObject>> find = new BackendQuery("RankingData").Find();
        Frames.Settle(_host);

        Assert.True(get.IsNetworkError);
        Assert.True(post.IsNetworkError);
        // No HTTP answer arrived, so there is no status to report. This is what separates a dead
        // server from the 404 case, which is an HTTP error and not a network error.
        Assert.Equal(0, get.ResponseCode);
        Assert.False(string.IsNullOrEmpty(get.Error));
        Assert.Equal(BackendError.ConnectionFailed, find.Error!.Code);
        Assert.Null(find.Result);
    }

    // A bounded request ends as a network error, with nothing kept, when the answer is too long or too slow.
    [Theory]
    [InlineData(5000, true)]
    [InlineData(4999, false)]
    public void AnAnswerPastTheByteLimitIsRefused(int limit, bool arrives)
    {
        // The limit is inclusive: 5000 bytes pass a limit of 5000, while a limit of 4999 is one
        // byte short and must leave Data empty rather than cut off at 4999.
        _server.WriteWebBytes("pelvane/limit/file.bin", new byte[5000]);
        WebCall call = WebCall.Get("/pelvane/limit/file.bin").Limit(limit, TimeSpan.FromSeconds(10)).Send();
        Frames.Settle(_host);
        Assert.Equal(!arrives, call.IsNetworkError);
        Assert.Equal(arrives ? 5000 : 0, call.Data.Length);
    }

    [Fact]
    public void AServerThatNeverAnswersRunsOutOfTime()
    {
        using var silent = new RawHttpServer(RawAnswer.Silent);
        // The silent server sends nothing, so the 300 ms bound has to end this call and not the
        // 1000 bytes. Without it Settle would wait for the default time limit.
        WebCall call = WebCall.Get(new Uri(silent.Address, "slow").AbsoluteUri).Limit(1000, TimeSpan.FromMilliseconds(300)).Send();
        Frames.Settle(_host);
        Assert.True(call.IsNetworkError);
        Assert.Contains("no complete answer", call.Error);
    }

    // A call with no bounds of its own still has the default ones, and bytes are counted as they unpack.
    [Theory]
    [InlineData(RawAnswer.EndlessChunks, 0, 0, false)]
    [InlineData(RawAnswer.Gzip, 64 << 20, 0, false)]
    [InlineData(RawAnswer.Gzip, 2 << 20, 1 << 20, false)]
    [InlineData(RawAnswer.Gzip, 512 << 10, 1 << 20, true)]
    public void HugeAndEndlessAnswersStopAtTheCapAndLeaveNothingHeld(RawAnswer answer, int unpacked, int cap, bool arrives)
    {
        using var server = new RawHttpServer(answer, unpacked);
        // Passing true forces a collection first, so garbage from earlier tests does not inflate
        // the baseline that the last assertion subtracts.
        long before = GC.GetTotalMemory(true);
        WebCall call = WebCall.Get(new Uri(server.Address, "big").AbsoluteUri);
        // A cap of 0 leaves the call on its default bounds, which must stop both the endless
        // answer and 64 MiB of unpacked gzip. With a cap of 1 MiB, 2 MiB is refused and 512 KiB
        // arrives whole.
        if (cap > 0) call.Limit(cap, TimeSpan.FromSeconds(10));
        call.Send();
        Frames.Settle(_host);

        Assert.Equal(!arrives, call.IsNetworkError);
        Assert.Equal(arrives ? unpacked : 0, call.Data.Length);
        // The message shows that the size cap ended the call; a timeout would also have set
        // IsNetworkError.
        if (!arrives) Assert.Contains("larger than", call.Error);
        // What was read before the cap was reached is not kept anywhere.
        Assert.True(GC.GetTotalMemory(true) - before < (arrives ? unpacked : 0) + (8 << 20), "the refused answer is still held");
    }
}
