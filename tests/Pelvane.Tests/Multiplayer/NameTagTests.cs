/*
 * Builds a car on a headless 1280 by 720 host and checks the PlayerUI tag that appears for it. The
 * constructor sets up the camera and the named canvas, then CarNamed assigns the view its player
 * before adding PlayerManager and runs three frames. The tests move or destroy the car, run
 * further frames and read the tag. The escaping of players' text is checked on its own, without a
 * car.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Multiplayer;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>A car's name tag: on the scene's canvas, over the car's screen point, hidden behind the camera, gone with its car.</summary>
public class NameTagTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f, 1280, 720);

    public NameTagTests()
    {
        Log.ToConsole = false;
        RoomNetwork.Reset();
        Pelvane.Scenes.Parts.MainCamera.Add(new GameObject("Main Camera"), 50f);
        Ui.Canvas(PlayerUI.CanvasName);
    }

    public void Dispose() => RoomNetwork.Reset();

    private (GameObject car, PlayerUI tag) CarNamed(string nick, Vector3 at)
    {
        var car = new GameObject("car 0");
        car.transform.position = at;
        car.AddComponent<NetworkView>().Assign(3001, new RoomPlayer(3, nick), "car 0");
        car.AddComponent<PlayerManager>();
        _host.Frames(3);
        // Single throws unless exactly one tag exists, so a missing or doubled tag fails every
        // test that builds a car.
        PlayerUI tag = EngineObject.FindObjectsOfType<PlayerUI>().Single();
        return (car, tag);
    }

    /// <summary>
    /// In the third row 23 characters are kept and the ellipsis makes 24, so the level suffix is
    /// lost too. A line break becomes a space.
    /// </summary>
    [Theory]
    [InlineData("Kei  Lv3", "Kei  Lv3")]
    [InlineData("<b>red</b>  Lv1", "<b>red</b>  Lv1")]
    [InlineData("a name that is far too long to fit  Lv12", "a name that is far too …")]
    [InlineData("two\nlines  Lv2", "two lines  Lv2")]
    public void TheTagShowsTheNickNameAsPlainClippedText(string nick, string shown)
    {
        (_, PlayerUI tag) = CarNamed(nick, new Vector3(0f, 0f, 10f));
        Assert.Equal(shown, tag.playerNameText!.text);
        Assert.False(tag.playerNameText.supportRichText);
        Assert.Equal(PlayerUI.CanvasName, tag.transform.parent!.gameObject.name);
    }

    /// <summary>
    /// Angle brackets become the similar characters ‹ and ›, so StripTags finds no tag and returns
    /// the text unchanged.
    /// </summary>
    [Theory]
    [InlineData("<color=red>x</color>", "‹color=red›x‹/color›")]
    [InlineData("plain", "plain")]
    [InlineData(null, "")]
    public void PlayersTextCannotOpenATagWhereColoursAreRead(string? text, string escaped)
    {
        Assert.Equal(escaped, PlainText.Escape(text));
        Assert.Equal(escaped, RichText.StripTags(PlainText.Escape(text)));
    }

    [Fact]
    public void TheTagSitsOverTheCarHidesBehindTheCameraAndGoesWithTheCar()
    {
        (GameObject car, PlayerUI tag) = CarNamed("Kei  Lv3", new Vector3(0f, 0f, 10f));
        var group = tag.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.alpha);
        // The car is straight ahead: its tag stands at the middle of the window, 30 pixels up.
        float scale = tag.GetComponentInParent<Canvas>()!.scaleFactor;
        // The anchored position is in canvas units; the scale factor turns it into pixels, where
        // the middle is 1280 / 2 = 640 and 720 / 2 = 360.
        Vector2 at = RectTransform.Of(tag.gameObject).anchoredPosition * scale;
        Assert.Equal(640f, at.X, 1f);
        Assert.Equal(360f + 30f, at.Y, 1f);

        car.transform.position = new Vector3(0f, 0f, -10f);
        _host.Frame();
        Assert.Equal(0f, group.alpha);

        EngineObject.Destroy(car);
        _host.Frames(2);
        // A destroyed object converts to false although the reference is still held.
        Assert.False(tag);
    }
}
