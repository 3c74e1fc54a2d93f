/*
 * Builds the distant surroundings of a course as one mesh under a new root object. Build sends two
 * calls of Ridge and a floor disc into the same MeshBuilder, near ring first, with one seeded
 * random sequence running through both rings. Heights are measured from floorY, while centre
 * supplies only the horizontal position.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Assets.Scenery;

/// <summary>
/// The far landscape around a course: two rings of mountain ridges fading into the haze and a forested valley
/// floor far below. Vertex coloured, no colliders.
/// </summary>
public static class Backdrop
{
    /// <summary>
    /// The vertices hold centre and floorY directly and no object is given a position here, so
    /// moving the result means moving the returned root.
    /// </summary>
    public static GameObject Build(Transform? parent, Vector3 centre, float floorY, int seed = 1)
    {
        var root = new GameObject("backdrop", parent);
        var b = new MeshBuilder();
        var rnd = new Random(seed);
        Ridge(b, centre, floorY, 950f, 1250f, 140f, 380f, new Color(0.2f, 0.3f, 0.24f), new Color(0.32f, 0.4f, 0.36f), rnd, 72);
        Ridge(b, centre, floorY, 1900f, 2600f, 320f, 760f, new Color(0.38f, 0.46f, 0.55f), new Color(0.6f, 0.66f, 0.74f), rnd, 60);
        // The valley floor: a wide disc of forest.
        b.VertexColor = new Color(0.16f, 0.26f, 0.16f);
        int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.PI * 2f / n, a1 = (i + 1) * MathF.PI * 2f / n;
            // The disc ends at 2700, under the far ring, whose back slope comes down at 2600 + 250
            // = 2850, so its edge stays out of sight.
            Vector3 p0 = centre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * 2700f, p1 = centre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * 2700f;
            p0.Y = p1.Y = floorY;
            b.AddTriangle(new Vector3(centre.X, floorY, centre.Z), p0, p1);
        }
        var go = new GameObject("far", root.transform);
        go.AddComponent<MeshFilter>().sharedMesh = b.Build("backdrop");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Materials.Backdrop;
        r.castShadows = false;
        return root;
    }

    private static void Ridge(MeshBuilder b, Vector3 centre, float floorY, float rIn, float rOut, float hMin, float hMax, Color low, Color high, Random rnd, int n)
    {
        var peaks = new float[n];
        var reach = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Three swells per ring, roughened by two random draws. The result stays within hMin
            // to hMax: a trough gives exactly hMin, 140 for the near ring.
            float h = hMin + (hMax - hMin) * (0.5f + 0.5f * MathF.Sin(t * MathF.PI * 6f + (float)rnd.NextDouble() * 0.8f)) * (0.6f + 0.4f * (float)rnd.NextDouble());
            peaks[i] = h;
            reach[i] = rIn + (rOut - rIn) * (float)rnd.NextDouble();
        }
        for (int i = 0; i < n; i++)
        {
            // Wrapping to point 0 closes the ring on the same height and reach it began with.
            int j = (i + 1) % n;
            float a0 = i * MathF.PI * 2f / n, a1 = j * MathF.PI * 2f / n;
            Vector3 d0 = new(MathF.Sin(a0), 0f, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 base0 = centre + d0 * rIn, base1 = centre + d1 * rIn;
            base0.Y = base1.Y = floorY;
            // Subtracting centre.Y cancels the height already in centre, leaving the crest at
            // floorY + peaks[i].
            Vector3 top0 = centre + d0 * reach[i] + Vector3.UnitY * (floorY + peaks[i] - centre.Y);
            Vector3 top1 = centre + d1 * reach[j] + Vector3.UnitY * (floorY + peaks[j] - centre.Y);
            Vector3 back0 = centre + d0 * (rOut + 250f), back1 = centre + d1 * (rOut + 250f);
            back0.Y = back1.Y = floorY;
            // Seen from the centre: the face towards the course, and the back slope behind the crest.
            b.VertexColor = Color.Lerp(low, high, (float)rnd.NextDouble() * 0.5f);
            b.AddQuad(base0, top0, top1, base1);
            b.VertexColor = Color.Lerp(low, high, 0.5f + (float)rnd.NextDouble() * 0.5f);
            b.AddQuad(top0, back0, back1, top1);
        }
    }
}
