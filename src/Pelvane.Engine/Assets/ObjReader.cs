using System.Numerics;

namespace Pelvane.Engine.Assets;

/// <summary>
/// Reads the statements of a Wavefront OBJ text into positions, texture coordinates, normals and parts. Positions and
/// normals are mirrored on X on the way in (see <see cref="ObjLoader"/>), and every triangle's corners are stored in
/// the reverse order, so faces that were front faces in the file stay front faces here. Anything the file gets
/// wrong (an unreadable number, a corner that refers to a vertex that does not exist, a limit passed) stops the read
/// with the file name and line.
/// </summary>
internal sealed class ObjReader
{
    // Statements of the format that describe nothing this loader draws (points, lines, free-form surfaces, display
    // hints); they are passed over quietly.
    private static readonly HashSet<string> Quiet = new(StringComparer.Ordinal)
    {
        "l", "p", "vp", "mg", "cstype", "deg", "bmat", "step", "curv", "curv2", "surf", "parm", "trim", "hole", "scrv",
        "sp", "end", "con", "lod", "shadow_obj", "trace_obj", "ctech", "stech", "bevel", "c_interp", "d_interp", "maplib",
        "usemap", "call", "csh",
    };

    private readonly ObjLoadOptions _limits;
    private readonly string _file;
    private readonly List<string> _warnings;
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly List<ObjCorner> _polygon = new();
    private ObjPart? _part;
    private string? _material;
    private int _smoothing;
    private int _faces;
    private int _triangles;
    private int _degenerate;
    private int _lineNumber;

    public ObjReader(string file, ObjLoadOptions limits, List<string> warnings)
    {
        _file = file;
        _limits = limits;
        _warnings = warnings;
    }

    public List<Vector3> Positions { get; } = new();

    /// <summary>Vertex colours, one per position, once any position line carried a colour; else null.</summary>
    public List<Color>? Colors { get; private set; }

    public List<Vector2> Uvs { get; } = new();

    public List<Vector3> Normals { get; } = new();

    /// <summary>The parts in the order of their "o" and "g" statements, one per statement that has faces after it.</summary>
    public List<ObjPart> Parts { get; } = new();

    /// <summary>The material libraries named by "mtllib", in order, each once.</summary>
    public List<string> Libraries { get; } = new();

    /// <summary>Whether any face asked for a material ("usemtl").</summary>
    public bool UsesMaterials { get; private set; }

    public int TriangleCount => _triangles;

    public void Read(Stream stream)
    {
        using var lines = new TextLines(stream, _file, _limits.maxLineChars, _limits.maxFileChars);
        while (lines.Next(out ReadOnlySpan<char> line))
        {
            _lineNumber = lines.LineNumber;
            Statement(line);
        }
        if (_degenerate > 0) _warnings.Add($"{_file}: {_degenerate} triangles without area were left out");
        foreach (string word in _unknown) _warnings.Add($"{_file}: statements \"{word}\" are not understood and were passed over");
    }

    private ModelFormatException Fault(string what) => new($"{_file}: line {_lineNumber}: {what}");

    private void Statement(ReadOnlySpan<char> line)
    {
        ReadOnlySpan<char> rest = line;
        ReadOnlySpan<char> keyword = Tokens.Next(ref rest);
        if (keyword.Length == 0 || keyword[0] == '#') return;
        switch (keyword)
        {
            case "v":
                Position(Numbers(rest));
                return;
            case "vt":
                TextureCoordinate(Numbers(rest));
                return;
            case "vn":
                Normal(Numbers(rest));
                return;
            case "f":
            case "fo":
                Face(Numbers(rest));
                return;
            case "o":
            case "g":
                BeginPart(Tokens.TrimBlanks(rest));
                return;
            case "usemtl":
            {
                ReadOnlySpan<char> name = Tokens.TrimBlanks(rest);
                _material = name.Length == 0 ? null : name.ToString();
                UsesMaterials |= _material is not null;
                return;
            }
            case "mtllib":
            {
                string library = Tokens.TrimBlanks(rest).ToString();
                if (library.Length > 0 && !Libraries.Contains(library) && Libraries.Count < 64) Libraries.Add(library);
                return;
            }
            case "s":
            {
                ReadOnlySpan<char> word = Tokens.Next(ref rest);
                _smoothing = word is "off" || !Tokens.Int(word, out int group) || group < 0 ? 0 : group;
                return;
            }
        }
        string k = keyword.Length <= 24 ? keyword.ToString() : Tokens.Show(keyword);
        if (!Quiet.Contains(k) && _unknown.Count < 16) _unknown.Add(k);
    }

