using System.Numerics;
using Pelvane.Engine;
using Pelvane.Vehicle;

namespace Pelvane.Content.Cars;

public sealed partial class LoadCarModel
{
    /// <summary>
    /// Puts a built model on the car and gives its parts their roles by the upper-case words in their names
    /// (case-sensitive, each word tested on its own, so one part can take several roles):
    /// "FRWHEEL", "FLWHEEL", "RRWHEEL", "RLWHEEL" become the wheels (pivot and tyre sphere move to the part);
    /// "POPUPLIGHT" shows only with the lights on; "HITBOX" sizes the body boxes and disappears;
    /// "FRLIGHT", "FLLIGHT", "RRLIGHT", "RLLIGHT" place the lamps and disappear; a "PERFORMANCE" part sets the top
    /// speed ("MAXS"), thrust and brake ("BRAKE") or steering ("STEER") to the radius of the sphere around it, and
    /// disappears. <paramref name="lightmask"/>, when given, becomes every part's emission map.
    /// </summary>
    public void SetModel(GameObject loadedModel, Texture2D? lightmask)
    {
        var found = new CheckList();
        check = found;
        loadedObject = loadedModel;
        lampMask = lightmask;
        Transform model = loadedModel.transform;
        model.SetParent(transform, false);
        model.localPosition = loadCenter?.localPosition ?? Vector3.Zero;
        model.localRotation = Quaternion.Identity;

        modelChildren = model.children.ToList();
        var gone = new List<Transform>();
        foreach (Transform part in modelChildren.ToArray())
        {
            if (lightmask is not null && part.GetComponent<Renderer>() is { } drawn)
            {
                foreach (Material m in drawn.materials)
                {
                    m.EnableKeyword("_EMISSION");
                    m.SetColor("_EmissionColor", Color.white);
                    m.SetTexture("_EmissionMap", lightmask);
                }
            }
            string n = part.name;
            if (Has(n, FrontRightWheelWord)) found.frw = Wheel(part, fr, frmodel, wheelSphereFR);
            if (Has(n, FrontLeftWheelWord)) found.flw = Wheel(part, fl, flmodel, wheelSphereFL);
            if (Has(n, RearRightWheelWord)) found.rrw = Wheel(part, rr, rr, wheelSphereRR);
            if (Has(n, RearLeftWheelWord)) found.rlw = Wheel(part, rl, rl, wheelSphereRL);
            if (Has(n, PopupLightWord)) popupLightObj = part.gameObject;
            if (Has(n, HitBoxWord))
            {
                found.hit = true;
                FitBox(part, hitCheck);
                FitBox(part, carVolume);
                gone.Add(part);
            }
            if (Has(n, FrontRightLightWord)) found.frl = PlaceLamp(part, lightFR, gone);
            if (Has(n, FrontLeftLightWord)) found.fll = PlaceLamp(part, lightFL, gone);
            if (Has(n, RearRightLightWord)) found.rrl = PlaceLamp(part, lightRR, gone);
            if (Has(n, RearLeftLightWord)) found.rll = PlaceLamp(part, lightRL, gone);
            if (Has(n, PerformanceWord))
            {
                float r = FittedSphereRadius(part);
                if (Has(n, TopSpeedWord))
                {
                    found.p_max = r;
                    if (cm is not null) cm.maxs = r;
                }
                if (Has(n, BrakeWord))
                {
                    found.p_b = r;
                    if (cm is not null) cm.b = r;
                }
                if (Has(n, SteerWord))
                {
                    found.p_str = r;
                    if (cm is not null) cm.str = r;
                }
                gone.Add(part);
            }
        }

        foreach (Transform part in gone.Distinct())
        {
            modelChildren.Remove(part);
            wheelmodels.Remove(part);
            if (popupLightObj == part.gameObject) popupLightObj = null;
            part.gameObject.SetActive(false);
            Destroy(part.gameObject);
        }

        ReleaseMemory();
        gameObject.SetActive(true);
        error = "";
        Invoke(nameof(CancelFreez), 0.1f);
        if (logText is not null) logText.text = found.ToString();
        // The lamps follow the car's lights as they are now (a day race has switched them off already).
        if (cm?.light1 is { } head) MODLight(head.activeSelf);
        Loaded?.Invoke(this, found);
    }

    private static bool Has(string name, string word) => name.Contains(word, StringComparison.Ordinal);

    /// <summary>
    /// A wheel: the pivot moves to the part's middle, the part goes under the wheel's visual (whose own mesh is
    /// hidden) and the tyre sphere moves to the pivot with the part's radius. For a rear wheel pivot and visual are one.
    /// </summary>
    private bool Wheel(Transform part, Transform? pivot, Transform? visual, SphereCollider? sphere)
    {
        if (part.GetComponent<Renderer>() is not { } drawn) return false;
        Vector3 centre = drawn.bounds.center;
        if (pivot is not null) pivot.position = centre;
        if (visual is not null)
        {
            // The default wheel is the visual's own mesh or the mesh under it (a spinning hub carries its wheel).
            foreach (Renderer own in visual.GetComponentsInChildren<Renderer>()) own.enabled = false;
            part.SetParent(visual, true);
        }
        float radius = FittedSphereRadius(part);
        if (sphere is not null)
        {
            sphere.transform.position = pivot?.position ?? centre;
            sphere.transform.localScale = Vector3.One;
            sphere.center = Vector3.Zero;
            sphere.radius = MathF.Max(radius, 0.05f);
        }
        if (visual?.GetComponent<Pelvane.Vehicle.Setup.Tirerot>() is { } spin && radius > 0.01f) spin.p = MathF.CopySign(180f / (MathF.PI * radius), spin.p);
        wheelmodels.Add(part);
        return true;
    }

    /// <summary>A body box sized and centred to the part's mesh, on an object moved to the part's place.</summary>
    private static void FitBox(Transform part, BoxCollider? box)
    {
        if (box is null || part.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) return;
        box.transform.position = part.position;
        box.center = mesh.bounds.center;
        box.size = mesh.bounds.size;
    }

    private static bool PlaceLamp(Transform part, Transform? lamp, List<Transform> gone)
    {
        gone.Add(part);
        if (part.GetComponent<Renderer>() is not { } drawn) return false;
        if (lamp is not null) lamp.position = drawn.bounds.center;
        return true;
    }

    /// <summary>The radius of the sphere that fits around a part's mesh: half its longest side.</summary>
    public static float FittedSphereRadius(Transform part)
    {
        if (part.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) return 0f;
        Vector3 e = mesh.bounds.extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }
}
