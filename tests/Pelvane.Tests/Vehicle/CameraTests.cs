/*
 * Checks the cameras around the car: the chase rig, the close and rear views, the mirror, the
 * orbit camera and the stage tools. Tests build the component under test, through a Template where
 * references must be wired before it wakes, then run frames or call its methods and compare
 * positions, angles and flags. The chase tests with a real car share CarWithRig and Slab, which
 * supply a roster car, its camera rig and the solid ground or rail around them. The expected
 * numbers are worked out from the geometry each test lays down.
 */
using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes.Parts;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Vehicle;

public class CameraTests
{
    private readonly HeadlessHost _host;

    public CameraTests()
    {
        _host = new HeadlessHost(0.02f);
        ProgressStore.OpenInMemory();
    }

    [Fact]
    public void TheChaseCameraTrailsItsTargetAndStiffensWithDamping()
    {
        var rig = new GameObject("rig").AddComponent<SmoothFollow>();
        GameObject target = new Template("car", () =>
        {
            var car = new GameObject("car");
            car.AddComponent<SmcamSel>().smf = rig;
            return car;
        }).Instantiate(new Vector3(10, 2, 0), Quaternion.Euler(0, 90, 0));
        // SmcamSel wakes when added: the rig now follows the car.
        Assert.Same(target.transform, rig.target);

        // Damping this strong lets the rig reach its place within a single frame, so exact values
        // can be checked. The car at (10, 2, 0) faces +X, so 2 behind it is x = 8, and 0.2 above
        // it is y = 2.2.
        rig.rotationDamping = 3f + 500f;
        rig.heightDamping = 2f + 500f;
        rig.distance = 2f;
        rig.height = 0.2f;
        _host.Frame();
        Vector3 p = rig.transform.position;
        Assert.Equal(8f, p.X, 3);
        Assert.Equal(2.2f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(90f, rig.transform.eulerAngles.Y, 1);

        // With gentle damping the heading only catches up part of the way in one frame.
        rig.rotationDamping = 3f;
        target.transform.rotation = Quaternion.Euler(0, 180, 0);
        _host.Frame();
        float yaw = rig.transform.eulerAngles.Y;
        // The heading has 90 degrees to go, from 90 to 180. The range demands some movement, at
        // least half a degree, but no more than a third of the way.
        Assert.InRange(yaw, 90.5f, 120f);
    }

    /// <summary>A roster car at rest on a slab of road, followed by the driving scenes' camera rig.</summary>
    private (Carmain car, DrivingRig rig) CarWithRig(CarSpec model, Vector3 at, Quaternion facing)
    {
        GameObject body = CarTemplate.For(model).Instantiate(at, facing);
        body.name = "car";
        // As in the driving scenes: the rig waits behind the start and the race start points it at the car.
        DrivingRig rig = DrivingRig.Build(null, at - Vector3.Transform(Vector3.UnitZ, facing) * 3f, facing);
        rig.Follow.target = body.transform;
        return (body.GetComponent<Carmain>()!, rig);
    }

    /// <summary>
    /// The box is placed by its centre, so a slab 1 high centred at y = -0.5 has its top at y = 0.
    /// It has a collider and no mesh: the car and camera meet it, but nothing is drawn.
    /// </summary>
    private static void Slab(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("slab");
        go.transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.material = Materials.Tarmac;
    }

    [Theory]
    [InlineData(false)] // the far view
    [InlineData(true)]  // the close view
    public void TheChaseCameraStaysOnTheRoadSideOfTheRailTheCarLeansOn(bool closeView)
    {
        // The road's top is at y = 0. The rail is 1 wide and centred at x = 1.8, so the face
        // towards the car is at x = 1.3, the figure the assertions below measure from.
        Slab(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 200f));
        // The outer rail of a right-hand bend: a wall just right of the car, which points 25 degrees left of the
        // road, so the place the camera trails to lies beyond the rail.
        Slab(new Vector3(1.8f, 1.3f, 0f), new Vector3(1f, 2.6f, 200f));
        var (car, rig) = CarWithRig(CarRoster.TestCar, new Vector3(0f, 0.05f, 0f), Quaternion.Euler(0f, -25f, 0f));
        rig.Point2.SetLocalPositionAndRotation(ChaseView.ClosePointPosition, Quaternion.Euler(ChaseView.ClosePointAngles));
        ScriptedDriver.For(car, c => { c.AndrC(); c.N(); });
        _host.Frames(10);
        if (closeView) rig.Views.Close();
        _host.Frames(30);

        Transform lens = rig.Main.transform;
        // This is where the lens would be if nothing stood in the way: the view's local point
        // carried into world space.
        float wanted = rig.Views.transform.TransformPoint(closeView ? rig.Point2.localPosition : rig.Point1.localPosition).X;
        // This guards the setup: the close point must lie clear of the rail, at x below 1.0, and
        // the far point must not. If the geometry changed, the far case might no longer test the
        // pull-in at all.
        Assert.Equal(closeView, wanted < 1.3f - 0.3f);
        // In both views the lens has to stay at least 0.25 short of the rail face, so x is at most
        // 1.05. The lower bound catches a camera thrown far to the other side.
        Assert.InRange(lens.position.X, -10f, 1.3f - 0.25f);
        Assert.Equal(!closeView, rig.Views.pulledIn);

        // Away from the rail, the camera goes back to its place.
        car.transform.SetPositionAndRotation(new Vector3(-12f, 0.05f, 0f), Quaternion.Euler(0f, -25f, 0f));
        _host.Frames(60);
        Assert.False(rig.Views.pulledIn);
        Vector3 local = closeView ? rig.Point2.localPosition : rig.Point1.localPosition;
        Assert.True(Vector3.Distance(local, lens.localPosition) < 1e-3f, $"camera at {lens.localPosition}, its place {local}");
    }