    /// <summary>The rest of a numeric statement, without a trailing "#" comment.</summary>
    private static ReadOnlySpan<char> Numbers(ReadOnlySpan<char> rest)
    {
        int hash = rest.IndexOf('#');
        return hash >= 0 ? rest[..hash] : rest;
    }

    private float Coordinate(ReadOnlySpan<char> word, string what)
    {
        if (!Tokens.Float(word, out float f)) throw Fault($"{what} \"{Tokens.Show(word)}\" is not a number");
        if (MathF.Abs(f) > _limits.maxCoordinate) throw Fault($"{what} {Tokens.Show(word)} is out of range");
        return f;
    }

    private void Position(ReadOnlySpan<char> rest)
    {
        if (Positions.Count >= _limits.maxVertices) throw Fault($"more than {_limits.maxVertices} positions");
        Span<float> n = stackalloc float[7];
        int count = 0;
        while (true)
        {
            ReadOnlySpan<char> word = Tokens.Next(ref rest);
            if (word.Length == 0) break;
            if (count == 7) throw Fault("a position with more than seven numbers");
            n[count] = Coordinate(word, "position");
            count++;
        }
        if (count < 3) throw Fault("a position needs three numbers");
        // Right-handed file → left-handed world: mirror X.
        Positions.Add(new Vector3(-n[0], n[1], n[2]));
        if (count >= 6)
        {
            if (Colors is null)
            {
                Colors = new List<Color>(Math.Max(16, Positions.Count * 2));
                for (int i = 0; i < Positions.Count - 1; i++) Colors.Add(Color.white);
            }
            float r = n[3], g = n[4], b = n[5];
            float scale = r > 1f || g > 1f || b > 1f ? 1f / 255f : 1f; // some tools write 0..255
            Colors.Add(new Color(Math.Clamp(r * scale, 0f, 1f), Math.Clamp(g * scale, 0f, 1f), Math.Clamp(b * scale, 0f, 1f), 1f));
        }
        else
        {
            Colors?.Add(Color.white);
        }
    }

    private void TextureCoordinate(ReadOnlySpan<char> rest)
    {
        if (Uvs.Count >= _limits.maxVertices) throw Fault($"more than {_limits.maxVertices} texture coordinates");
        ReadOnlySpan<char> u = Tokens.Next(ref rest), v = Tokens.Next(ref rest);
        if (u.Length == 0) throw Fault("a texture coordinate needs a number");
        Uvs.Add(new Vector2(Coordinate(u, "texture coordinate"), v.Length == 0 ? 0f : Coordinate(v, "texture coordinate")));
    }

    private void Normal(ReadOnlySpan<char> rest)
    {
        if (Normals.Count >= _limits.maxVertices) throw Fault($"more than {_limits.maxVertices} normals");
        ReadOnlySpan<char> x = Tokens.Next(ref rest), y = Tokens.Next(ref rest), z = Tokens.Next(ref rest);
        if (z.Length == 0) throw Fault("a normal needs three numbers");
        var n = new Vector3(-Coordinate(x, "normal"), Coordinate(y, "normal"), Coordinate(z, "normal"));
        float l = n.Length();
        Normals.Add(l > 1e-12f ? n / l : Vector3.Zero);
    }

