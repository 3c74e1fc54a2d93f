using System.Numerics;

namespace Pelvane.Engine.Assets;

/// <summary>
/// Builds scene objects from Wavefront OBJ models with their MTL material libraries and textures: one root object
/// per model, named after it, with one child per object or group of the file ("o", "g"), named as in the file and
/// in the file's order (two parts of the same name are two children), each with a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/> (one sub-mesh and
/// material per "usemtl"). Children sit at the root's origin with their vertices in model coordinates, so a part's
/// local bounds are where the part is in the model. Callers add colliders from the children's meshes.
/// <para>
/// Coordinates: OBJ is right-handed with Y up and +Z toward the viewer. It is read into the world's left-handed
/// frame by mirroring X (x → −x), which keeps Y up and +Z forward: a model built facing +Z faces +Z here, and its
/// right side (−X in the file) is on the right (+X). Normals are mirrored the same way and every triangle's winding
/// is reversed, so faces that were front faces in the file (counter-clockwise) stay front faces here (clockwise).
/// Texture coordinates are kept: v = 0 is the bottom row of the picture, as the engine counts.
/// </para>
/// <para>
/// A model that cannot be read (missing file, unreadable number, a corner that refers to a vertex that does not
/// exist, a line or file beyond the limits of <see cref="ObjLoadOptions"/>, no faces at all) is not built: the
/// result carries the reason, which is also logged as an error. Missing or unreadable libraries and textures only
/// leave plain materials (warnings). Files the model names are read through an <see cref="IModelFileSource"/>;
/// from a path that is the model's folder, which follows no name that leads outside it.
/// </para>
/// </summary>
public static class ObjLoader
{
    /// <summary>Loads the model at <paramref name="path"/> with the libraries and textures next to it.</summary>
    public static ObjLoadResult Load(string path, ObjLoadOptions? options = null)
    {
        options ??= ObjLoadOptions.Default;
        string label = path;
        try
        {
            string full = Path.GetFullPath(path);
            label = Path.GetFileName(full);
            var info = new FileInfo(full);
            if (!info.Exists) return Fail($"{path}: the file does not exist", new List<string>());
            if (!FileKinds.IsRegular(full, out string kind)) return Fail($"{label}: the model {kind}", new List<string>());
            if (info.Length > options.maxFileChars * 4) return Fail($"{label}: the file is larger than {Tokens.Size(options.maxFileChars)}", new List<string>());
            string name = Path.GetFileNameWithoutExtension(full);
            var folder = new ModelFolder(Path.GetDirectoryName(full)!, Math.Max(options.maxTextureBytes, options.maxMaterialFileChars * 4));
            var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Load(stream, name, folder, options, label);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"{label}: {e.Message}", new List<string>());
        }
    }

    /// <summary>
    /// Loads a model from its text. <paramref name="files"/> supplies the material libraries and textures it names;
    /// without it the model is built with plain materials. The stream is read to its end and closed.
    /// </summary>
    public static ObjLoadResult Load(Stream text, string modelName, IModelFileSource? files = null, ObjLoadOptions? options = null)
        => Load(text, modelName, files, options ?? ObjLoadOptions.Default, modelName + ".obj");

    private static ObjLoadResult Load(Stream text, string modelName, IModelFileSource? files, ObjLoadOptions options, string label)
    {
        var warnings = new List<string>();
        ObjMaterials? materials = null;
        try
        {
            var reader = new ObjReader(label, options, warnings);
            using (text) reader.Read(text);
            if (reader.TriangleCount == 0) return Fail($"{label}: the model has no faces", warnings);
            materials = new ObjMaterials(label, files, options, warnings);
            foreach (string library in reader.Libraries) materials.ReadLibrary(library);
            materials.MakeAll(reader.Parts);
            GameObject model = Build(modelName, reader, materials, out int vertices);
            Report(warnings);
            return ObjLoadResult.Built(model, warnings, vertices, reader.TriangleCount);
        }
        catch (ModelFormatException e)
        {
            materials?.ReturnBudget();
            return Fail(e.Message, warnings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException or InsufficientExecutionStackException)
        {
            materials?.ReturnBudget();
            return Fail($"{label}: {(e is OutOfMemoryException ? "the model is too large to load" : e.Message)}", warnings);
        }
    }

    private static ObjLoadResult Fail(string error, List<string> warnings)
    {
        Log.Error("model not loaded: " + error);
        return ObjLoadResult.Failed(error, warnings);
    }

    private static void Report(List<string> warnings)
    {
        for (int i = 0; i < warnings.Count && i < 20; i++) Log.Warning(warnings[i]);
        if (warnings.Count > 20) Log.Warning($"... and {warnings.Count - 20} more notes on the model");
    }

    private static GameObject Build(string modelName, ObjReader r, ObjMaterials materials, out int vertices)
    {
        vertices = 0;
        using (SceneGraph.BeginBatch())
        {
            var root = new GameObject(string.IsNullOrWhiteSpace(modelName) ? "model" : modelName);
            foreach (ObjPart part in r.Parts)
            {
                if (part.TriangleCount == 0) continue;
                var runs = part.Runs.Where(run => run.Corners.Count > 0).ToList();
                Mesh mesh = Assemble(part.Name, runs, r);
                vertices += mesh.vertexCount;
                var child = new GameObject(part.Name, root.transform);
                child.AddComponent<MeshFilter>().sharedMesh = mesh;
                var renderer = child.AddComponent<MeshRenderer>();
                var mats = new Material[runs.Count];
                for (int i = 0; i < runs.Count; i++) mats[i] = materials.For(runs[i].Material);
                renderer.materials = mats;
            }
            return root;
        }
    }

    /// <summary>
    /// One part's mesh: a vertex for every distinct corner (position, texture coordinate, normal, sharing key), one
    /// sub-mesh per material. Corners without a normal get one from the faces that share them.
    /// </summary>
    private static Mesh Assemble(string name, List<ObjRun> runs, ObjReader r)
    {
        int corners = runs.Sum(run => run.Corners.Count);
        var map = new Dictionary<ObjCorner, int>(Math.Min(corners, 1 << 20));
        var pos = new List<Vector3>(Math.Min(corners, 1 << 20));
        var nor = new List<Vector3>(pos.Capacity);
        var uv = new List<Vector2>(pos.Capacity);
        List<Color>? col = r.Colors is null ? null : new List<Color>(pos.Capacity);
        bool missingNormals = false;
        var subs = new int[runs.Count][];
        for (int s = 0; s < runs.Count; s++)
        {
            List<ObjCorner> list = runs[s].Corners;
            int[] idx = new int[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                ObjCorner c = list[i];
                if (!map.TryGetValue(c, out int at))
                {
                    at = pos.Count;
                    map.Add(c, at);
                    pos.Add(r.Positions[c.V]);
                    Vector3 n = c.N >= 0 ? r.Normals[c.N] : Vector3.Zero;
                    missingNormals |= n == Vector3.Zero;
                    nor.Add(n);
                    uv.Add(c.T >= 0 ? r.Uvs[c.T] : Vector2.Zero);
                    col?.Add(r.Colors![c.V]);
                }
                idx[i] = at;
            }
            subs[s] = idx;
        }

        Vector3[] normals = nor.ToArray();
        if (missingNormals) FillNormals(normals, pos, subs);

        var mesh = new Mesh { name = name };
        mesh.vertices = pos.ToArray();
        mesh.normals = normals;
        mesh.uv = uv.ToArray();
        if (col is not null) mesh.colors = col.ToArray();
        mesh.subMeshCount = subs.Length;
        for (int s = 0; s < subs.Length; s++) mesh.SetTriangles(subs[s], s);
        return mesh;
    }

    /// <summary>Area-weighted face normals for the vertices the file gave none (or a zero one).</summary>
    private static void FillNormals(Vector3[] normals, List<Vector3> pos, int[][] subs)
    {
        var need = new bool[normals.Length];
        for (int i = 0; i < normals.Length; i++) need[i] = normals[i] == Vector3.Zero;
        foreach (int[] tris in subs)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if (!need[a] && !need[b] && !need[c]) continue;
                Vector3 f = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
                if (need[a]) normals[a] += f;
                if (need[b]) normals[b] += f;
                if (need[c]) normals[c] += f;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            if (!need[i]) continue;
            float l = normals[i].Length();
            normals[i] = l > 1e-20f ? normals[i] / l : Vector3.UnitY;
        }
    }
}
