/*
 * Feeds calls by name straight into NetworkView.ReceiveCall and checks which methods on a car and
 * its child object run. MakeCar builds the car with a Receiver and a child with a PaintedPart, and
 * each of these records into its own Got list. The tests clear the recent log lines before the
 * step whose log they check, then read the lists and the log. The last test goes the other way,
 * through RPC, with no room joined.
 */
using Pelvane.Engine;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>Remote calls reach only <see cref="RoomCallAttribute"/> methods with exactly matching parameters.</summary>
public class NetworkViewCallTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public NetworkViewCallTests()
    {
        Log.ToConsole = false;
        RoomNetwork.Reset();
    }

    public void Dispose() => RoomNetwork.Reset();

    /// <summary>A car part that records what reached it.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Entries carry the method name and its arguments, so a test can tell which overload ran.
        /// </summary>
        public readonly List<string> Got = new();

        [RoomCall] public void LightOnOff(bool off) => Got.Add($"LightOnOff({off})");
        [RoomCall] public void SetTune(int body) => Got.Add($"SetTune({body})");
        [RoomCall] public void SetTune(int body, int wheel) => Got.Add($"SetTune({body},{wheel})");
        [RoomCall] public void SetShakou(float diff) => Got.Add($"SetShakou({diff})");
        /// <summary>
        /// Private, yet expected to run: the attribute decides, not the access modifier.
        /// </summary>
        [RoomCall] private void SendRoomChat(string line) => Got.Add($"SendRoomChat({line})");
        [RoomCall] public void Broken(int x) => throw new InvalidOperationException("broken " + x);
        public void NotMarked(int x) => Got.Add($"NotMarked({x})");
        /// <summary>
        /// Marked, but a parameter of type object matches no argument, not even a string, so its
        /// row below expects a drop.
        /// </summary>
        [RoomCall] public void TakesAnObject(object x) => Got.Add("TakesAnObject");
    }

    /// <summary>A painted part on a child object, taking the colour calls too.</summary>
    private sealed class PaintedPart : Behaviour
    {
        public readonly List<string> Got = new();

        [RoomCall] public void SetColor(string code) => Got.Add($"SetColor({code})");
        [RoomCall] public void Broken(int x) => Got.Add($"Broken({x}) on the part");
    }

    /// <summary>
    /// The view belongs to player 2, the same number the tests pass as first argument to
    /// ReceiveCall.
    /// </summary>
    private (NetworkView view, Receiver car, PaintedPart part) MakeCar()
    {
        var car = new GameObject("car 3");
        var view = car.AddComponent<NetworkView>();
        view.Assign(1001, new RoomPlayer(2, "b  Lv4"), "car 3");
        var receiver = car.AddComponent<Receiver>();
        var body = new GameObject("body", car.transform);
        var part = body.AddComponent<PaintedPart>();
        _host.Frame();
        return (view, receiver, part);
    }

    /// <summary>
    /// A null third value means that nothing may run. Kinds are not converted: the whole number 1
    /// is neither true for LightOnOff nor 1.0 for SetShakou, and the text "3" is not parsed. The
    /// argument count picks the SetTune overload: one value gives the body, two give body and
    /// wheel, and three match neither.
    /// </summary>
    public static TheoryData<string, RoomValue[], string?> Calls => new()
    {
        { "LightOnOff", [true], "LightOnOff(True)" },
        { "SetTune", [3], "SetTune(3)" },
        { "SetTune", [1, 4], "SetTune(1,4)" },
        { "SetShakou", [0.25f], "SetShakou(0.25)" },
        { "SendRoomChat", ["a  Lv3 > hello"], "SendRoomChat(a  Lv3 > hello)" },
        // The wrong kind, too many or too few arguments, an unmarked or unknown method: nothing runs.
        { "LightOnOff", [1], null },
        { "SetShakou", [1], null },
        { "SetTune", ["3"], null },
        { "SetTune", [1, 2, 3], null },
        { "LightOnOff", [], null },
        { "NotMarked", [1], null },
        { "TakesAnObject", ["x"], null },
        { "Destroy", [], null },
        { "", [], null },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void OnlyMarkedMethodsWithMatchingParametersRun(string name, RoomValue[] args, string? expected)
    {
        (NetworkView view, Receiver car, PaintedPart part) = MakeCar();
        Log.ClearRecent();
        view.ReceiveCall(2, name, args);
        if (expected is null)
        {
            Assert.Empty(car.Got);
            Assert.Contains(Log.RecentLines(), l => l.Contains("has no receiver; dropped"));
        }
        else
        {
            // Comparing the whole list also shows that the call ran once and on one overload only.
            Assert.Equal([expected], car.Got);
        }
        Assert.Empty(part.Got);
        // Matters for the "Destroy" row, which names a method that EngineObject has: the car must
        // still be there and active.
        Assert.True(view.gameObject.activeSelf);
    }

    [Fact]
    public void ChildPartsTakeTheirCallsAndAFailingReceiverDoesNotStopTheOthers()
    {
        (NetworkView view, Receiver car, PaintedPart part) = MakeCar();
        view.ReceiveCall(2, "SetColor", ["#ff0000"]);
        Assert.Equal(["SetColor(#ff0000)"], part.Got);

        Log.ClearRecent();
        view.ReceiveCall(2, "Broken", [7]);
        // Both components have a marked Broken(int). The one on the car throws, which is caught
        // and logged with type, method and message, and the one on the part still runs.
        Assert.Equal(["SetColor(#ff0000)", "Broken(7) on the part"], part.Got);
        Assert.Contains(Log.RecentLines(), l => l.Contains("Receiver.Broken") && l.Contains("broken 7"));
        Assert.Empty(car.Got);
    }

    [Fact]
    public void ACallNobodyTakesIsLoggedOnce()
    {
        (NetworkView view, _, _) = MakeCar();
        Log.ClearRecent();
        // The argument differs each time, so the single log line shows that new arguments do not
        // count as a new case.
        for (int i = 0; i < 50; i++) view.ReceiveCall(2, "NoSuchCallForLogging", [i]);
        Assert.Single(Log.RecentLines(), l => l.Contains("NoSuchCallForLogging"));
    }

    [Fact]
    public void RoomCallsOutsideARoomAreNotSent()
    {
        (NetworkView view, Receiver car, _) = MakeCar();
        Log.ClearRecent();
        view.RPC("LightOnOff", false);
        // Outside a room the call is dropped as a whole: it does not run locally either.
        Assert.Empty(car.Got);
        Assert.False(view.IsMine);
        Assert.Contains(Log.RecentLines(), l => l.Contains("not in a room"));
    }
}
