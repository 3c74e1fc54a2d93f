/*
 * Checks the geometry that the loader builds from OBJ text: positions, winding, normals, parts,
 * corner forms, smoothing, sub-meshes, colours and large indices. Most tests pass text through
 * Load, which fails at once with the loader's own error, then fetch one part's mesh with MeshOf
 * and compare it with numbers worked out by hand. The rule behind many of those numbers is that x
 * changes sign on loading while y and z stay. The last test goes through real files instead, to
 * cover the library and texture beside a model.
 */
using System.Numerics;
using System.Text;
using Pelvane.Engine.Assets;
using Xunit;

namespace Pelvane.Engine.Tests.Assets;

public class ObjLoaderTests
{
    public ObjLoaderTests()
    {
        // The host is created for what it sets up in the engine's process-wide state; the object
        // itself is not kept.
        _ = new HeadlessHost();
        Log.ToConsole = false;
    }

    /// <summary>
    /// Without a file source, material libraries can't be read, which is enough for tests of shape
    /// alone.
    /// </summary>
    private static GameObject Load(string text, string name = "model", IModelFileSource? files = null)
    {
        ObjLoadResult result = ObjLoader.Load(ModelFiles.Text(text), name, files);
        Assert.True(result.succeeded, result.error);
        return result.model!;
    }

    /// <summary>
    /// Each part is a direct child of the model, found by its name in the file, or "default" where
    /// it has none.
    /// </summary>
    private static Mesh MeshOf(GameObject model, string part) => model.transform.Find(part)!.GetComponent<MeshFilter>()!.sharedMesh!;

