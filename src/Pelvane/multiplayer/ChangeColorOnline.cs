using Pelvane.Engine;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Multiplayer;

/// <summary>
/// One painted part of a car in a room: the owner's paint ("_Color") and the glow that follows the head lamps
/// ("_EmissionColor") reach every copy. The calls arrive on the car's <see cref="TuneSetterOnline"/>, which hands
/// them to each painted part.
/// </summary>
public sealed class ChangeColorOnline : Behaviour
{
    public Color normalcolor;
    public Color noremicolor;
    public Renderer? rd;
    public NetworkView? view;

    /// <summary>Which material of the renderer is the paint.</summary>
    public int paintIndex;

    /// <summary>The paint this part sent last, "#RRGGBB"; empty for the factory paint.</summary>
    public string changedcolorcode = "";

    private bool _started;

    private bool IsMine => view is null || view.IsMine;

    protected override void Start() => StartUp();

    /// <summary>Takes the part's renderer and built glow; the owner's copy sends the stored paint. Runs once.</summary>
    public void StartUp()
    {
        if (_started) return;
        _started = true;
        view ??= GetComponentInParent<NetworkView>();
        var built = GetComponent<ChangeColor>();
        if (built is not null)
        {
            normalcolor = built.normalcolor;
            paintIndex = built.paintIndex;
            rd ??= built.rd;
        }
        rd ??= GetComponent<Renderer>();
        if (Paint is { } m)
        {
            noremicolor = m.GetColor("_EmissionColor");
            Log.Info("emi:" + noremicolor);
        }
        if (!IsMine) return;
        string record = ProgressStore.GetString(StoreKeys.CarLookBase + ProgressStore.GetInt(StoreKeys.ChosenCar));
        if (PaintCode.TailOf(record) is { } tail && PaintCode.TryParse(tail, out _))
        {
            changedcolorcode = tail;
            SendColor();
        }
    }

    /// <summary>Sends the paint again (for a new copy); the factory paint sends nothing.</summary>
    public void SendColor()
    {
        if (changedcolorcode.Length > 0) view?.RPC(RoomCallNames.SetColor, changedcolorcode);
    }

    /// <summary>"#RRGGBB" paints the part; anything else changes nothing.</summary>
    public void SetColor(string code)
    {
        if (PaintCode.TryParse(code, out Color color) && Paint is { } m) m.SetColor("_Color", color);
    }

    /// <summary>Switches the glow: on the owner's copy for everyone, on another's copy for this client only.</summary>
    public void SetEmmison(int x)
    {
        if (view is not null && view.IsMine) view.RPC(RoomCallNames.SetEmmisionNet, x);
        else SetEmmisionNet(x);
    }

    /// <summary>x ≠ 0: the built glow; 0: none.</summary>
    public void SetEmmisionNet(int x)
    {
        if (Paint is { } m) m.SetColor("_EmissionColor", x != 0 ? noremicolor : new Color(0f, 0f, 0f, 1f));
    }

    private Material? Paint => ChangeColor.PaintOf(rd, paintIndex);
}