    public static TheoryData<int, float> CarsAndSlopes()
    {
        var cases = new TheoryData<int, float>();
        // Index -1 stands for the test car and the rest are opponents, so there are three cases,
        // flat, up and down, for each opponent and three for the test car.
        for (int car = -1; car < CarRoster.Opponents.Length; car++)
            foreach (float grade in new[] { 0f, 0.2f, -0.2f })
                cases.Add(car, grade);
        return cases;
    }

    [Theory]
    [MemberData(nameof(CarsAndSlopes))]
    public void TheCloseViewHasNothingOfTheCarInFrontOfTheLens(int roster, float grade)
    {
        CarSpec model = roster < 0 ? CarRoster.TestCar : CarRoster.Opponents[roster];
        // A negative pitch lifts the +Z end, so a positive grade climbs ahead of the car: 0.2 is
        // about 11.3 degrees uphill.
        Quaternion slope = Quaternion.Euler(-MathF.Atan(grade) * Mathf.Rad2Deg, 0f, 0f);
        Slab(Vector3.Zero, new Vector3(40f, 1f, 400f), slope);
        // The slab's top is 0.5 from its centre, so the car starts 0.05 above the surface. The
        // offset is turned with the slope to keep that gap square to the road.
        var (car, rig) = CarWithRig(model, Vector3.Transform(new Vector3(0f, 0.55f, 0f), slope), slope);
        rig.Point2.SetLocalPositionAndRotation(ChaseView.ClosePointPosition, Quaternion.Euler(ChaseView.ClosePointAngles));
        ScriptedDriver.For(car, c => { c.AndrC(); c.back = -1; c.Back(); });
        _host.Frames(10);
        rig.Views.Close();
        _host.Frames(30);

        Camera cam = rig.Main;
        // Despite the name, this keeps the greatest depth found. Depth grows ahead of the lens and
        // is negative behind it, so the greatest value belongs to the point that reaches furthest
        // into the view.
        float nearest = float.NegativeInfinity;
        foreach (MeshFilter mf in car.GetComponentsInChildren<MeshFilter>(true))
        {
            // The search includes inactive children, so parts that are not drawn are dropped here:
            // no mesh, no enabled renderer, or an inactive object.
            if (mf.sharedMesh is null || mf.GetComponent<MeshRenderer>() is not { enabled: true } || !mf.gameObject.activeInHierarchy) continue;
            // Vertices are enough, because the depth of a flat triangle is greatest at one of its
            // corners.
            foreach (Vector3 v in mf.sharedMesh.vertices)
                nearest = MathF.Max(nearest, cam.WorldToScreenPoint(mf.transform.TransformPoint(v)).Z);
        }
        // Every point of the car lies behind the lens's near plane.
        Assert.True(nearest < cam.nearClipPlane, $"a point of {model.Name} stands {nearest:F2} m in front of the lens");
    }

