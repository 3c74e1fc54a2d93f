/*
 * Drives the room's input panel without a server: its chat lines, item button and camera button.
 * The constructor prepares an in-memory store and loads an empty scene, and Panel() then builds
 * the panel from its template and runs two frames before a test reads it. Chat stamps come from
 * the static AndroidCtrlOnline.Clock, which some tests pin, while the clearing of old chat follows
 * the host's own frame time.
 */
using Pelvane.Engine;
using Pelvane.Multiplayer;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>The room's input panel on its own: chat lines, the red-blue button, the camera views.</summary>
public class RoomPanelTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public RoomPanelTests()
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-room-panel"), inMemoryStore: true, logToFile: false);
        SceneManager.Register("room-panel-test", () => { });
        _host.Load("room-panel-test");
    }

    /// <summary>
    /// The clock is static, so a pinned time would carry over into later tests. xUnit calls this
    /// after each test case.
    /// </summary>
    public void Dispose() => AndroidCtrlOnline.Clock = () => DateTime.Now;

    /// <summary>
    /// Whatever the panel reads as it starts, such as the stored item count, must be set before
    /// this call.
    /// </summary>
    private AndroidCtrlOnline Panel()
    {
        GameObject panel = RoomPanel.Template.Instantiate();
        _host.Frames(2);
        return panel.GetComponentInChildren<AndroidCtrlOnline>(true)!;
    }

    [Theory]
    [InlineData(9, 5, 3, "   (9:5:3) ")]
    [InlineData(23, 59, 59, "   (23:59:59) ")]
    [InlineData(0, 0, 0, "   (0:0:0) ")]
    public void AChatLineIsStampedWithTheLocalClockWithoutLeadingZeros(int hour, int minute, int second, string stamp)
    {
        var lines = new ChatLines();
        lines.Add("a  Lv3 > hello", new DateTime(2026, 12, 25, hour, minute, second));
        // New lines enter at the bottom, so a single line sits at index 2 with two empty ones
        // above it.
        Assert.Equal("a  Lv3 > hello" + stamp, lines.Lines[2]);
    }

    [Fact]
    public void ThreeLinesScrollUpAndTheOldestDropsOut()
    {
        var lines = new ChatLines();
        var at = new DateTime(2026, 12, 25, 9, 5, 3);
        // Four lines go into three places: "one" is pushed out and the others each move up one,
        // keeping the stamp they got when added.
        foreach (string s in new[] { "one", "two", "three", "four" }) lines.Add(s, at);
        Assert.Equal(new[] { "two   (9:5:3) ", "three   (9:5:3) ", "four   (9:5:3) " }, lines.Lines);
        Assert.Equal("two   (9:5:3) \nthree   (9:5:3) \nfour   (9:5:3) ", lines.Text);
    }

    [Fact]
    public void ThePanelShowsTheLinesAndClearsThemSixSecondsAfterTheLastOne()
    {
        AndroidCtrlOnline.Clock = () => new DateTime(2026, 12, 25, 9, 5, 3);
        AndroidCtrlOnline panel = Panel();
        panel.AddChat("a  Lv3 > hello");
        Assert.Equal("\n\na  Lv3 > hello   (9:5:3) ", panel.chatText!.text);
        _host.Run(4f);
        panel.AddChat("b  Lv1 > hi");
        // The first line is now 8 s old but the second only 4 s, and both still show: each new
        // line restarts the wait for the whole text.
        _host.Run(4f);
        Assert.Equal("\na  Lv3 > hello   (9:5:3) \nb  Lv1 > hi   (9:5:3) ", panel.chatText.text);
        // That makes 6.2 s since the last line, just past the six-second limit.
        _host.Run(2.2f);
        Assert.Equal("", panel.chatText.text);

        // Opening the chat brings back lines already cleared from view, so the timeout blanks only
        // the shown text and not the stored lines.
        panel.OpenChatButton();
        Assert.True(panel.chatButtons!.activeSelf);
        Assert.Contains("b  Lv1 > hi", panel.chatText.text);
        panel.CloseChatButton();
        Assert.False(panel.chatButtons.activeSelf);
        _host.Run(6.2f);
        Assert.Equal("", panel.chatText.text);
    }

    [Fact]
    public void ChatLinesArePlainText()
    {
        AndroidCtrlOnline panel = Panel();
        // With rich text off, tags typed into a chat line show as typed and cannot style the
        // panel.
        Assert.False(panel.chatText!.supportRichText);
        Assert.False(panel.playernum!.supportRichText);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void TheRedBlueButtonShowsOnlyWithItemsLeft(int owned, bool shown)
    {
        // The count is stored before the panel is built, because the panel takes it over while
        // starting.
        ProgressStore.SetInt(StoreKeys.RedBlue, owned);
        AndroidCtrlOnline panel = Panel();
        Assert.Equal(owned, panel.redblueNum);
        Assert.Equal(shown, panel.redblueButton!.activeSelf);
    }

    [Fact]
    public void TheCameraButtonGoesCloseThenOrbitThenBackToNormal()
    {
        GameObject rig = RoomCameras.Rig.Instantiate();
        var car = new GameObject("car-under-test").AddComponent<CarmainOnline>();
        car.smf = rig.GetComponent<SmoothFollow>();
        car.smf!.target = car.transform;
        car.cpm = rig.GetComponent<CameraPManager>();
        AndroidCtrlOnline panel = Panel();
        panel.cm = car;
        var tag = new GameObject("own-tag");
        AndroidCtrlOnline.nameui = tag;
        SmoothFollow follow = car.smf;
        Transform eye = car.cpm!.maincam!;
        FollowingCamera orbit = eye.GetComponent<FollowingCamera>()!;
        (float rotation, float height) damping = (follow.rotationDamping, follow.heightDamping);

        panel.CamChange();
        Assert.Equal(1, panel.camstate);
        Assert.Equal((damping.rotation + 500f, damping.height + 500f), (follow.rotationDamping, follow.heightDamping));
        Assert.Equal((2f, 0.2f), (follow.distance, follow.height));
        Assert.True(System.Numerics.Vector3.Distance(car.cpm.pos2!.position, eye.position) < 1e-4f);
        Assert.False(tag.activeSelf);

        // The state runs 0, 1, -1 and back to 0. In the orbit state the follow script is off and
        // the orbit script takes over the same camera, so the two must swap together.
        panel.CamChange();
        Assert.Equal(-1, panel.camstate);
        Assert.False(follow.enabled);
        Assert.True(orbit.enabled);
        Assert.Same(car.transform, orbit.target);
        Assert.True(tag.activeSelf);

        panel.CamChange();
        Assert.Equal(0, panel.camstate);
        Assert.True(follow.enabled);
        Assert.False(orbit.enabled);
        Assert.Equal(damping, (follow.rotationDamping, follow.heightDamping));
        Assert.Equal((3f, 0.5f), (follow.distance, follow.height));
        Assert.True(System.Numerics.Vector3.Distance(car.cpm.pos1!.position, eye.position) < 1e-4f);
        Assert.False(tag.activeSelf);
        // The name tag reference is static and would otherwise still point at this test's object
        // in later tests.
        AndroidCtrlOnline.nameui = null;
    }

    [Fact]
    public void AChatLineArrivingWithLineBreaksOrPastTheLimitStaysOneBoundedLine()
    {
        AndroidCtrlOnline.Clock = () => new DateTime(2026, 12, 25, 9, 5, 3);
        AndroidCtrlOnline panel = Panel();
        var car = new GameObject("chat-car").AddComponent<CarmainOnline>();
        car.adc = panel;
        car.SendRoomChat("b  Lv1 > one\ntwo");
        // The line break becomes a space, as a break kept inside one entry would add a row to the
        // three-row text.
        Assert.Equal("b  Lv1 > one two   (9:5:3) ", panel.chats.Lines[2]);
        car.SendRoomChat(new string('x', 5000));
        // The bound of 240 covers the stored line with its time stamp, not just the 5000
        // characters sent.
        Assert.True(panel.chats.Lines[2].Length < 240);
    }
}
