using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// The picture on a number plate: white with a green frame, the small number on the top row, the kana at the
/// bottom left and the number large beside it. Redrawn whenever one of its three texts changes; the picture
/// has one fixed size whatever is typed. Lit a little from within, as by a plate lamp.
/// </summary>
[ExecutionOrder(60)]
public sealed class PlateFace : Behaviour
{
    public const int Width = 256, Height = 128;

    public static readonly Color Paper = new(0.96f, 0.96f, 0.94f);
    public static readonly Color Ink = new(0.05f, 0.32f, 0.16f);

    public PlateText? num, hira, subNum;
    public Renderer? rd;

    private Texture2D? _picture;
    private (int, int, int) _drawn = (-2, -2, -2);

    /// <summary>The plate's picture (made on first use).</summary>
    public Texture2D Picture => _picture ??= new Texture2D(Width, Height) { name = "plate", wrapMode = TextureWrapMode.Clamp };

    /// <summary>How many times the picture was drawn.</summary>
    public int draws { get; private set; }

    protected override void Awake()
    {
        rd ??= GetComponent<Renderer>();
        if (rd is null) return;
        var m = new Material { name = "plate", color = Color.white, mainTexture = Picture };
        m.SetTexture("_EmissionMap", Picture);
        m.SetColor("_EmissionColor", new Color(0.35f, 0.35f, 0.35f));
        m.SetFloat("_Glossiness", 0.4f);
        rd.material = m;
        Redraw();
    }

    protected override void LateUpdate()
    {
        if (Signature() != _drawn) Redraw();
    }

    public void Redraw()
    {
        _drawn = Signature();
        Texture2D t = Picture;
        byte[] px = t.RawPixels;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                bool frame = x < 6 || y < 6 || x >= Width - 6 || y >= Height - 6
                    || ((x is >= 10 and < 12 || x is >= Width - 12 and < Width - 10) && y >= 10 && y < Height - 10)
                    || ((y is >= 10 and < 12 || y is >= Height - 12 and < Height - 10) && x >= 10 && x < Width - 10);
                Color c = frame ? Ink : Paper;
                int i = (y * Width + x) * 4;
                px[i] = (byte)(c.r * 255f);
                px[i + 1] = (byte)(c.g * 255f);
                px[i + 2] = (byte)(c.b * 255f);
                px[i + 3] = 255;
            }
        TextTexture.Draw(t, subNum?.text ?? "", 72, 16, 112, 34, Ink);
        TextTexture.Draw(t, hira?.text ?? "", 16, 62, 40, 42, Ink);
        TextTexture.Draw(t, num?.text ?? "", 58, 50, 186, 68, Ink);
        t.Apply();
        draws++;
    }

    private (int, int, int) Signature() => (num?.version ?? -1, hira?.version ?? -1, subNum?.version ?? -1);
}
