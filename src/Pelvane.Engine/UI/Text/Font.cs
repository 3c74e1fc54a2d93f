namespace Pelvane.Engine.UI;

/// <summary>
/// A family of faces: a regular one, a bold one (or a drawn-twice fake bold when there is none), and whether
/// it is monospaced. <see cref="Default"/> is M+ 1 (Latin and Japanese) and <see cref="Monospace"/> is
/// M+ 1 Code, both bundled with the desktop backend under Fonts/.
/// </summary>
public sealed class Font
{
    private static Font? _default, _mono;
    private static readonly object Gate = new();

    public Font(string name, FontFace regular, FontFace? bold = null, bool monospace = false)
    {
        this.name = name;
        this.regular = regular;
        this.bold = bold;
        this.monospace = monospace;
    }

    public string name { get; }
    public FontFace regular { get; }
    public FontFace? bold { get; }
    public bool monospace { get; }

    /// <summary>The face for a weight.</summary>
    public FontFace Face(bool wantBold) => wantBold && bold is not null ? bold : regular;

    /// <summary>True when bold is asked for but the family has no bold face (the renderer thickens the strokes).</summary>
    public bool FakeBold(bool wantBold) => wantBold && bold is null;

    /// <summary>Where the bundled fonts are looked for: Fonts/ beside the program.</summary>
    public static string FontsDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>M+ 1 Regular and Bold: the game's text face.</summary>
    public static Font Default
    {
        get
        {
            if (_default is not null) return _default;
            lock (Gate)
            {
                return _default ??= new Font("M+ 1",
                    LoadOrFallback("Mplus1-Regular.otf", false),
                    LoadOrFallback("Mplus1-Bold.otf", false));
            }
        }
    }

    /// <summary>M+ 1 Code: monospaced, for text editing.</summary>
    public static Font Monospace
    {
        get
        {
            if (_mono is not null) return _mono;
            lock (Gate)
            {
                return _mono ??= new Font("M+ 1 Code", LoadOrFallback("Mplus1Code-Regular.otf", true), null, true);
            }
        }
    }

    private static FontFace LoadOrFallback(string file, bool mono)
    {
        string path = Path.Combine(FontsDirectory, file);
        if (File.Exists(path) && FontFace.Load(path, mono) is { } f) return f;
        return FontFace.Fallback(Path.GetFileNameWithoutExtension(file), mono);
    }

    /// <summary>Reads the default fonts now (off the first frame's path, e.g. on a worker thread at start-up).</summary>
    public static void Preload()
    {
        _ = Default;
        _ = Monospace;
    }

    public override string ToString() => name;
}
