using Pelvane.Assets.Logo;
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Scenes.Front;

/// <summary>
/// "top", the scene the game opens with: the player's car on the pass behind the logo and a pulsing line asking
/// for a click or a key. Its object starts the services (<see cref="TopScene"/>) and the push listener.
/// </summary>
public static class BootScene
{
    public const string Name = SceneNames.Top;

    public static void Build()
    {
        TitleBackdrop.Build();
        var boot = new GameObject("top");
        boot.AddComponent<TopScene>();
        new GameObject("PushObject").AddComponent<PushObject>();

        Canvas canvas = Ui.Canvas("TopMenu", 100);
        Image shade = Ui.Image(canvas, UiTextures.VerticalBlackGradient, new Color(1f, 1f, 1f, 0.75f), "Shade");
        shade.Anchors(0f, 0f, 1f, 0.45f);
        shade.raycastTarget = false;
        GameLogo.Build(canvas, 150f).Place(AnchorPreset.Center, 0f, 170f, GameLogo.WidthFor(150f), 150f);
        // Before a language is chosen the line is in both.
        string press = ProgressStore.HasKey(StoreKeys.Lang)
            ? Language.Pick("クリックするか、キーを押してスタート", "Click or press any key to start")
            : "クリックするか、キーを押してスタート\nClick or press any key to start";
        Text prompt = Ui.Label(canvas, press, 30f, Color.white);
        prompt.Place(AnchorPreset.Bottom, 0f, 90f, 900f, 100f);
        prompt.supportRichText = false;
        prompt.gameObject.AddComponent<Pulse>().target = prompt;
        // Between the logo and the prompt, when progress cannot be saved this session.
        StoreNoticePanel.Build(canvas, 18f)?.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 204f).Size(-48f, 60f);
        Text version = Ui.Text(canvas, "build " + TitleScene.BuildNumber, 16f, new Color(1f, 1f, 1f, 0.6f), TextAnchor.LowerRight);
        version.Place(AnchorPreset.BottomRight, -20f, 14f, 300f, 28f);
    }
}