    /// <summary>
    /// Works from the winding alone, not from the stored normals, so a test can compare the two.
    /// The triangle number is multiplied by 3 because each triangle takes three entries in the
    /// index array.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int triangle)
    {
        int[] t = m.triangles;
        Vector3 a = m.vertices[t[triangle * 3]], b = m.vertices[t[triangle * 3 + 1]], c = m.vertices[t[triangle * 3 + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    // A figure built facing +Z, the way OBJ authors work: its right hand is at -X in the file, its left at +X.
    private const string Figure = """
        # faces the viewer (+Z); right hand at -X
        o chest
        v -0.5 1 0
        v 0.5 1 0
        v 0 2 0
        vn 0 0 1
        f 1//1 2//1 3//1
        o right_hand
        v -1.5 1 0
        v -1.2 1 0
        v -1.35 1.3 0
        f 4 5 6
        o left_hand
        v 1.2 1 0
        v 1.5 1 0
        v 1.35 1.3 0
        f 7 8 9
        o nose
        v -0.1 1.5 0.3
        v 0.1 1.5 0.3
        v 0 1.6 0.3
        f -3 -2 -1
        """;

    [Fact]
    public void AModelKeepsItsRightOnTheRightAndItsFrontForward()
    {
        GameObject model = Load(Figure);
        // Seen from behind in the world (looking along +Z, as a driver would), the right hand is on the right.
        Assert.True(MeshOf(model, "right_hand").bounds.center.X > 1f);
        // The left hand is centred at x = 1.35 in the file and so lands at -1.35.
        Assert.True(MeshOf(model, "left_hand").bounds.center.X < -1f);
        // The nose still points forward (+Z) and up stays up.
        Assert.Equal(0.3f, MeshOf(model, "nose").bounds.center.Z, 4);
        // The nose runs from y = 1.5 to 1.6, so its middle is 1.55.
        Assert.Equal(1.55f, MeshOf(model, "nose").bounds.center.Y, 4);
    }

    [Theory]
    [InlineData("chest")]
    [InlineData("right_hand")]
    [InlineData("nose")]
    public void FacesThatFacedTheViewerStillFaceForward(string part)
    {
        // Counter-clockwise seen from +Z in the file: the front is +Z. Here the front winds clockwise, so the
        // engine's face normal Cross(v1 - v0, v2 - v0) must point +Z again, and so must the given normal.
        Mesh m = MeshOf(Load(Figure), part);
        // Each of these parts is a single triangle, so triangle 0 is the whole part.
        Vector3 n = FaceNormal(m, 0);
        Assert.True(Vector3.Dot(n, Vector3.UnitZ) > 0.999f, $"face normal {n}");
        Assert.True(Vector3.Dot(m.normals[0], Vector3.UnitZ) > 0.999f, $"vertex normal {m.normals[0]}");
    }

    /// <summary>
    /// The cases also cover an exponent, where 1e2 is 100, and a fourth number of 1.0, which leaves
    /// the position unchanged.
    /// </summary>
    [Theory]
    [InlineData("v 1 2 3", -1f, 2f, 3f)]
    [InlineData("v -4.5 0 1e2", 4.5f, 0f, 100f)]
    [InlineData("v 0.25 -1 -2 1.0", -0.25f, -1f, -2f)]
    public void PositionsAreMirroredOnX(string line, float ex, float ey, float ez)
    {
        // The line under test is position 1. The other two only complete a triangle that has an
        // area, since one without area would be dropped and leave the model with no faces.
        GameObject model = Load($"{line}\nv 9 0 0\nv 9 0 1\nf 1 2 3\n");
        Assert.Contains(new Vector3(ex, ey, ez), MeshOf(model, "default").vertices);
    }

    [Fact]
    public void NormalsFromTheFileAreMirroredLikePositions()
    {
        Mesh m = MeshOf(Load("v 0 0 0\nv 0 1 0\nv 0 0 1\nvn 1 0 0\nf 1//1 2//1 3//1\n"), "default");
        // All three corners name the same normal, so every vertex must carry it mirrored.
        Assert.All(m.normals, n => Assert.Equal(new Vector3(-1f, 0f, 0f), n));
        // The face really is front-facing toward -X, where its normal points.
        Assert.True(Vector3.Dot(FaceNormal(m, 0), -Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void PartsAreNamedAndOrderedAsInTheFileAndEachStatementIsAPartOfItsOwn()
    {
        GameObject model = Load("""
            v 0 0 0
            v 1 0 0
            v 0 1 0
            v 0 0 1
            f 1 2 3
            g ROAD main
            f 1 2 4
            o 道路 WALL
            f 1 3 4
            g ROAD main
            f 2 3 4
            """, "course");
        Assert.Equal("course", model.name);
        // Faces ahead of the first "o" or "g" go to "default". The whole rest of the line is the
        // name, spaces included, and the second "ROAD main" is a new part rather than a
        // continuation of the first.
        string[] names = model.transform.children.Select(c => c.name).ToArray();
        Assert.Equal(new[] { "default", "ROAD main", "道路 WALL", "ROAD main" }, names);
        // Three indices are one triangle, so no part has taken a face from another.
        Assert.All(model.transform.children, c => Assert.Equal(3, c.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length));
        foreach (Transform child in model.transform.children)
        {
            // The parts sit at the model's origin; where they are is held in their vertices.
            Assert.Equal(Vector3.Zero, child.localPosition);
            Assert.NotNull(child.GetComponent<MeshRenderer>());
        }
    }

    [Theory]
    [InlineData("o", "MIZOHIT")]
    [InlineData("g", "SECTION")]
    [InlineData("o", "RIGIDBODY crate")]
    [InlineData("g", "")]
    public void PartsOfTheSameNameStayApartWhereTheyAre(string keyword, string name)
    {
        // Two one-metre squares 100 m apart under one name, a part of another name between them.
        const string square = "v -0.5 0 {0}\nv 0.5 0 {0}\nv 0.5 1 {0}\nv -0.5 1 {0}\nf -4 -3 -2 -1\n";
        // The square's face counts back from the latest position, so the same text can be used
        // three times and each copy picks its own four corners.
        string text = $"{keyword} {name}\n" + string.Format(square, 0) + "o other\n" + string.Format(square, 50) + $"{keyword} {name}\n" + string.Format(square, 100);
        GameObject model = Load(text);
        Transform[] same = model.transform.children.Where(c => c.name == (name.Length == 0 ? "default" : name)).ToArray();
        Assert.Equal(2, same.Length);
        Assert.Equal(new[] { 0f, 100f }, same.Select(c => c.GetComponent<MeshFilter>()!.sharedMesh!.bounds.center.Z));
        // Merged into one part, the two squares would be 100 m deep with their centre at 50. Flat
        // squares at 0 and 100 show that they stayed apart.
        Assert.All(same, c => Assert.Equal(0f, c.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size.Z));
        Assert.Equal(3, model.transform.childCount);
    }

    [Fact]
    public void PartsWithoutFacesAreLeftOut()
    {
        // Positions belong to the whole file, not to a part: "full" uses the three given under
        // "empty". The closing "g" has no faces either and leaves nothing behind.
        GameObject model = Load("o empty\nv 0 0 0\nv 1 0 0\nv 0 1 0\no full\nf 1 2 3\ng\n");
        Assert.Equal(new[] { "full" }, model.transform.children.Select(c => c.name).ToArray());
    }

    /// <summary>
    /// Corners are shared when position, texture coordinate and normal all match. With four texture
    /// coordinates, 1/-4 means the same as 1/1. In the case with five vertices, corner 1 appears as
    /// 1/1/1 and 1/4/1 and so becomes two. Two separate flat triangles keep 2 * 3 = 6.
    /// </summary>
    [Theory]
    [InlineData("f 1 2 3 4", 2, 4)]                       // a quad is split in two, corners shared
    [InlineData("f 1/1 2/2 3/3 4/4", 2, 4)]
    [InlineData("f 1//1 2//1 3//1 4//1", 2, 4)]
    [InlineData("f 1/1/1 2/2/1 3/3/1 4/4/1", 2, 4)]
    [InlineData("f -4 -3 -2 -1", 2, 4)]                   // counted back from the last position
    [InlineData("f 1/-4 2/-3 3/-2 4/-1", 2, 4)]
    [InlineData("f 1//1 2//1 3//1\nf 1//1 3//1 4//1", 2, 4)]
    [InlineData("f 1/1/1 2/2/1 3/3/1\nf 1/4/1 3/3/1 4/4/1", 2, 5)]  // corner 1 with two texture coordinates: two vertices
    [InlineData("f 1 2 3\nf 1 3 4", 2, 6)]                       // flat faces without normals keep their own corners
    public void CornerFormsAndPolygons(string faces, int triangles, int vertices)
    {
        string text = "v 0 0 0\nv 0 0 1\nv 1 0 1\nv 1 0 0\nvt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\nvn 0 1 0\n" + faces + "\n";
        Mesh m = MeshOf(Load(text), "default");
        Assert.Equal(triangles * 3, m.triangles.Length);
        Assert.Equal(vertices, m.vertexCount);
        // The quad lies flat and faces up.
        for (int i = 0; i < triangles; i++) Assert.True(Vector3.Dot(FaceNormal(m, i), Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void TextureCoordinatesKeepTheirValues()
    {
        Mesh m = MeshOf(Load("v 0 0 0\nv 1 0 0\nv 0 1 0\nvt 0.25 0.75\nvt 1 0\nvt 0 1\nf 1/1 2/2 3/3\n"), "default");
        // The order of vertices in the mesh is not taken for granted, so the corner is looked up
        // by its position; only the first one lies at the origin.
        int first = Array.IndexOf(m.vertices, Vector3.Zero);
        // The second value stays 0.75, not 1 - 0.75, so it is not flipped on loading.
        Assert.Equal(new Vector2(0.25f, 0.75f), m.uv[first]);
    }

    /// <summary>
    /// The cube has 8 corners. Shared, they give 8 vertices; with 6 faces of 4 corners each kept
    /// apart, they give 24.
    /// </summary>
    [Theory]
    [InlineData("s 1", 8)]     // smoothed: the corners of the cube are shared
    [InlineData("s off", 24)]  // flat: each face has its own corners
    [InlineData("", 24)]
    public void FacesWithoutNormalsAreSmoothedOnlyInASmoothingGroup(string smoothing, int vertices)
    {
        var b = new StringBuilder();
        foreach (var (x, y, z) in new[] { (0, 0, 0), (1, 0, 0), (1, 1, 0), (0, 1, 0), (0, 0, 1), (1, 0, 1), (1, 1, 1), (0, 1, 1) }) b.AppendLine($"v {x} {y} {z}");
        b.AppendLine(smoothing);
        b.AppendLine("f 1 4 3 2\nf 5 6 7 8\nf 1 2 6 5\nf 2 3 7 6\nf 3 4 8 7\nf 4 1 5 8");
        Mesh m = MeshOf(Load(b.ToString()), "default");
        Assert.Equal(vertices, m.vertexCount);
        // Every normal points out of the cube, whether shared or flat.
        Vector3 centre = new(-0.5f, 0.5f, 0.5f);
        // Mirrored, the cube lies between x = -1 and 0, hence a centre at -0.5. A normal points
        // outward when it agrees with the direction from the centre to its vertex.
        for (int i = 0; i < m.vertexCount; i++) Assert.True(Vector3.Dot(m.normals[i], m.vertices[i] - centre) > 0f);
        for (int i = 0; i < m.triangles.Length / 3; i++)
        {
            // The triangle's middle stands in for the face: seen from the cube's centre it lies on
            // the outer side, so the winding must agree with that direction.
            Vector3 mid = (m.vertices[m.triangles[i * 3]] + m.vertices[m.triangles[i * 3 + 1]] + m.vertices[m.triangles[i * 3 + 2]]) / 3f;
            Assert.True(Vector3.Dot(FaceNormal(m, i), mid - centre) > 0f, $"triangle {i} faces inward");
        }
    }

    [Fact]
    public void MaterialsSwitchSubMeshesAndARepeatedMaterialContinuesItsSubMesh()
    {
        GameObject model = Load("v 0 0 0\nv 1 0 0\nv 0 1 0\nv 0 0 1\no box\nusemtl red\nf 1 2 3\nusemtl blue\nf 1 2 4\nusemtl red\nf 1 3 4\n");
        Mesh m = MeshOf(model, "box");
        Assert.Equal(2, m.subMeshCount);
        // Red has the first and third face, 2 * 3 = 6 indices in sub-mesh 0, although blue came
        // between them. Blue keeps its 3 in sub-mesh 1.
        Assert.Equal(6, m.GetTriangles(0).Length);
        Assert.Equal(3, m.GetTriangles(1).Length);
        Assert.Equal(2, model.transform.Find("box")!.GetComponent<MeshRenderer>()!.materials.Length);
    }

    [Fact]
    public void VertexColoursAreRead()
    {
        Mesh m = MeshOf(Load("v 0 0 0 1 0 0\nv 1 0 0 0 1 0\nv 0 1 0 0 0 255\nf 1 2 3\n"), "default");
        // The three numbers after a position are its colour, with alpha set to 1. The third vertex
        // gives blue as 255, and it arrives as 1.
        Assert.Contains(new Color(1f, 0f, 0f, 1f), m.colors);
        Assert.Contains(new Color(0f, 0f, 1f, 1f), m.colors);
    }

    [Fact]
    public void MeshesBeyond65536VerticesKeepEveryIndex()
    {
        const int n = 300; // 90,000 vertices in a grid
        var b = new StringBuilder(n * n * 40);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                b.Append("v ").Append(x).Append(" 0 ").Append(z).Append('\n');
        b.Append("vn 0 1 0\no ground\n");
        for (int z = 0; z + 1 < n; z++)
        {
            for (int x = 0; x + 1 < n; x++)
            {
                // OBJ counts from 1, hence the + 1: the point at x = 1, z = 2 is 2 * 300 + 1 + 1 =
                // 602. Adding n moves one row on in z.
                int a = z * n + x + 1;
                b.Append($"f {a}//1 {a + n}//1 {a + n + 1}//1 {a + 1}//1\n");
            }
        }
        ObjLoadResult result = ObjLoader.Load(ModelFiles.Text(b.ToString()), "grid");
        Assert.True(result.succeeded, result.error);
        Mesh m = MeshOf(result.model!, "ground");
        // All corners use the same normal, so each grid point stays one vertex however many faces
        // meet there.
        Assert.Equal(n * n, m.vertexCount);
        // Each of the 299 * 299 squares becomes two triangles, which is six indices.
        Assert.Equal((n - 1) * (n - 1) * 6, m.triangles.Length);
        // The highest index is 89,999, beyond the 65,535 that 16 bits can hold.
        Assert.Equal(n * n - 1, m.triangles.Max());
        // The far corner of the grid is where the file put it (mirrored): no index was cut to 16 bits.
        Assert.Equal(new Vector3(-(n - 1), 0, n - 1), m.bounds.min with { Z = m.bounds.max.Z });
        Assert.Equal(result.triangleCount, m.triangles.Length / 3);
    }

    [Fact]
    public void AModelFromAPathReadsItsLibraryAndTextureAndCarriesTheFileName()
    {
        using var files = new ModelFiles();
        files.WriteBytes("paint.bmp", ModelFiles.Bmp(4, 2, 200, 10, 10));
        // The -s option takes three numbers, and the picture's name is what remains after them.
        files.Write("car.mtl", "newmtl body\nKd 1 1 1\nmap_Kd -s 1 1 1 paint.bmp\n");
        string path = files.Write("car.obj", "mtllib car.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\no body\nusemtl body\nf 1 2 3\n");
        ObjLoadResult result = ObjLoader.Load(path);
        Assert.True(result.succeeded, result.error);
        Assert.Equal("car", result.model!.name);
        Material mat = result.model.transform.Find("body")!.GetComponent<MeshRenderer>()!.material;
        Texture2D tex = Assert.IsType<Texture2D>(mat.mainTexture);
        // Width and height differ, so a swap of the two would show.
        Assert.Equal((4, 2), (tex.width, tex.height));
        // The red byte of 200 comes back as 200 / 255, about 0.784.
        Assert.Equal(200f / 255f, tex.GetPixel(0, 0).r, 3);
        Assert.Empty(result.warnings);
    }
}
