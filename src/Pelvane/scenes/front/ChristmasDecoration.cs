/*
 * Builds the whole decoration under one root object, so hiding or destroying that root takes the
 * tree, lights, snow and camera with it. Positions come from the car's place and the road sample
 * it stands on. TitleBackdrop wraps the call in a Template, giving it the same car position and
 * sample as its own scene.
 */
using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Scenery;
using Pelvane.Courses.Roads;
using Pelvane.Engine;

namespace Pelvane.Scenes.Front;

/// <summary>
/// The Christmas decoration of the title: a fir beside the car hung with coloured lamps and a star, falling snow,
/// and a camera of its own that frames the car and the tree.
/// </summary>
public static class ChristmasDecoration
{
    private static readonly Color[] BulbColours =
    {
        new(1f, 0.15f, 0.1f), new(1f, 0.8f, 0.15f), new(0.2f, 0.5f, 1f), new(0.2f, 1f, 0.35f), new(1f, 0.35f, 0.85f),
    };

    public static GameObject Build(Vector3 car, RoadPath.Sample stand)
    {
        var root = new GameObject("cmas");
        // On the valley side of the road, ahead of the car and clear of the rail.
        Vector3 treeAt = stand.Position + stand.Right * 2.3f + stand.Forward * 5f;

        var firMesh = new MeshBuilder();
        // The fixed seed puts the lamps at the same angles on every build.
        var rnd = new Random(12);
        for (int tier = 0; tier < 4; tier++)
        {
            // Each tier starts 0.75 higher and is 0.26 narrower: tier 0 is at 0.6 with radius 1.2,
            // tier 3 at 2.85 with radius 0.42.
            float y = 0.6f + tier * 0.75f, r = 1.2f - tier * 0.26f;
            TreeFactory.AddCone(firMesh, treeAt + Vector3.UnitY * y, Quaternion.Identity, r, 1.3f, 10);
        }
        firMesh.AddBox(treeAt + Vector3.UnitY * 0.3f, new Vector3(0.3f, 0.6f, 0.3f));
        var fir = new GameObject("fir", root.transform);
        fir.AddComponent<MeshFilter>().sharedMesh = firMesh.Build("fir");
        fir.AddComponent<MeshRenderer>().sharedMaterial = Materials.Solid(new Color(0.07f, 0.3f, 0.12f), 0.15f);

        // Lamps round each tier, and a few real lights so the tree lights the road at night.
        var bulbMesh = Primitives.SphereMesh(8, 6, 0.09f);
        for (int i = 0; i < 36; i++)
        {
            // Four tiers against five colours: each tier gets nine lamps, and its colour shifts
            // each round, as lamps 0 and 4 share tier 0 but take colours 0 and 4.
            int tier = i % 4;
            // Follows the tier formula above, 0.15 higher and at 78% of the radius; change both
            // together or the lamps leave the branches.
            float y = 0.75f + tier * 0.75f, r = (1.2f - tier * 0.26f) * 0.78f, a = (float)(rnd.NextDouble() * MathF.Tau);
            Color c = BulbColours[i % BulbColours.Length];
            var bulb = new GameObject("bulb", root.transform);
            bulb.transform.position = treeAt + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            bulb.AddComponent<MeshFilter>().sharedMesh = bulbMesh;
            bulb.AddComponent<MeshRenderer>().sharedMaterial = Materials.Glow(c, c * 3f);
        }
        var star = new GameObject("star", root.transform);
        star.transform.position = treeAt + Vector3.UnitY * 3.75f;
        star.transform.localScale = new Vector3(2.6f, 2.6f, 2.6f);
        star.AddComponent<MeshFilter>().sharedMesh = bulbMesh;
        star.AddComponent<MeshRenderer>().sharedMaterial = Materials.Glow(new Color(1f, 0.85f, 0.3f), new Color(4f, 3.2f, 1f));
        for (int i = 0; i < 3; i++)
        {
            var lamp = new GameObject("treelight", root.transform).AddComponent<Light>();
            lamp.type = LightType.Point;
            // Uses the first three colours, at heights 1, 2 and 3, so the palette needs at least
            // three entries.
            lamp.color = BulbColours[i];
            lamp.range = 7f;
            lamp.intensity = 1.3f;
            lamp.transform.position = treeAt + new Vector3(0f, 1f + i, 0f);
        }

        // Snow over the scene, drifting down slowly.
        var snow = new GameObject("snow", root.transform);
        // The quarter turn lays the 30 by 30 box flat and points its forward axis at the ground.
        snow.transform.SetPositionAndRotation(car + Vector3.UnitY * 9f, Quaternion.Euler(90f, 0f, 0f));
        var ps = snow.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Box;
        ps.boxSize = new Vector3(30f, 30f, 1f);
        ps.rateOverTime = 260f;
        // At 260 a second and about 5 seconds of life some 1300 flakes are alive, just under this
        // cap; raising the rate alone would hit it.
        ps.maxParticles = 1400;
        ps.startLifetimeMin = 4f;
        ps.startLifetimeMax = 6f;
        ps.startSpeedMin = 1.4f;
        ps.startSpeedMax = 2.2f;
        ps.startSizeMin = 0.05f;
        ps.startSizeMax = 0.1f;
        ps.startColor = new Color(1f, 1f, 1f, 0.9f);
        ps.endColor = new Color(1f, 1f, 1f, 0.6f);
        ps.material = Materials.Smoke;

        var camObject = new GameObject("cmascam", root.transform) { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 3200f;
        camObject.AddComponent<AudioListener>();
        camObject.AddComponent<Bloom>().intensity = 0.8f;
        var sweep = camObject.AddComponent<BackdropCamera>();
        sweep.focus = (car + treeAt) * 0.5f;
        sweep.radius = 9f;
        sweep.height = 1.8f;
        sweep.sweep = 18f;
        // 180 degrees would be straight behind the focus, so with the 18 degree sweep the camera
        // swings between 182 and 218 degrees from the road's heading.
        sweep.startAngle = stand.Heading + 200f;
        return root;
    }
}
