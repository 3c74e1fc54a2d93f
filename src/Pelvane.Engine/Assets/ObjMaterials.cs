namespace Pelvane.Engine.Assets;

/// <summary>
/// The materials of one model load: read from its material libraries, made into engine materials once per name,
/// with their textures read once per file. Names the libraries do not define get the plain white material.
/// </summary>
internal sealed class ObjMaterials
{
    private readonly IModelFileSource? _files;
    private readonly ObjLoadOptions _limits;
    private readonly List<string> _warnings;
    private readonly string _model;
    private readonly Dictionary<string, MtlMaterial> _defined = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private Material? _plain;
    private long _decoded, _fromBudget;

    public ObjMaterials(string model, IModelFileSource? files, ObjLoadOptions limits, List<string> warnings)
    {
        _model = model;
        _files = files;
        _limits = limits;
        _warnings = warnings;
    }

    public int LibraryCount { get; private set; }

    /// <summary>Reads a library the model names; a missing or unreadable one is a warning (its materials stay plain).</summary>
    public void ReadLibrary(string reference)
    {
        if (_files is null)
        {
            _warnings.Add($"{_model}: the material library \"{Tokens.Show(reference)}\" is not read: the model came without its folder");
            return;
        }
        if (!Open(reference, "", "material library", out Stream? stream, out string found)) return;
        using (stream)
        {
            try
            {
                int slash = found.Replace('\\', '/').LastIndexOf('/');
                MtlReader.Read(stream, found, slash > 0 ? found[..slash] : "", _defined, _limits);
                LibraryCount++;
            }
            catch (ModelFormatException e)
            {
                _warnings.Add(e.Message + "; the library's materials are drawn plain");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _warnings.Add($"{found}: {e.Message}; the library's materials are drawn plain");
            }
        }
    }

    /// <summary>
    /// Makes the materials of every part before any object is built, so a model whose textures are over their
    /// budget is refused with nothing half-made.
    /// </summary>
    public void MakeAll(IEnumerable<ObjPart> parts)
    {
        foreach (ObjPart part in parts)
            foreach (ObjRun run in part.Runs)
                if (run.Corners.Count > 0) For(run.Material);
    }

    /// <summary>Gives back to the shared budget what this load took (the load failed).</summary>
    public void ReturnBudget()
    {
        _limits.textureBudget?.Give(_fromBudget);
        _fromBudget = 0;
    }

    /// <summary>The material for a "usemtl" name (null: faces before any "usemtl").</summary>
    public Material For(string? name)
    {
        if (name is null) return Plain;
        if (_made.TryGetValue(name, out Material? m)) return m;
        if (!_defined.TryGetValue(name, out MtlMaterial? def))
        {
            if (LibraryCount > 0 && _missing.Add(name) && _missing.Count <= 20)
                _warnings.Add($"{_model}: the material \"{Tokens.Show(name)}\" is not in its library; drawn plain");
            return Plain;
        }
        m = Make(def);
        _made[name] = m;
        return m;
    }

    private Material Plain => _plain ??= new Material { name = "default", color = Color.white };

    private Material Make(MtlMaterial def)
    {
        var m = new Material { name = def.Name };
        Color kd = def.Diffuse ?? Color.white;
        float alpha = def.Dissolve ?? (def.Transparency is float tr ? 1f - tr : 1f);
        if (alpha <= 0.001f)
        {
            // Some exporters write "Tr 1" or "d 0" for an opaque surface; an invisible one is never what was meant.
            _warnings.Add($"{_model}: the material \"{Tokens.Show(def.Name)}\" is marked fully transparent; drawn opaque");
            alpha = 1f;
        }
        m.color = new Color(kd.r, kd.g, kd.b, alpha);
        if (alpha < 0.999f)
        {
            m.blendMode = 1;
            m.renderQueue = 3000;
        }
        if (def.Specular is Color ks)
        {
            float strength = MathF.Max(ks.r, MathF.Max(ks.g, ks.b));
            m.SetFloat("_Glossiness", Math.Clamp(strength * MathF.Sqrt(Math.Clamp((def.Shininess ?? 100f) / 1000f, 0f, 1f)), 0f, 1f));
        }
        else if (def.Shininess is float ns)
        {
            m.SetFloat("_Glossiness", MathF.Sqrt(Math.Clamp(ns / 1000f, 0f, 1f)));
        }
        if (def.Emissive is Color ke && ke.r + ke.g + ke.b > 0f) m.SetColor("_EmissionColor", ke);
        if (def.DiffuseMap is { } map && Texture(map, def.Folder) is { } tex)
        {
            m.mainTexture = tex;
            // A cut-out surface (leaves, fences): its alpha map is normally the same picture's alpha.
            if (def.AlphaMap is not null && alpha >= 0.999f) m.blendMode = 3;
        }
        if (def.EmissiveMap is { } glow && Texture(glow, def.Folder) is { } glowTex)
        {
            m.SetTexture("_EmissionMap", glowTex);
            if (def.Emissive is null) m.SetColor("_EmissionColor", Color.white);
        }
        return m;
    }

