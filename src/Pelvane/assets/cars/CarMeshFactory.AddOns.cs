/*
 * Builds the fittings of a car as boxes and quads in a shared MeshBuilder, placing each one by
 * measurements taken from the CarShape's stations. X runs across the car, Y up and Z forwards, and
 * the code relies on the stations being ordered from rear to front. The private builders set
 * b.SubMesh before they add geometry, because that setting decides which material the following
 * boxes join. RoofTop, LightBarLamp and PopUpLampHeight report positions for parts handled outside
 * this mesh, so their offsets have to stay in step with the boxes drawn here.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Assets.Cars;

/// <summary>The parts built on top of the lofted body: lamps, bumpers, mirrors and the optional add-ons.</summary>
public static partial class CarMeshFactory
{
    private static void TailAndNose(MeshBuilder b, CarShape shape)
    {
        CarShape.Station rear = shape.Rear, front = shape.Front;
        float hw = rear.HalfWidth;

        // Tail lamps on the rear face, a dark panel between them.
        b.SubMesh = TailSub;
        float ty = TailLampHeight(shape);
        foreach (var (centre, size) in TailLampBoxes(shape)) b.AddBox(centre, size);
        // Only Pair and Twin lamps leave room for a panel. It takes the full width less 0.8 for
        // Pair or 1.1 for Twin: a half width of 0.85 gives 0.9 or 0.6.
        b.SubMesh = TrimSub;
        if (shape.Tail is TailLamps.Pair or TailLamps.Twin)
            b.AddBox(new Vector3(0f, ty, rear.Z - 0.005f), new Vector3(hw * 2f - (shape.Tail == TailLamps.Twin ? 1.1f : 0.8f), 0.08f, 0.02f));
        // Bumpers and a grille.
        b.AddBox(new Vector3(0f, rear.Sill + 0.06f, rear.Z - 0.04f), new Vector3(hw * 1.9f, 0.14f, 0.1f));
        // Both bumpers are 0.1 deep and centred 0.04 beyond the end station, so they reach 0.01
        // into the body and leave no gap.
        b.AddBox(new Vector3(0f, front.Sill + 0.06f, front.Z + 0.04f), new Vector3(front.HalfWidth * 1.9f, 0.14f, 0.1f));
        b.AddBox(new Vector3(0f, (front.Sill + front.Shoulder) * 0.5f + 0.02f, front.Z + 0.01f), new Vector3(front.HalfWidth * 0.9f, 0.09f, 0.03f));
        // Head lamp housings (the glow sits on top of them when the lamps are on); pop-up lamps have their own pods
        // and leave only slim indicators on the nose.
        b.SubMesh = LensSub;
        foreach (float side in new[] { -1f, 1f })
        {
            // PopUps uses the same formula for its pods, which keeps the slim indicators in line
            // with them; change the two together.
            float x = side * (front.HalfWidth - shape.LampInset - 0.1f);
            if (shape.PopUpLamps) b.AddBox(new Vector3(x, front.Shoulder - 0.08f, front.Z - 0.005f), new Vector3(0.32f, 0.04f, 0.03f));
            else b.AddBox(new Vector3(x, shape.LampHeight, front.Z - 0.02f), HeadLampSize(shape));
        }
    }

    /// <summary>Pillars in the painted colour across the side glass: one between the doors' windows of a long cabin,
    /// two on a van's.</summary>
    private static void Pillars(MeshBuilder b, CarShape shape)
    {
        CarShape.Station[] cabin = shape.Stations.Where(s => Cabin(s)).ToArray();
        // One cabin station has no length to divide, so there is nothing to place a pillar on.
        if (cabin.Length < 2) return;
        float z0 = cabin[0].Z, z1 = cabin[^1].Z, length = z1 - z0;
        // A cabin longer than 2.6 gets two pillars, one longer than 1.2 gets one, and a shorter
        // one none.
        int count = length > 2.6f ? 2 : length > 1.2f ? 1 : 0;
        b.SubMesh = PaintSub;
        for (int k = 1; k <= count; k++)
        {
            // Divides the cabin into count + 1 equal stretches, measured back from its front end,
            // then shifts each pillar 0.05 rearwards. A cabin of length 2 gets its pillar 1.05
            // behind the front station.
            float z = z1 - length * k / (count + 1f) - 0.05f;
            float shoulder = ShoulderAt(shape, z), roof = TopAt(shape, z);
            // The pillar leans with the side: its foot follows the body's half width and its head
            // the roof's. The extra 0.008 moves it outwards so that it does not lie in the same
            // plane as the surface behind.
            float hw = HalfWidthAt(shape, z) - 0.025f + 0.008f, rhw = Along(shape, z, s => s.RoofHalfWidth) + 0.008f;
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 lowBack = new(side * hw, shoulder, z - 0.05f), lowFront = new(side * hw, shoulder, z + 0.05f);
                Vector3 highBack = new(side * rhw, roof - 0.01f, z - 0.05f), highFront = new(side * rhw, roof - 0.01f, z + 0.05f);
                // The left side lists its corners in the opposite order, because mirroring flips
                // the winding and the quad would otherwise face into the cabin.
                if (side > 0f) b.AddQuad(lowBack, highBack, highFront, lowFront);
                else b.AddQuad(lowFront, highFront, highBack, lowBack);
            }
        }
    }

    /// <summary>Door mirrors beside the windscreen.</summary>
    private static void Mirrors(MeshBuilder b, CarShape shape)
    {
        CarShape.Station[] st = shape.Stations;
        // The last cabin station is the frontmost one, and the station ahead of it marks the foot
        // of the windscreen. Without a cabin the index is -1 and no mirrors are made.
        int ip = Array.FindLastIndex(st, s => Cabin(s));
        if (ip < 0) return;
        CarShape.Station pillar = st[ip];
        CarShape.Station ws = ip + 1 < st.Length ? st[ip + 1] : pillar;
        // Halfway along the windscreen, then 0.1 back: stations at 0.4 and 1.0 put the mirrors at
        // 0.6. Width and shoulder are sampled at that same point so the mirrors follow the body.
        float mz = (pillar.Z + ws.Z) * 0.5f - 0.1f;
        float hw = HalfWidthAt(shape, mz);
        b.SubMesh = PaintSub;
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(new Vector3(side * (hw + 0.07f), ShoulderAt(shape, mz) + 0.06f, mz), new Vector3(0.12f, 0.08f, 0.12f));
    }

    /// <summary>The open load bed: a floor over the rear wheels, the inner faces of its walls and the tailgate.</summary>
    private static void Bed(MeshBuilder b, CarShape shape)
    {
        CarShape.Station rear = shape.Rear;
        float z0 = rear.Z, z1 = rear.Z + shape.LoadBed, len = z1 - z0;
        // The floor follows the wheel size to clear the tyres: a radius of 0.32 puts its centre at
        // 0.648, with the tyre's top at 0.64. The rear shoulder must be higher than this, or the
        // wall height below turns negative.
        float hw = rear.HalfWidth, floor = shape.WheelRadius * 1.9f + 0.04f, top = rear.Shoulder;
        float zc = (z0 + z1) * 0.5f, wall = top - floor;
        b.SubMesh = TrimSub;
        b.AddBox(new Vector3(0f, floor, zc), new Vector3(hw * 2f - 0.04f, 0.04f, len - 0.02f));
        // Ribs across the floor.
        for (int k = 1; k < 5; k++) b.AddBox(new Vector3(0f, floor + 0.025f, z0 + len * k / 5f), new Vector3(hw * 2f - 0.1f, 0.015f, 0.04f));
        // All four walls are 0.05 thick and centred 0.03 in from the bed's edge, which keeps their
        // outer faces 0.005 inside it rather than flush with the bodywork.
        b.SubMesh = PaintSub;
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(new Vector3(side * (hw - 0.03f), floor + wall * 0.5f, zc), new Vector3(0.05f, wall, len - 0.02f));
        b.AddBox(new Vector3(0f, floor + wall * 0.5f, z0 + 0.03f), new Vector3(hw * 2f - 0.04f, wall, 0.05f));
        b.AddBox(new Vector3(0f, floor + wall * 0.5f, z1 - 0.03f), new Vector3(hw * 2f - 0.04f, wall, 0.05f));
        // A guard over the cab's rear window.
        b.SubMesh = TrimSub;
        // Sampled 0.3 ahead of the bed so that the height comes from the cab; the posts then span
        // from the top of the bed walls up to it.
        float cabTop = TopAt(shape, z1 + 0.3f);
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(new Vector3(side * (hw - 0.08f), (top + cabTop) * 0.5f, z1 - 0.08f), new Vector3(0.04f, cabTop - top, 0.04f));
        b.AddBox(new Vector3(0f, cabTop - 0.02f, z1 - 0.08f), new Vector3(hw * 2f - 0.16f, 0.04f, 0.04f));
    }

    /// <summary>Flared arches round every wheel: five boxes on a half circle, standing out from the side.</summary>
    private static void Flares(MeshBuilder b, CarShape shape)
    {
        b.SubMesh = PaintSub;
        float r = shape.WheelRadius + 0.07f, flare = shape.FenderFlare;
        foreach (float axle in new[] { shape.RearAxle, shape.FrontAxle })
        {
            float hw = HalfWidthAt(shape, axle);
            float cy = shape.WheelRadius;
            foreach (float side in new[] { -1f, 1f })
                for (int k = 0; k < 5; k++)
                {
                    // The middle of each fifth of the half circle: 18, 54, 90, 126 and 162
                    // degrees, measured from the front of the wheel over its top.
                    float a = (k + 0.5f) / 5f * MathF.PI;
                    // The length of a fifth of the arc, plus 0.02 so that neighbouring boxes
                    // overlap at the corners.
                    float seg = r * MathF.PI / 5f + 0.02f;
                    // Together with the box width of flare + 0.02, this puts the inner face 0.02
                    // inside the body and the outer face exactly flare beyond it.
                    var c = new Vector3(side * (hw + flare * 0.5f - 0.01f), cy + MathF.Sin(a) * r, axle + MathF.Cos(a) * r);
                    // Turns the box's long side along the arc; the top one, at 90 degrees, stays
                    // level. This angle is in radians, whereas Quaternion.Euler elsewhere takes
                    // degrees.
                    Quaternion rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(a - MathF.PI * 0.5f));
                    b.AddBox(c, new Vector3(flare + 0.02f, 0.06f, seg), rot);
                }
        }
    }

    private static void Skirts(MeshBuilder b, CarShape shape)
    {
        // The skirts stop 0.08 short of each wheel. Axles at -1.3 and 1.3 with a radius of 0.32
        // give a run from -0.9 to 0.9.
        float z0 = shape.RearAxle + shape.WheelRadius + 0.08f, z1 = shape.FrontAxle - shape.WheelRadius - 0.08f;
        float zc = (z0 + z1) * 0.5f, hw = HalfWidthAt(shape, zc);
        b.SubMesh = TrimSub;
        // If the wheels leave no room between them the length would be negative, so the skirts are
        // left out; the front lip, rear tray and fins are still added.
        if (z1 > z0)
            foreach (float side in new[] { -1f, 1f })
                b.AddBox(new Vector3(side * (hw + 0.015f), 0.2f, zc), new Vector3(0.06f, 0.12f, z1 - z0));
        CarShape.Station front = shape.Front, rear = shape.Rear;
        b.AddBox(new Vector3(0f, front.Sill - 0.05f, front.Z - 0.01f), new Vector3(front.HalfWidth * 1.9f, 0.03f, 0.16f));
        b.AddBox(new Vector3(0f, rear.Sill - 0.03f, rear.Z + 0.04f), new Vector3(rear.HalfWidth * 1.6f, 0.05f, 0.18f));
        // Diffuser fins under the rear bumper.
        for (int k = -2; k <= 2; k++)
            b.AddBox(new Vector3(k * 0.22f, rear.Sill - 0.01f, rear.Z + 0.08f), new Vector3(0.02f, 0.09f, 0.22f));
    }

    private static void Scoop(MeshBuilder b, CarShape shape)
    {
        float z = shape.FrontAxle - 0.15f, top = TopAt(shape, z);
        // Measures how far the bonnet falls over the next 0.5 and tilts the scoop to match: a drop
        // of 0.05 gives about 5.7 degrees.
        float nose = TopAt(shape, z + 0.5f), tilt = MathF.Atan2(top - nose, 0.5f) * Mathf.Rad2Deg;
        Quaternion rot = Quaternion.Euler(tilt, 0f, 0f);
        b.SubMesh = PaintSub;
        b.AddBox(new Vector3(0f, top + 0.05f, z), new Vector3(0.62f, 0.1f, 0.5f), rot);
        b.SubMesh = TrimSub;
        b.AddBox(new Vector3(0f, top + 0.055f, z + 0.25f), new Vector3(0.52f, 0.07f, 0.03f), rot);
    }

    /// <summary>Two stripes over the top of the body, broken by the glass.</summary>
    private static void Stripes(MeshBuilder b, CarShape shape)
    {
        CarShape.Station[] st = shape.Stations;
        b.SubMesh = TrimSub;
        for (int i = 0; i + 1 < st.Length; i++)
        {
            CarShape.Station a = st[i], c = st[i + 1];
            // A large height change next to a cabin station is taken for windscreen or rear
            // window. Roofs of 1.30 and 0.95 break the stripe, while 1.30 and 1.28 carry it on.
            if (MathF.Abs(a.Roof - c.Roof) > 0.04f && (Cabin(a) || Cabin(c))) continue;
            // Skips stretches over the open bed; the 0.001 absorbs rounding when a station lies
            // right at the bed's front end.
            if (shape.LoadBed > 0f && c.Z <= st[0].Z + shape.LoadBed + 0.001f) continue;
            // These are left edges: with a width of 0.11 the stripes cover -0.2 to -0.09 and 0.09
            // to 0.2, symmetric about the middle.
            foreach (float x in new[] { -0.2f, 0.09f })
            {
                float w = 0.11f;
                // Outside the cabin the centre line lies Crown above the station's Roof value. The
                // 0.006 lifts the stripe clear of the paint so the two surfaces do not flicker.
                Vector3 Pt(in CarShape.Station s, float px) => new(px, (Cabin(s) ? s.Roof : s.Roof + Crown) + 0.006f, s.Z);
                b.AddQuad(Pt(a, x), Pt(c, x), Pt(c, x + w), Pt(a, x + w));
            }
        }
    }

    private static void Wing(MeshBuilder b, CarShape shape)
    {
        CarShape.Station rear = shape.Rear;
        float hw = rear.HalfWidth;
        float deck = TopAt(shape, rear.Z + 0.25f);
        if (shape.Wing == RearWing.Lip)
        {
            b.SubMesh = PaintSub;
            b.AddBox(new Vector3(0f, deck + 0.03f, rear.Z + 0.08f), new Vector3(hw * 1.8f, 0.05f, 0.14f), Quaternion.Euler(-14f, 0f, 0f));
            return;
        }
        // Every value other than Lip and HighWing is built as the lower wing on stays, so whether
        // a car has a wing at all must be settled before the call.
        bool high = shape.Wing == RearWing.HighWing;
        float stay = high ? 0.34f : 0.2f, sz = rear.Z + (high ? 0.2f : 0.18f), top = deck + stay;
        float span = hw * (high ? 1.95f : 1.85f), chord = high ? 0.34f : 0.26f;
        b.SubMesh = PaintSub;
        b.AddBox(new Vector3(0f, top, sz), new Vector3(span, 0.04f, chord), Quaternion.Euler(high ? -10f : -6f, 0f, 0f));
        b.SubMesh = TrimSub;
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * hw * 0.6f, deck + stay * 0.5f, sz + 0.04f), new Vector3(0.05f, stay, 0.1f));
            if (high) b.AddBox(new Vector3(side * span * 0.5f, top + 0.02f, sz), new Vector3(0.03f, 0.16f, chord + 0.06f));
        }
    }

    /// <summary>The light bar's base across the roof; the two lamps are objects of their own (they flash).</summary>
    private static void LightBarBase(MeshBuilder b, CarShape shape)
    {
        var (z, roof) = RoofTop(shape);
        b.SubMesh = TrimSub;
        b.AddBox(new Vector3(0f, roof + 0.04f, z), new Vector3(1.05f, 0.07f, 0.24f));
        foreach (float side in new[] { -1f, 1f }) b.AddBox(new Vector3(side * 0.5f, roof + 0.015f, z), new Vector3(0.06f, 0.03f, 0.3f));
    }

    /// <summary>Where the middle of the roof is, and its height.</summary>
    public static (float z, float height) RoofTop(CarShape shape)
    {
        CarShape.Station[] cabin = shape.Stations.Where(s => Cabin(s)).ToArray();
        // Without a cabin, falls back to the car's origin and the highest station. Max throws if
        // the shape has no stations.
        if (cabin.Length == 0) return (0f, shape.Stations.Max(s => s.Roof));
        float top = cabin.Max(s => s.Roof);
        // Averages the ends of the nearly level part, so a sloping rear does not pull the middle
        // back. The highest station always passes, so the array is never empty.
        CarShape.Station[] flat = cabin.Where(s => s.Roof > top - 0.03f).ToArray();
        return ((flat[0].Z + flat[^1].Z) * 0.5f, top);
    }

    /// <summary>Centre of one light-bar lamp (<paramref name="side"/> -1 left, 1 right) in the car's space.</summary>
    public static Vector3 LightBarLamp(CarShape shape, float side)
    {
        var (z, roof) = RoofTop(shape);
        // The lens is 0.08 high, so its underside sits at roof + 0.07, sunk 0.005 into the base
        // that LightBarBase draws up to roof + 0.075.
        return new Vector3(side * 0.28f, roof + 0.11f, z);
    }

    /// <summary>One light-bar lamp's lens at the origin.</summary>
    public static Mesh LightBarLens()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.44f, 0.08f, 0.2f));
        return b.Build("lightbar-lens");
    }

    private static void BullBarTubes(MeshBuilder b, CarShape shape)
    {
        CarShape.Station front = shape.Front;
        float z = front.Z + 0.16f, hw = front.HalfWidth * 0.7f, y0 = front.Sill + 0.02f, y1 = front.Shoulder + 0.02f;
        b.SubMesh = TrimSub;
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(new Vector3(side * hw, (y0 + y1) * 0.5f, z), new Vector3(0.05f, y1 - y0, 0.05f));
        b.AddBox(new Vector3(0f, y1, z), new Vector3(hw * 2f + 0.05f, 0.05f, 0.05f));
        b.AddBox(new Vector3(0f, (y0 + y1) * 0.5f, z), new Vector3(hw * 2f, 0.04f, 0.04f));
        // Brackets that run from the nose station forwards to the bar, so it does not float in
        // front of the car.
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(new Vector3(side * hw, y0 + 0.05f, z - 0.08f), new Vector3(0.04f, 0.04f, 0.16f));
    }

    private static void Rails(MeshBuilder b, CarShape shape)
    {
        CarShape.Station[] roof = shape.Stations.Where(s => Cabin(s) && s.Roof > RoofTop(shape).height - 0.05f).ToArray();
        if (roof.Length < 2) return;
        // The rails are level, so they take the lowest roof height and, below, the narrowest roof
        // width among these stations, each end drawn in by 0.05.
        float z0 = roof[0].Z + 0.05f, z1 = roof[^1].Z - 0.05f, y = roof.Min(s => s.Roof);
        float x = roof.Min(s => s.RoofHalfWidth) - 0.08f;
        b.SubMesh = TrimSub;
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * x, y + 0.07f, (z0 + z1) * 0.5f), new Vector3(0.04f, 0.03f, z1 - z0));
            b.AddBox(new Vector3(side * x, y + 0.03f, z0 + 0.05f), new Vector3(0.04f, 0.06f, 0.06f));
            b.AddBox(new Vector3(side * x, y + 0.03f, z1 - 0.05f), new Vector3(0.04f, 0.06f, 0.06f));
        }
        for (int k = 1; k <= 2; k++)
            b.AddBox(new Vector3(0f, y + 0.08f, z0 + (z1 - z0) * k / 3f), new Vector3(x * 2f, 0.025f, 0.04f));
    }

    /// <summary>Four round-ish spot lamps in a row on the nose.</summary>
    private static void Pod(MeshBuilder b, CarShape shape)
    {
        CarShape.Station front = shape.Front;
        float y = front.Sill + 0.2f, z = front.Z + 0.08f;
        b.SubMesh = TrimSub;
        b.AddBox(new Vector3(0f, y, z - 0.02f), new Vector3(front.HalfWidth * 1.5f, 0.16f, 0.06f));
        b.SubMesh = LensSub;
        for (int k = 0; k < 4; k++)
        {
            // Spaces the lamps evenly about the centre: a half width of 0.8 gives -0.432, -0.144,
            // 0.144 and 0.432.
            float x = (k - 1.5f) * front.HalfWidth * 0.36f;
            b.AddBox(new Vector3(x, y, z + 0.02f), new Vector3(0.15f, 0.13f, 0.03f));
        }
    }

    private static void Exhaust(MeshBuilder b, CarShape shape)
    {
        CarShape.Station rear = shape.Rear;
        b.SubMesh = TrimSub;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (rear.HalfWidth - 0.3f);
            // The 45 degree roll stands the square pipe on its edge, so its end shows as a
            // diamond.
            b.AddBox(new Vector3(x, rear.Sill + 0.02f, rear.Z - 0.06f), new Vector3(0.1f, 0.1f, 0.2f), Quaternion.Euler(0f, 0f, 45f));
        }
    }

    /// <summary>Pop-up lamp pods on the bonnet, standing up; their vertex ranges feed the closing blend shape.</summary>
    private static void PopUps(MeshBuilder b, CarShape shape, List<(int first, int count, float baseY)> pods)
    {
        CarShape.Station front = shape.Front;
        float zf = front.Z - shape.LampSetBack;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (front.HalfWidth - shape.LampInset - 0.1f);
            float baseY = TopAt(shape, zf - 0.11f) - 0.01f;
            // Taken before the pod's first box, so that the recorded range covers housing and lens
            // together. Anything meant to fold with the pod must be added before pods.Add.
            int first = b.VertexCount;
            b.SubMesh = PaintSub;
            b.AddBox(new Vector3(x, baseY + 0.075f, zf - 0.13f), new Vector3(0.36f, 0.15f, 0.24f));
            b.SubMesh = LensSub;
            // This centre height equals what PopUpLampHeight returns, since baseY already includes
            // -0.01 and 0.08 - 0.01 is 0.07; move both or the glow leaves the lens.
            b.AddBox(new Vector3(x, baseY + 0.08f, zf - 0.01f), new Vector3(0.32f, 0.11f, 0.02f));
            pods.Add((first, b.VertexCount - first, baseY));
        }
    }

    /// <summary>Height of a pop-up lamp's lens centre, for the glow and the beam.</summary>
    public static float PopUpLampHeight(CarShape shape) => TopAt(shape, shape.Front.Z - shape.LampSetBack - 0.11f) + 0.07f;
}
