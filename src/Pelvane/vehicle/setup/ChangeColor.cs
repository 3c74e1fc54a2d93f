using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// One painted part of a car's body: applies the stored paint to its paint material ("_Color") and switches the
/// part's glow ("_EmissionColor") with the head lights.
/// </summary>
public sealed class ChangeColor : Behaviour
{
    /// <summary>The factory colour (the paint screen's reset goes back to it).</summary>
    public Color normalcolor;
    public Color noremicolor;
    public bool garage;

    /// <summary>Keeps the built paint whatever the store says (the computer's car).</summary>
    public bool factoryLook;

    public Renderer? rd;

    /// <summary>Which material of the renderer is the paint.</summary>
    public int paintIndex;

    protected override void Awake()
    {
        rd ??= GetComponent<Renderer>();
        if (rd is not null && normalcolor == default) normalcolor = Paint?.color ?? Color.white;
    }

    protected override void Start() => StartUp();

    /// <summary>
    /// Takes the part's renderer and applies the stored paint of the chosen car. Runs on creation, and again when
    /// the car controller starts or the paint screen wants the stored paint back.
    /// </summary>
    public void StartUp()
    {
        rd ??= GetComponent<Renderer>();
        if (garage || factoryLook) return;
        int n = ProgressStore.GetInt(StoreKeys.ChosenCar);
        string? tail = PaintCode.TailOf(ProgressStore.GetString(StoreKeys.CarLookBase + n));
        if (tail is null) return;
        Log.Info(tail);
        if (PaintCode.TryParse(tail, out Color color)) SetColor(color);
    }

    public void SetColor(Color color)
    {
        if (Paint is { } m) m.SetColor("_Color", color);
    }

    /// <summary>Records the glow the part was built with.</summary>
    public void GetEmitColor()
    {
        if (Paint is not { } m) return;
        noremicolor = m.GetColor("_EmissionColor");
        Log.Info("emi:" + noremicolor);
    }

    /// <summary>x ≠ 0: the built glow; 0: none.</summary>
    public void SetEmmison(int x)
    {
        if (Paint is { } m) m.SetColor("_EmissionColor", x != 0 ? noremicolor : new Color(0f, 0f, 0f, 1f));
    }

    private Material? Paint => PaintOf(rd, paintIndex);

    /// <summary>The paint material of a painted part: <paramref name="rd"/>'s material <paramref name="index"/>, if it has one.</summary>
    public static Material? PaintOf(Renderer? rd, int index)
    {
        if (rd is null) return null;
        Material[] mats = rd.materials;
        return index >= 0 && index < mats.Length ? mats[index] : null;
    }
}