    private Texture2D? Texture(string reference, string folder)
    {
        string key = folder + "|" + reference;
        if (_textures.TryGetValue(key, out Texture2D? known)) return known;
        Texture2D? t = null;
        if (_textures.Count >= _limits.maxTextures)
        {
            _warnings.Add($"{_model}: more than {_limits.maxTextures} textures; \"{Tokens.Show(reference)}\" is left out");
        }
        else if (_files is not null && Open(reference, folder, "texture", out Stream? stream, out string found))
        {
            using (stream)
            {
                byte[]? data = TextureFiles.ReadBounded(stream, _limits.maxTextureBytes);
                if (data is null) _warnings.Add($"{_model}: the texture \"{Tokens.Show(found)}\" is larger than {Tokens.Size(_limits.maxTextureBytes)}");
                else
                {
                    // A picture too large on its own is refused by the decoder below, and costs nothing.
                    long decoded = TextureFiles.DecodedBytes(data) ?? 0;
                    if (decoded / 4 <= _limits.maxTexturePixels) Charge(found, decoded);
                    t = TextureFiles.Decode(data, Path.GetFileNameWithoutExtension(found.Replace('\\', '/')), _limits.maxTexturePixels, out string why);
                    if (t is null) _warnings.Add($"{_model}: the texture \"{Tokens.Show(found)}\": {why}");
                }
            }
        }
        _textures[key] = t;
        return t;
    }

    /// <summary>
    /// Counts a texture's decoded size against the model's limit and the shared budget before it is decoded; past
    /// either, the model is refused with the texture's name and the limit.
    /// </summary>
    private void Charge(string texture, long bytes)
    {
        if (_decoded + bytes > _limits.maxDecodedTextureBytes)
            throw new ModelFormatException($"{_model}: the texture \"{Tokens.Show(texture)}\" brings the model's textures past {Tokens.Size(_limits.maxDecodedTextureBytes)} once decoded, more than a model may use");
        if (_limits.textureBudget is { } shared)
        {
            if (!shared.TryTake(bytes))
                throw new ModelFormatException($"{_model}: the texture \"{Tokens.Show(texture)}\" does not fit in what is left of the {Tokens.Size(shared.bytes)} the scene's models may use for textures ({Tokens.Size(shared.used)} taken)");
            _fromBudget += bytes;
        }
        _decoded += bytes;
    }

    /// <summary>
    /// Opens a file the model names: first in the folder of the library that names it, then next to the model. A name
    /// that points outside the model's folder (an absolute path, "..", an address) is not followed, which is logged
    /// as an error; a file of the same name next to the model is used instead, as exporters often write the full
    /// path of the author's own disk.
    /// </summary>
    private bool Open(string reference, string folder, string what, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Stream? stream, out string found)
    {
        stream = null;
        found = reference;
        if (folder.Length > 0 && ModelFolder.IsPlainRelative(reference, out _) && _files!.TryOpen(folder + "/" + reference, out stream, out _))
        {
            found = folder + "/" + reference;
            return true;
        }
        if (_files!.TryOpen(reference, out stream, out string error)) return true;
        if (!ModelFolder.IsPlainRelative(reference, out _))
        {
            string refused = $"{_model}: the {what} path \"{Tokens.Show(reference)}\" points outside the model's folder and is not followed";
            Log.Error(refused);
            _warnings.Add(refused);
            string bare = reference.Replace('\\', '/');
            bare = bare[(bare.LastIndexOf('/') + 1)..];
            if (bare.Length > 0 && bare != reference && ModelFolder.IsPlainRelative(bare, out _) && _files.TryOpen(bare, out stream, out _))
            {
                found = bare;
                return true;
            }
            return false;
        }
        _warnings.Add($"{_model}: the {what} {error}");
        return false;
    }
}