    /// <summary>
    /// An "o" or "g" statement: the faces after it are a part of their own, even where an earlier part had the same
    /// name. Names are roles in the game's models (two gutter zones, two crates are both called so), so parts are
    /// never merged by name. A part that got no faces before the next statement is replaced, not kept: a run of
    /// empty statements costs nothing and does not count against the part limit.
    /// </summary>
    private void BeginPart(ReadOnlySpan<char> name)
    {
        string n = name.Length == 0 ? "default" : name.Length > 200 ? name[..200].ToString() : name.ToString();
        if (_part is { TriangleCount: 0 } && Parts.Count > 0 && ReferenceEquals(Parts[^1], _part))
        {
            _part = Parts[^1] = new ObjPart(n);
            return;
        }
        if (Parts.Count >= _limits.maxParts) throw Fault($"more than {_limits.maxParts} parts");
        _part = new ObjPart(n);
        Parts.Add(_part);
    }

    private void Face(ReadOnlySpan<char> rest)
    {
        _polygon.Clear();
        _faces++;
        while (true)
        {
            ReadOnlySpan<char> word = Tokens.Next(ref rest);
            if (word.Length == 0) break;
            _polygon.Add(Corner(word));
        }
        if (_polygon.Count < 3) throw Fault("a face needs at least three corners");
        if (_part is null) BeginPart("");
        ObjPart part = _part!;
        ObjRun run = part.Run(_material);
        ObjCorner c0 = _polygon[0];
        for (int i = 1; i + 1 < _polygon.Count; i++)
        {
            ObjCorner c1 = _polygon[i], c2 = _polygon[i + 1];
            Vector3 p0 = Positions[c0.V];
            Vector3 cross = Vector3.Cross(Positions[c1.V] - p0, Positions[c2.V] - p0);
            if (!(cross.LengthSquared() > 1e-18f))
            {
                _degenerate++;
                continue;
            }
            if (_triangles >= _limits.maxTriangles) throw Fault($"more than {_limits.maxTriangles} triangles");
            // The mirror turned the winding over; reverse it back.
            run.Corners.Add(c0);
            run.Corners.Add(c2);
            run.Corners.Add(c1);
            part.TriangleCount++;
            _triangles++;
        }
    }

    private ObjCorner Corner(ReadOnlySpan<char> word)
    {
        int slash1 = word.IndexOf('/');
        ReadOnlySpan<char> a = slash1 < 0 ? word : word[..slash1];
        ReadOnlySpan<char> b = default, c = default;
        if (slash1 >= 0)
        {
            ReadOnlySpan<char> after = word[(slash1 + 1)..];
            int slash2 = after.IndexOf('/');
            b = slash2 < 0 ? after : after[..slash2];
            if (slash2 >= 0)
            {
                c = after[(slash2 + 1)..];
                if (c.IndexOf('/') >= 0) throw Fault($"the corner \"{Tokens.Show(word)}\" has too many parts");
            }
        }
        int v = Index(a, Positions.Count, "position", word);
        int t = b.Length == 0 ? -1 : Index(b, Uvs.Count, "texture coordinate", word);
        int n = c.Length == 0 ? -1 : Index(c, Normals.Count, "normal", word);
        int s = n >= 0 ? 0 : _smoothing > 0 ? _smoothing : -_faces;
        return new ObjCorner(v, t, n, s);
    }

    /// <summary>A 1-based number, or a negative one counting back from the last defined; 0-based on return.</summary>
    private int Index(ReadOnlySpan<char> text, int defined, string what, ReadOnlySpan<char> corner)
    {
        if (!Tokens.Int(text, out int i)) throw Fault($"the corner \"{Tokens.Show(corner)}\" has an unreadable {what} number");
        int at = i > 0 ? i - 1 : i < 0 ? defined + i : -1;
        if (i == 0 || at < 0 || at >= defined)
            throw Fault($"the corner \"{Tokens.Show(corner)}\" refers to {what} {i}, but {defined} are defined so far");
        return at;
    }
}
