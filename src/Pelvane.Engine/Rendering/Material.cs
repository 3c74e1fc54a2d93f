namespace Pelvane.Engine;

/// <summary>
/// How a surface is drawn: a shader and named properties. The lit shader reads "_Color" (tint), "_MainTex"
/// (texture), "_EmissionColor" (glow, may exceed 1 for bloom), "_EmissionMap", "_Glossiness" (0..1) and
/// "_Mode" (0 opaque, 1 alpha blended, 2 additive, 3 alpha tested). Other named values (a game's "_Blend") are
/// kept for the components that read them.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();

    public Material(string shader = Shaders.Lit)
    {
        this.shader = shader;
        _colors["_Color"] = Color.white;
        _colors["_EmissionColor"] = Color.black;
        _floats[BlendModeProperty] = 0f;
        _floats["_Glossiness"] = 0.2f;
    }

    public Material(Material other)
    {
        shader = other.shader;
        name = other.name;
        doubleSided = other.doubleSided;
        renderQueue = other.renderQueue;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
    }

    private string _shader = Shaders.Lit;
    private bool _doubleSided;
    private int _renderQueue = 2000;

    /// <summary>Bumped on every change of a property, the shader, sidedness or queue (the renderer re-reads it).</summary>
    internal int version;

    /// <summary>Renderer's cached data (a small id and a content signature); opaque to the engine.</summary>
    internal int rendererId;
    internal string? rendererSignature;
    internal int rendererSignatureVersion = -1;

    internal Dictionary<string, Color> ColorProperties => _colors;
    internal Dictionary<string, float> FloatProperties => _floats;
    internal Dictionary<string, Texture2D?> TextureProperties => _textures;

    public string name { get; set; } = "Material";

    /// <summary>One of <see cref="Shaders"/>.</summary>
    public string shader
    {
        get => _shader;
        set { _shader = value; version++; }
    }

    /// <summary>Draw both faces.</summary>
    public bool doubleSided
    {
        get => _doubleSided;
        set { if (_doubleSided != value) { _doubleSided = value; version++; } }
    }

    /// <summary>Draw order among transparent materials: larger draws later.</summary>
    public int renderQueue
    {
        get => _renderQueue;
        set { if (_renderQueue != value) { _renderQueue = value; version++; } }
    }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Where the blend mode is kept.</summary>
    public const string BlendModeProperty = "_Mode";

    /// <summary>0 opaque, 1 alpha blended, 2 additive, 3 alpha tested.</summary>
    public int blendMode
    {
        get => (int)GetFloat(BlendModeProperty);
        set => SetFloat(BlendModeProperty, value);
    }

    public bool IsTransparent => blendMode is 1 or 2;

    public bool HasProperty(string property) => _colors.ContainsKey(property) || _floats.ContainsKey(property) || _textures.ContainsKey(property);

    public Color GetColor(string property) => _colors.TryGetValue(property, out Color c) ? c : Color.black;

    public void SetColor(string property, Color value)
    {
        if (_colors.TryGetValue(property, out Color old) && old == value) return;
        _colors[property] = value;
        version++;
    }

    public float GetFloat(string property) => _floats.TryGetValue(property, out float f) ? f : 0f;

    public void SetFloat(string property, float value)
    {
        if (_floats.TryGetValue(property, out float old) && old == value) return;
        _floats[property] = value;
        version++;
    }

    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out Texture2D? t) ? t : null;

    public void SetTexture(string property, Texture2D? value)
    {
        if (_textures.TryGetValue(property, out Texture2D? old) && ReferenceEquals(old, value)) return;
        _textures[property] = value;
        version++;
    }

    /// <summary>Keywords are accepted for compatibility with material set-ups; emission is always on.</summary>
    public void EnableKeyword(string keyword) { }

    public void DisableKeyword(string keyword) { }
}