    [Theory]
    [InlineData(1, true, false, false)]   // always on: hidden button, C changes nothing
    [InlineData(0, false, true, true)]    // held by C
    [InlineData(2, false, false, false)]  // left as the scene set it
    public void TheRearViewFollowsTheMirrorOption(int mir, bool onAtStart, bool onWhileC, bool offAfterRelease)
    {
        ProgressStore.SetInt(StoreKeys.Mirror, mir);
        var bt = new GameObject("bt");
        GameObject go = new Template("rear", () =>
        {
            var g = new GameObject("rear");
            // The camera starts disabled, so finding it on at the start in mode 1 shows that
            // Rcamcont switched it on.
            g.AddComponent<Camera>().enabled = false;
            g.AddComponent<Rcamcont>().bt = bt;
            return g;
        }).Instantiate();
        var cam = go.GetComponent<Camera>()!;
        var ctl = go.GetComponent<Rcamcont>()!;
        Assert.Equal(onAtStart, cam.enabled);
        Assert.Equal(mir != 1, bt.activeSelf);
        _host.Input.Hold(KeyCode.C);
        _host.Frame();
        // In mode 1 the second flag is false although the camera is on, so the expected state
        // combines it with the starting state.
        Assert.Equal(onWhileC || onAtStart, cam.enabled);
        _host.Input.Release(KeyCode.C);
        _host.Frame();
        Assert.Equal(onAtStart, cam.enabled);
        Assert.False(offAfterRelease && cam.enabled);
        ctl.D();
        Assert.True(cam.enabled);
        ctl.U();
        // D turns the view on in every mode tested, but U turns it off again only in mode 0. Mode
        // 2, off until now, therefore stays on after the release.
        Assert.Equal(mir != 0, cam.enabled);
    }

    [Fact]
    public void TheMirrorScalesTheProjectionAndTurnsCullingOverForItsRenderOnly()
    {
        var go = new GameObject("mirror");
        var cam = go.AddComponent<Camera>();
        var mirror = go.AddComponent<MirrorCamera>();
        Matrix4x4 plain = cam.projectionMatrix;
        // The render callbacks are called by hand, in the order a render would make them. The
        // mirrored projection must send x = 1 to where the plain one sends x = -1.
        mirror.OnPreCull();
        Vector4 probe = Vector4.Transform(new Vector4(1, 1, -5, 1), cam.projectionMatrix);
        Vector4 plainProbe = Vector4.Transform(new Vector4(-1, 1, -5, 1), plain);
        Assert.Equal(plainProbe, probe);
        mirror.OnPreRender();
        Assert.True(RenderState.invertCulling);
        mirror.OnPostRender();
        // The flag is shared by all rendering, so it has to be cleared after this camera's turn or
        // other cameras would draw faces inside out.
        Assert.False(RenderState.invertCulling);
        // Flipping one axis reverses the winding of triangles, but flipping two amounts to a
        // rotation and leaves it as it was, so culling must not be turned over.
        mirror.scale = new Vector3(-1, -1, 1);
        mirror.OnPreRender();
        Assert.False(RenderState.invertCulling);
    }

