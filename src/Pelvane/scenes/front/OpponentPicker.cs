using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Scenes.Parts;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Front;

/// <summary>
/// The VS opponent window: the chosen opponent car turning on a lit stand, seen through a picture frame in the
/// window (a camera of its own draws into the frame), with arrows to step through the cars and "Random", whose
/// picture is a dark car. The stand is far below the course, out of every other view.
/// </summary>
public static class OpponentPicker
{
    public const int Layer = 320;
    private static readonly Vector3 Stand = new(0f, -600f, 0f);

    private static string Pick(string ja, string en) => Language.Pick(ja, en);

    /// <param name="below">The screens hidden while the window is shown.</param>
    public static void Build(Title t, params GameObject?[] below)
    {
        // The stand: one turning model per opponent, a dark one for "Random", three lamps.
        var studio = new GameObject("vsstudio");
        studio.transform.position = Stand;
        var table = new GameObject("table", studio.transform);
        table.AddComponent<Turntable>();
        t.cpcar = CarRoster.Opponents.Select(opponent =>
        {
            GameObject car = CarShowcase.Build(opponent, lampsLit: true, table.transform);
            car.transform.localPosition = new Vector3(0f, 0f, -0.3f);
            car.SetActive(false);
            return (GameObject?)car;
        }).ToArray();
        t.MAX_VS_NUM = CarRoster.Opponents.Length - 1;
        GameObject unknown = CarShowcase.Build(CarRoster.Cars[0], lampsLit: false, table.transform);
        foreach (MeshRenderer r in unknown.GetComponentsInChildren<MeshRenderer>())
            r.materials = r.materials.Select(_ => Materials.Solid(new Color(0.02f, 0.02f, 0.03f), 0.6f)).ToArray();
        unknown.SetActive(false);
        t.unkowncar = unknown;
        var floor = new GameObject("floor", studio.transform);
        floor.transform.localScale = new Vector3(0.8f, 1f, 0.8f);
        floor.AddComponent<MeshFilter>().sharedMesh = Primitives.CylinderMesh(48, 4f, 0.1f);
        floor.AddComponent<MeshRenderer>().sharedMaterial = Materials.Solid(new Color(0.18f, 0.2f, 0.25f), 0.5f);
        foreach (Vector3 at in new[] { new Vector3(3f, 3f, -3f), new Vector3(-3.5f, 2.5f, -1f), new Vector3(0f, 3f, 4f) })
        {
            var lamp = new GameObject("lamp", studio.transform).AddComponent<Light>();
            lamp.type = LightType.Point;
            lamp.range = 12f;
            lamp.intensity = 1.6f;
            lamp.color = new Color(1f, 0.97f, 0.92f);
            lamp.transform.localPosition = at;
        }
        var camObject = new GameObject("vscam", studio.transform);
        camObject.transform.localPosition = new Vector3(0f, 1.7f, -5.6f);
        camObject.transform.localRotation = Quaternion.Euler(12f, 0f, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.depth = 2f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.06f, 0.08f, 0.13f);
        cam.farClipPlane = 40f;
        cam.enabled = false;

        // The window: a heading strip, the picture frame (no panel behind it, so the stand shows) and the controls.
        Canvas canvas = Ui.Canvas("vscar", Layer);
        canvas.modal = true;
        // A clear layer that takes every hit: the picture must not be dimmed.
        Image blocker = Ui.Image(canvas, null, new Color(0f, 0f, 0f, 0f), "Blocker");
        blocker.Fill();
        VerticalLayoutGroup column = Ui.Column(canvas, 0f, name: "Window").Place(AnchorPreset.Center, 0f, 0f, 760f, 600f);
        Image head = Ui.Panel(column, UiStyle.panel, 20f, name: "Head").Height(76f);
        Ui.Label(head, Pick("相手の車", "OPPONENT CAR"), 32f, Color.white, TextAnchor.MiddleLeft).Fill(32f, 0f, 32f, 0f);
        RectTransform frame = Ui.Object(column, "Picture").Flexible(0f, 1f);
        foreach (var (x0, y0, x1, y1) in new[] { (0f, 0f, 1f, 0f), (0f, 1f, 1f, 1f), (0f, 0f, 0f, 1f), (1f, 0f, 1f, 1f) })
        {
            Image edge = Ui.Image(frame, null, UiStyle.panel, "Edge");
            edge.Anchors(x0, y0, x1, y1).Margins(-3f, -3f, -3f, -3f);
        }
        Image foot = Ui.Panel(column, UiStyle.panel, 20f, name: "Foot").Height(170f);
        HorizontalLayoutGroup steps = Ui.Row(foot, 16f, new Padding(28f, 28f, 18f, 0f), "Steps").Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 76f);
        Button back = Ui.Button(steps, "", () => t.VscarSelect(-1), UiStyle.button).Width(90f);
        Arrow(back, 90f);
        t.vscarnumText = Ui.Label(steps, "Random", 36f, Color.white).Flexible();
        t.vscarnumText.supportRichText = false;
        Button next = Ui.Button(steps, "", () => t.VscarSelect(1), UiStyle.button).Width(90f);
        Arrow(next, -90f);
        HorizontalLayoutGroup buttons = Ui.Row(foot, 16f, new Padding(28f, 28f, 0f, 20f), "Buttons").Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 76f);
        buttons.Align(TextAnchor.MiddleRight);
        Ui.Button(buttons, Pick("戻る", "Back"), t.CloseVscarSelect, UiStyle.button, 22f).Width(200f);
        Button decide = Ui.Button(buttons, Pick("この車と走る", "Race this car"), t.DecideVSCar, UiStyle.accent, 22f).Width(260f);
        DialogFocus.On(canvas, Layer, decide, t.CloseVscarSelect);
        canvas.gameObject.AddComponent<HidesBelow>().below = below;
        canvas.gameObject.SetActive(false);
        t.vscar = canvas.gameObject;

        var follow = camObject.AddComponent<ViewportFrame>();
        follow.frame = frame;
        follow.cam = cam;
    }

    /// <summary>An arrow on a button (the font has none), turned to point the way it steps.</summary>
    private static void Arrow(Button b, float degrees)
    {
        Image arrow = Ui.Image(b, UiTextures.Arrow, Color.white, "Arrow").Place(AnchorPreset.Center, 0f, 0f, 34f, 34f);
        arrow.transform.localRotation = Quaternion.Euler(0f, 0f, degrees);
    }
}
