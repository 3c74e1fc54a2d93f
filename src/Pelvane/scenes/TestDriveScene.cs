using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Driving;
using Pelvane.Scenes.Parts;
using Pelvane.Store;

namespace Pelvane.Scenes;

/// <summary>
/// "testdrive": the test course by day with the player's car at the top car park, the chase camera with its two
/// views, the rear-view mirror and the driving screen. Free driving, no clock.
/// </summary>
public static class TestDriveScene
{
    public const string Name = "testdrive";

    public static readonly RaceSetup Setup = new()
    {
        Scene = Name,
        Course = new TestDriveCourse(),
        Clock = RaceClock.None,
        Title = new Caption("テストドライブ", "TEST DRIVE"),
        Time = SceneTime.AlwaysDay,
    };

    public static void Build()
    {
        DrivingScene scene = DrivingSceneBuilder.Build(Setup);

        // A few lines of what the keys do, under the title and clear of the rear-view mirror. C holds the rear view
        // only where the mirror is not always on.
        bool mirrorAlwaysOn = ProgressStore.GetInt(StoreKeys.Mirror) == 1;
        Text help = LanguagePatch.On(Ui.Text(scene.Hud.Root, "", 16f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.UpperLeft),
                "上/W アクセル　下/S ブレーキ\n左右/A D ハンドル　L ライト\nV 視点　R コースに戻る" + (mirrorAlwaysOn ? "" : "　C 後方") + "\nF11 全画面　F12 撮影",
                "Up/W throttle   Down/S brake\nLeft/Right/A/D steer   L lights\nV view   R back on the road" + (mirrorAlwaysOn ? "" : "   C rear view") + "\nF11 full screen   F12 screenshot")
            .Place(AnchorPreset.TopLeft, 24f, RaceHud.ClockTop, 370f, 96f);
        help.supportRichText = false;
        help.shadowOffset = new Vector2(0f, 2f);
    }
}