    [Fact]
    public void TheOrbitCameraTurnsFromTheSecondDragFrameAndZoomsWithinItsLimits()
    {
        var target = new GameObject("t");
        var orbit = new GameObject("cam").AddComponent<FollowingCamera>();
        orbit.target = target.transform;
        _host.Input.Mouse(new Vector2(100, 100), true);
        _host.Frame();
        // The first pressed frame has no earlier position to compare with, so it only records one
        // and the angle keeps its starting 45.
        Assert.Equal(45f, orbit.azimuthalAngle);
        _host.Input.Mouse(new Vector2(110, 104), true);
        _host.Frame();
        // The pointer moved 10 across and 4 up. At half a degree a pixel the azimuth falls by 5 to
        // 40 and the polar angle rises by 2 to 47.
        Assert.Equal(45f - 5f * 1f, orbit.azimuthalAngle, 3);
        Assert.Equal(45f + 5f * 0.4f, orbit.polarAngle, 3);
        _host.Input.Mouse(new Vector2(110, 104), false);
        _host.Frame();
        // Letting go clears the remembered position, so the next drag starts afresh and does not
        // jump from the old point.
        Assert.Equal(Vector2.Zero, orbit.mousepos);

        _host.Input.Wheel(100f);
        _host.Frame();
        Assert.Equal(1f, orbit.distance);
        Vector3 offset = orbit.transform.position - target.transform.position;
        Assert.Equal(1f, offset.Length(), 3);

        // A pinch that spreads the fingers lowers v: closer; v stays within 1..7.
        orbit.v = 4f;
        _host.Input.Touches(new Touch { fingerId = 0, position = new Vector2(500, 300) }, new Touch { fingerId = 1, position = new Vector2(600, 300) });
        _host.Frame();
        // The first frame with two fingers records their gap, 600 - 500 = 100. The next frame
        // widens it to 200, and v falls from 4 to 3.9.
        Assert.Equal(100f, orbit.backDist, 3);
        _host.Input.Touches(new Touch { fingerId = 0, position = new Vector2(450, 300) }, new Touch { fingerId = 1, position = new Vector2(650, 300) });
        _host.Frame();
        Assert.Equal(4f - 0.1f, orbit.v, 3);
        Assert.Equal(orbit.v, orbit.distance, 3);
        // The gap grows from 200 to 2190 over these passes, far more than v needs to reach its
        // lower limit, where it must stop at exactly 1.
        for (int i = 0; i < 200; i++)
        {
            _host.Input.Touches(new Touch { fingerId = 0, position = new Vector2(450 - i * 5, 300) }, new Touch { fingerId = 1, position = new Vector2(650 + i * 5, 300) });
            _host.Frame();
        }
        Assert.Equal(1f, orbit.v);
    }

    [Theory]
    [InlineData(1080, 1920, 4.74f)]
    [InlineData(1920, 1080, 0.47f)]
    public void TheColourCameraShiftsBySquaredScreenShape(int w, int h, float shift)
    {
        // Size and position are set before the component is added, because it shifts the camera at
        // that moment and no frame is run. Both expected shifts fit 1.5 × (h / w)²: for 1080 by
        // 1920 that is 1.5 × 3.16 = 4.74.
        Screen.SetSize(w, h);
        var go = new GameObject("cam");
        go.transform.position = new Vector3(5, 0, 0);
        go.AddComponent<ColorCamera>();
        Assert.Equal(5f - shift, go.transform.position.X, 2);
        // The screen size is static and outlives the test, so it is put back for those that
        // follow.
        Screen.SetSize(1280, 720);
    }

    [Fact]
    public void StageToolsShowThePositionAndSwitchViews()
    {
        var c1 = new GameObject("c1");
        c1.transform.position = new Vector3(1.5f, -2f, 300.25f);
        var c2 = new GameObject("c2");
        var dir = new GameObject("dir");
        dir.transform.rotation = Quaternion.Euler(10, 20, 30);
        var label = new GameObject("pos");
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        GameObject toolObject = new Template("tool", () =>
        {
            var g = new GameObject("tool");
            var t = g.AddComponent<toolcamera>();
            t.c1 = c1;
            t.c2 = c2;
            t.dir = dir;
            t.postext = text;
            return g;
        }).Instantiate();
        var tool = toolObject.GetComponent<toolcamera>()!;
        _host.Frame();
        Assert.Equal("x: 1.5\ny: -2\nz: 300.25", text.text);
        // The direction marker is placed 1 above the first camera, so y goes from -2 to -1, and
        // its own rotation is reset to zero.
        Assert.Equal(new Vector3(1.5f, -1f, 300.25f), dir.transform.position);
        Assert.Equal(Vector3.Zero, dir.transform.eulerAngles);
        // Both cameras start active. The first call leaves c1 alone on, and the second swaps them.
        tool.ChangeC();
        Assert.True(c1.activeSelf);
        Assert.False(c2.activeSelf);
        tool.ChangeC();
        Assert.False(c1.activeSelf);
        Assert.True(c2.activeSelf);

        ProgressStore.SetInt(StoreKeys.Bgm, 1);
        var camera = new GameObject("camera");
        var buttons = new GameObject("buttons").AddComponent<ToolButton>();
        // No frame has run since the component was added, so adding it is what switched the stored
        // music option from 1 to 0.
        Assert.Equal(0, ProgressStore.GetInt(StoreKeys.Bgm));
        buttons.cam = camera.transform;
        buttons.camUp();
        buttons.camUp();
        buttons.camDn();
        // Two steps up and one down leave a single step, which is 10.
        Assert.Equal(10f, camera.transform.position.Y, 4);
    }
}
