using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Passes;
using Pelvane.Assets.Scenery;
using Pelvane.Courses.Kit;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Driving;
using Pelvane.Scenes.Parts;
using Pelvane.Vehicle;

namespace Pelvane.Scenes;

/// <summary>
/// "gasaki_make": the stage-making view of the online rooms' pass. The course stands as its stage text builds it;
/// the author flies over it with a free camera whose position is read out on screen, switches to a map straight
/// above the whole course (a marker shows where the flying camera is and which way the world's axes run), moves
/// the camera 10 m up or down with buttons, and starts again with the exit button.
/// </summary>
public static class GasakiMakeScene
{
    public const string Name = "gasaki_make";

    public static void Build()
    {
        // A tool view keeps clear daylight whatever the time of day chosen for races.
        var origin = new Vector3(0f, 600f, 0f);
        DrivingSceneBuilder.BuildCourseView(new RaceSetup
        {
            Scene = Name,
            Course = new StageCourse<Tougegasaki_Rarev>(origin, 0f, stage =>
            {
                stage.tougegasaki = TextAsset.Stage("tougegasaki.txt");
                // Flying over the pass to write it is not time online.
                stage.countsOnlineTime = false;
            }),
        });

        GameObject far = Backdrop.Build(null, origin, origin.Y - 200f);
        far.AddComponent<FollowViewLevel>();

        // c1: the flying camera, above the start, looking down the road.
        var flyer = new GameObject("flyer") { tag = "MainCamera" };
        flyer.transform.SetPositionAndRotation(origin + new Vector3(0f, 18f, -40f), Quaternion.Euler(18f, 0f, 0f));
        Camera eye = flyer.AddComponent<Camera>();
        eye.fieldOfView = 60f;
        eye.nearClipPlane = 0.3f;
        eye.farClipPlane = 3200f;
        flyer.AddComponent<AudioListener>();
        flyer.AddComponent<Bloom>().threshold = 0.9f;
        flyer.AddComponent<FlyCamera>();

        // c2: the map, straight above the course.
        var map = new GameObject("map") { tag = "MainCamera" };
        map.AddComponent<Camera>();
        map.AddComponent<MapView>();
        map.SetActive(false);

        // The marker: the world's axes (X red, Y green, Z blue), big enough to find on the map.
        var marker = new GameObject("dir");
        var arms = new (Vector3 centre, Vector3 size, Color glow)[]
        {
            (new Vector3(30f, 0f, 0f), new Vector3(60f, 6f, 6f), new Color(3f, 0.35f, 0.3f)),
            (new Vector3(0f, 30f, 0f), new Vector3(6f, 60f, 6f), new Color(0.4f, 2.6f, 0.5f)),
            (new Vector3(0f, 0f, 30f), new Vector3(6f, 6f, 60f), new Color(0.4f, 0.8f, 3.2f)),
        };
        foreach (var (centre, size, glow) in arms)
        {
            var arm = new MeshBuilder();
            arm.AddBox(centre, size);
            var part = new GameObject("axis", marker.transform);
            part.AddComponent<MeshFilter>().sharedMesh = arm.Build("marker-axis");
            var r = part.AddComponent<MeshRenderer>();
            r.sharedMaterial = Materials.Glow(glow * 0.3f, glow);
            r.castShadows = false;
        }

        // The tool screen.
        Canvas canvas = Ui.Canvas("StageTools", 10);
        RectTransform root = Ui.Object(canvas, "tools").Fill();
        var tools = root.gameObject.AddComponent<toolcamera>();
        var buttons = root.gameObject.AddComponent<ToolButton>();
        buttons.cam = flyer.transform;

        // Along the top: the camera's position on its plate, then the title.
        HorizontalLayoutGroup top = Ui.Row(root, 20f, new Padding(20f, 20f, 20f, 0f), "top").Place(AnchorPreset.StretchTop, 0f, 0f, 0f, 152f)
            .Align(TextAnchor.UpperLeft);
        top.childForceExpandHeight = false;
        Image plate = Ui.Panel(top, new Color(0.05f, 0.07f, 0.12f, 0.7f), 14f, false, "position").Width(300f).MinSize(300f).Height(132f);
        VerticalLayoutGroup readout = Ui.Column(plate, 2f, new Padding(16f, 14f, 10f, 10f));
        LanguagePatch.On(Ui.Text(readout, "", 16f, UiStyle.textDim, TextAnchor.UpperLeft), "位置", "POSITION").Height(24f);
        Text position = Ui.Text(readout, "", 22f, Color.white, TextAnchor.UpperLeft).Flexible(0f, 1f);
        position.font = Font.Monospace;
        position.supportRichText = false;
        LanguagePatch.On(Ui.Label(top, "", 24f, UiStyle.accent, TextAnchor.MiddleLeft), "峠ヶ崎  ステージ作成", "TOUGEGASAKI STAGE TOOLS").Flexible().Height(72f);

        // Along the bottom: the keys on the left, the camera buttons stacked on the right.
        HorizontalLayoutGroup bottom = Ui.Row(root, 20f, new Padding(20f, 24f, 0f, 22f), "bottom").Place(AnchorPreset.StretchBottom, 0f, 0f, 0f, 206f)
            .Align(TextAnchor.LowerLeft);
        bottom.childForceExpandHeight = false;
        Image keys = Ui.Panel(bottom, new Color(0.05f, 0.07f, 0.12f, 0.7f), 14f, false, "keys").Width(560f).Height(66f);
        Text help = LanguagePatch.On(Ui.Text(keys, "", 16f, new Color(1f, 1f, 1f, 0.9f), TextAnchor.MiddleLeft),
            "W/S 前後  A/D 旋回  Q/E 上下  Shift 速く\nドラッグで見回す", "W/S fly  A/D turn  Q/E sink, climb  Shift faster\ndrag to look");
        help.rectTransform.Fill(16f, 6f, 10f, 6f);
        help.supportRichText = false;
        Ui.Space(bottom);
        VerticalLayoutGroup camera = Ui.Column(bottom, 10f, name: "camera").Width(220f).MinSize(220f).Height(184f);
        HorizontalLayoutGroup height = Ui.Row(camera, 12f).Height(56f);
        Ui.Button(height, "▼ 10m", buttons.camDn, UiStyle.button, 19f).Flexible();
        Ui.Button(height, "▲ 10m", buttons.camUp, UiStyle.button, 19f).Flexible();
        LanguagePatch.On(Ui.Button(camera, "", buttons.Exit, UiStyle.button, 19f), "やり直す", "EXIT").Height(52f);
        LanguagePatch.On(Ui.Button(camera, "", tools.ChangeC, UiStyle.accent, 19f), "視点切替", "VIEW").Height(56f);

        tools.c1 = flyer;
        tools.c2 = map;
        tools.dir = marker;
        tools.postext = position;
        tools.s = true;
    }
}
