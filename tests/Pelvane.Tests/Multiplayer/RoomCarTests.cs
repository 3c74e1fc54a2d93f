/*
 * Runs the game as one player in a room with bots as the others, and checks that actions on the
 * game's car reach the bots and that theirs reach the game. RoomSession.Start opens the room and
 * takes an optional setup such as TunedCar, which writes to ProgressStore. OwnCar is the game's
 * car and CopyOf gives the game's copy of a bot's car. Tests act on the panel `adc` or through a
 * bot's client, then call Pump so that calls can travel before anything is asserted.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Multiplayer;
using Pelvane.Scenes.Online;
using Pelvane.Realtime;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>
/// The networked car in a room on the embedded server: the game drives its own car, bots play the other
/// players and see what the game's car sends.
/// </summary>
[Collection(RoomCarTests.Collection)]
public class RoomCarTests
{
    /// <summary>
    /// In xunit, tests in the same collection do not run in parallel with each other, which matters
    /// here because the store, the network and the chat clock are static.
    /// </summary>
    public const string Collection = "rooms";

    /// <summary>Car 2 tuned with wheel design 4, red paint, ride height, camber and width.</summary>
    private static void TunedCar()
    {
        // Each key is a base joined with car number 2. The look is one string: body 1, wheel 4,
        // then the paint, which the owner later sends as SetTune(1, 4) and SetColor("#c01020").
        ProgressStore.SetString(StoreKeys.CarLookBase + 2, "14#c01020");
        ProgressStore.SetFloat(StoreKeys.RideHeightBase + 2, -0.03f);
        ProgressStore.SetFloat(StoreKeys.CamberBase + 2, 4f);
        ProgressStore.SetFloat(StoreKeys.WidthBase + 2, 0.05f);
        // Two items, so the wings test can spend one and see that exactly one is left.
        ProgressStore.SetInt(StoreKeys.RedBlue, 2);
    }

    /// <summary>
    /// The position is local to the car, so driving does not change it and only a ride height
    /// change would.
    /// </summary>
    private static Vector3 Body(CarmainOnline car) => car.ts!.nomal!.transform.localPosition;

    [Fact]
    public async Task EveryOwnerSendsItsWholeLookOnceWhenANewCopyAppears()
    {
        await using RoomSession room = await RoomSession.Start(TunedCar);
        RoomSession.Bot first = room.Join("b  Lv1", car: 5);
        CarmainOnline own = room.OwnCar;
        // Noted before the request, since answering it must not shift the owner's own parts a
        // second time.
        Vector3 body = own.ts!.tuned!.transform.localPosition, wheel = own.ts.wheel[0]!.transform.localPosition;
        // The owner may already have sent its look to the first bot, so the test compares the rise
        // and not the total.
        int sentBefore = first.Calls(room.OwnViewId, "SetShakou").Count();

        // A new player arrives: its copy of the game's car asks for the look, once.
        RoomSession.Bot second = room.Join("c  Lv9");
        // The owner's answer goes to everyone in the room, which is why the first bot's counts
        // also go up by one.
        second.Client.Call(room.OwnViewId, "NewCar");
        room.Pump(0.5f);

        foreach (string call in new[] { "SetShakou", "SetCamber", "SetWidth" })
        {
            CallReceived sent = Assert.Single(second.Calls(room.OwnViewId, call));
            Assert.Equal(sentBefore + 1, first.Calls(room.OwnViewId, call).Count());
            if (call == "SetShakou") Assert.Equal(-0.03f, sent.Args[0].AsFloat);
        }
        // SetTune also has a form with another argument count, so only calls with body and wheel
        // are counted.
        CallReceived look = Assert.Single(second.Calls(room.OwnViewId, "SetTune"), c => c.Args.Length == 2);
        Assert.Equal((1, 4), (look.Args[0].AsInt, look.Args[1].AsInt));
        Assert.Contains(second.Calls(room.OwnViewId, "SetColor"), c => c.Args[0].AsString == "#c01020");

        // The owner's own car ends where it was.
        Assert.True(Vector3.Distance(body, own.ts.tuned.transform.localPosition) < 1e-5f);
        Assert.True(Vector3.Distance(wheel, own.ts.wheel[0]!.transform.localPosition) < 1e-5f);
    }

    [Fact]
    public void ALookCallRepeatedForANewCopyDoesNotStackOnACopyThatHadIt()
    {
        // The look calls are placed from where the car was built, so a second identical call changes nothing.
        var car = new Engine.GameObject("look-car");
        var tune = car.AddComponent<TuneSetterOnline>();
        tune.nomal = new Engine.GameObject("nomal", car.transform);
        tune.SetShakou(0.04f);
        // If the second call added to the present position, Y would be 0.08 and not 0.04.
        tune.SetShakou(0.04f);
        Assert.Equal(0.04f, tune.nomal.transform.localPosition.Y, 5);
    }

    [Fact]
    public async Task OneLightPressSwitchesTheLampsOnEveryClientAndAgainBack()
    {
        await using RoomSession room = await RoomSession.Start();
        RoomSession.Bot bot = room.Join("b  Lv1", car: 5);
        CarmainOnline own = room.OwnCar, copy = room.CopyOf(bot);
        Assert.True(own.light1!.activeSelf && copy.light1!.activeSelf);

        // The call's argument means "off": the lamps start lit, so the first press sends true and
        // the second false.
        own.adc!.Light();
        room.Pump(0.3f);
        Assert.False(own.light1.activeSelf);
        Assert.Equal(new[] { true }, bot.Calls(room.OwnViewId, "LightOnOff").Select(c => c.Args[0].AsBool));

        own.adc.Light();
        room.Pump(0.3f);
        Assert.True(own.light1.activeSelf);
        Assert.Equal(new[] { true, false }, bot.Calls(room.OwnViewId, "LightOnOff").Select(c => c.Args[0].AsBool));

        // The other player's press reaches the game's copy of its car.
        bot.Client.Call(room.ViewIdOf(bot), "LightOnOff", true);
        room.Pump(0.3f);
        Assert.False(copy.light1.activeSelf);
        bot.Client.Call(room.ViewIdOf(bot), "LightOnOff", false);
        room.Pump(0.3f);
        Assert.True(copy.light1.activeSelf);
    }

    [Fact]
    public async Task TheWingsCannotBeOpenedTwiceAndASecondPressKeepsTheItem()
    {
        await using RoomSession room = await RoomSession.Start(TunedCar);
        RoomSession.Bot bot = room.Join("b  Lv1");
        CarmainOnline own = room.OwnCar;
        float maxs = own.maxs;

        // The second press comes before any frame has run and the third while the wings are open.
        // Neither may take an item, so three presses bring the count from 2 to 1.
        own.adc!.RedBlue();
        own.adc.RedBlue();
        room.Pump(0.5f);
        own.adc.RedBlue();
        room.Pump(0.3f);
        Assert.True(own.angelwings!.IsOpen());
        Assert.Equal(1, own.adc.redblueNum);
        Assert.Equal(1, ProgressStore.GetInt(StoreKeys.RedBlue));
        Assert.Single(bot.Calls(room.OwnViewId, "GetWings"));
        Assert.Equal(maxs + CarmainOnline.WingSpeedBonus, own.maxs, 3);

        // 0.8 seconds have been pumped since the first press, so another full WingSeconds is well
        // past the end, and the top speed must be back at its old value.
        room.Pump(CarmainOnline.WingSeconds);
        Assert.False(own.angelwings.IsOpen());
        Assert.Equal(maxs, own.maxs, 3);
        // With the wings closed a press counts again: it takes the last item, and the button
        // disappears at zero.
        own.adc.RedBlue();
        room.Pump(0.3f);
        Assert.Equal(0, own.adc.redblueNum);
        Assert.False(own.adc.redblueButton!.activeSelf);
    }

    [Fact]
    public async Task AChatLineReachesEveryClientAsNickAndText()
    {
        await using RoomSession room = await RoomSession.Start();
        // A fixed clock makes the time suffix known. Its parts have no leading zeros, so 09:05:03
        // shows as "(9:5:3)".
        AndroidCtrlOnline.Clock = () => new DateTime(2026, 12, 25, 9, 5, 3);
        try
        {
            RoomSession.Bot bot = room.Join("b  Lv1", car: 5);
            CarmainOnline own = room.OwnCar;
            own.adc!.ChatSend("hello");
            room.Pump(0.3f);
            // The sender puts its nick in front, but the time is not part of the call: the panel
            // adds it when it shows the line.
            Assert.Equal("a  Lv3 > hello", Assert.Single(bot.Calls(room.OwnViewId, "SendRoomChat")).Args[0].AsString);
            Assert.Equal("a  Lv3 > hello   (9:5:3) ", own.adc.chats.Lines[2]);

            bot.Client.Call(room.ViewIdOf(bot), "SendRoomChat", "b  Lv1 > <b>hi</b>");
            room.Pump(0.3f);
            // Index 2 is the newest of the three lines. Tags stay visible as typed, because rich
            // text is off for the panel.
            Assert.Equal("b  Lv1 > <b>hi</b>   (9:5:3) ", own.adc.chats.Lines[2]);

            // A line that tries to be several stays one line on the panel.
            bot.Client.Call(room.ViewIdOf(bot), "SendRoomChat", "b  Lv1 > one\ntwo\rthree");
            room.Pump(0.3f);
            Assert.StartsWith("b  Lv1 > one", own.adc.chats.Lines[2]);
            Assert.DoesNotContain(own.adc.chats.Lines[2], c => c is '\n' or '\r');
            // The panel's text joins three lines, so a line break let through would raise this
            // count.
            Assert.Equal(3, own.adc.chatText.text.Split('\n').Length);
            Assert.False(own.adc.chatText!.supportRichText);
        }
        finally
        {
            // The clock is static and would otherwise stay fixed for later tests.
            AndroidCtrlOnline.Clock = () => DateTime.Now;
        }
    }

    [Fact]
    public async Task AForgedCallForAnotherPlayersCarChangesNothing()
    {
        await using RoomSession room = await RoomSession.Start();
        RoomSession.Bot bot = room.Join("b  Lv1", car: 5);
        CarmainOnline own = room.OwnCar;
        Vector3 body = Body(own);
        Engine.Color paint = own.ts!.changecolor[0].rd!.materials[own.ts.changecolor[0].paintIndex].GetColor("_Color");
        string[] before = own.adc!.chats.Lines.ToArray();

        // The bot names the game's view, which it does not own. Each call would leave a mark if it
        // ran: brake lamp on, green paint, lamps off, a new chat line, open wings, a body moved by
        // 0.5.
        bot.Client.Call(room.OwnViewId, "BLamp", true);
        bot.Client.Call(room.OwnViewId, "SetColor", "#00ff00");
        bot.Client.Call(room.OwnViewId, "LightOnOff", true);
        bot.Client.Call(room.OwnViewId, "SendRoomChat", "a  Lv3 > forged");
        bot.Client.Call(room.OwnViewId, "GetWings");
        bot.Client.Call(room.OwnViewId, "SetShakou", 0.5f);
        // Gives the calls time to arrive; without it the checks below would pass before anything
        // could have changed.
        room.Pump(0.5f);

        Assert.False(own.tlight!.activeSelf);
        Assert.Equal(paint, own.ts.changecolor[0].rd!.materials[own.ts.changecolor[0].paintIndex].GetColor("_Color"));
        Assert.True(own.light1!.activeSelf);
        Assert.Equal(before, own.adc.chats.Lines);
        Assert.False(own.angelwings!.IsOpen());
        Assert.Equal(body, Body(own));
    }

    [Fact]
    public async Task TheBrakeLampFollowsTheOwnersPedal()
    {
        await using RoomSession room = await RoomSession.Start();
        RoomSession.Bot bot = room.Join("b  Lv1");
        CarmainOnline own = room.OwnCar;
        own.adc!.BackD();
        room.Pump(0.3f);
        Assert.True(own.tlight!.activeSelf);
        own.adc.BackU();
        room.Pump(0.3f);
        Assert.False(own.tlight.activeSelf);
        // Two calls in all, although many frames ran with the pedal down: the lamp is sent when it
        // changes, not every frame.
        Assert.Equal(new[] { true, false }, bot.Calls(room.OwnViewId, "BLamp").Select(c => c.Args[0].AsBool));
    }

    [Fact]
    public async Task TheOwnCarCollectsACoinItDrivesThroughOnce()
    {
        await using RoomSession room = await RoomSession.Start();
        CarmainOnline own = room.OwnCar;
        CoinObject coin = Engine.EngineObject.FindObjectOfType<RoomCoins>()!.coins[0];
        int money = ProgressStore.GetInt(StoreKeys.Money);
        // A kinematic body goes where MovePosition puts it, so gravity and the wheels do not
        // disturb the path to the coin.
        own.rb!.isKinematic = true;
        own.rb.MovePosition(coin.transform.position - Vector3.UnitY * 0.6f);
        room.Pump(0.5f);
        Assert.Equal(money + 10, ProgressStore.GetInt(StoreKeys.Money));
        // Compared with == because a destroyed object equals null there, while the reference
        // itself is still set.
        Assert.True(coin == null, "the coin is gone");
    }

    [Fact]
    public async Task LeavingTakesTheCamerasAndThePanelAndGoesBackToTheLobby()
    {
        await using RoomSession room = await RoomSession.Start();
        CarmainOnline own = room.OwnCar;
        // The rig and the panel are fetched before leaving, so that the same two objects can be
        // checked afterwards.
        Engine.GameObject rig = own.cameraObject!;
        AndroidCtrlOnline panel = own.adc!;
        panel.LeaveRoom();
        // Leaving needs an answer from the server, so the test waits for the state itself and then
        // gives the lobby a moment to load.
        room.Until(() => !Pelvane.Platform.Realtime.RoomNetwork.InRoom, "the room is left");
        room.Pump(0.2f);
        Assert.True(rig == null && panel == null);
        Assert.Null(Engine.GameObject.Find(CarmainOnline.PanelName));
        Assert.Equal(Pelvane.Scenes.SceneNames.Lobby, Engine.SceneManager.GetActiveScene().name);
    }

    [Fact]
    public async Task ACarThatGoesTakesItsPanelAndCamerasWithIt()
    {
        await using RoomSession room = await RoomSession.Start();
        CarmainOnline own = room.OwnCar;
        Engine.GameObject rig = own.cameraObject!;
        Engine.GameObject panel = Engine.GameObject.Find(CarmainOnline.PanelName)!;
        // Only the car is destroyed here; the rig and the panel have to go as a consequence.
        Engine.EngineObject.Destroy(own.gameObject);
        room.Pump(0.1f);
        Assert.True(rig == null && panel == null);
    }

    [Fact]
    public async Task AnotherPlayersCarMovesWhereItsOwnerDrivesIt()
    {
        await using RoomSession room = await RoomSession.Start();
        RoomSession.Bot bot = room.Join("b  Lv1", car: 5);
        CarmainOnline copy = room.CopyOf(bot);
        Vector3 start = RoomScene.Origin + new Vector3(0f, 1f, 0f);
        // 41 poses from 0 to 20 m along z. A step of 0.5 m for every 0.05 s pumped agrees with the
        // velocity of 10 sent with each pose.
        for (int i = 0; i <= 40; i++)
        {
            var at = start + new Vector3(0f, 0f, 0.5f * i);
            bot.Client.SendState(room.ViewIdOf(bot), new ObjectState(at, Quaternion.Identity, new Vector3(0f, 0f, 10f), Engine.Time.realtimeSinceStartup, Array.Empty<byte>()));
            room.Pump(0.05f);
            Thread.Sleep(40);   // the server takes an owner's states at the game's rate, 20 a second
        }
        room.Pump(0.5f);
        // The 1.5 m allowance covers the copy's smoothing around the last pose at 20 m.
        Assert.True(Vector3.Distance(start + new Vector3(0f, 0f, 20f), copy.transform.position) < 1.5f, $"the copy stands at {copy.transform.position}");
        // The copy is placed by the poses it receives and does not drive itself, so its own speed
        // stays 0.
        Assert.Equal(0f, copy.speed);
    }

    [Fact]
    public async Task TheOwnCarDrivesFromThePanelAndOthersSeeItMove()
    {
        await using RoomSession room = await RoomSession.Start();
        RoomSession.Bot bot = room.Join("b  Lv1");
        CarmainOnline own = room.OwnCar;
        Vector3 start = own.transform.position;
        own.adc!.RunD();
        room.Pump(2f);
        own.adc.RunU();
        Assert.True(own.speed > 5f, $"the car goes {own.speed:F1} m/s");
        // Last throws if the bot heard no state for this car, so a car that sends nothing fails
        // here.
        StateReceived last = bot.Events.OfType<StateReceived>().Last(e => e.ViewId == room.OwnViewId);
        Assert.True(Vector3.Distance(start, last.State.Position) > 3f, "the other player sees the car move");
    }

    [Fact]
    public async Task AForgedStateForAnotherPlayersCarMovesNothing()
    {
        await using RoomSession room = await RoomSession.Start();
        RoomSession.Bot bot = room.Join("b  Lv1", car: 5);
        CarmainOnline own = room.OwnCar;
        Vector3 before = own.transform.position;
        for (int i = 0; i < 10; i++)
        {
            // Each state claims a place 50 m to the side. Following even one would break the 1 m
            // limit below, which only leaves room for the car to settle.
            bot.Client.SendState(room.OwnViewId, new ObjectState(before + new Vector3(50f, 0f, 0f), Quaternion.Identity, Vector3.Zero, Engine.Time.realtimeSinceStartup, Array.Empty<byte>()));
            room.Pump(0.05f);
        }
        room.Pump(0.3f);
        Assert.True(Vector3.Distance(before, own.transform.position) < 1f, $"the game's car stands at {own.transform.position}");
    }
}
