using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Menus;

/// <summary>
/// The paint of the car on the stand: shows its stored paint, previews the picker's colour while the paint panel
/// is open, stores a paid colour (500 coins, at least) or the factory paint (free), and drops an unpaid preview
/// when the panel closes.
/// </summary>
public sealed class GarageColorSetter : Behaviour
{
    public bool changing;
    public ColorPicker? colorpicker;
    public TuneSetter? ts;
    public int car;
    public Color color = Color.white;
    public Garage? gg;

    private string Key => StoreKeys.CarLook(car);

    private IEnumerable<ChangeColor> Parts => ts?.changecolor?.Where(p => p is not null) ?? Enumerable.Empty<ChangeColor>();

    /// <summary>The factory colour of the whole car: that of its first painted part.</summary>
    private Color FactoryColour => Parts.FirstOrDefault()?.normalcolor ?? Color.white;

    protected override void Update()
    {
        if (changing) Preview();
    }

    /// <summary>Prepares the record of the car coming onto the stand and shows its stored paint.</summary>
    public void GCStart(int car, TuneSetter? ts)
    {
        this.car = car;
        this.ts = ts;
        string record = ProgressStore.GetString(Key);
        if (record.Length <= 6)
        {
            record = LookRecord.Prepared(record);
            Log.Info("gcs:" + record);
            ProgressStore.SetString(Key, record);
        }
        bool painted = LookRecord.TryPaint(record, out Color stored);
        foreach (ChangeColor part in Parts)
        {
            part.StartUp();
            if (painted) part.SetColor(stored);
        }
        if (painted)
        {
            color = stored;
            colorpicker?.SetColorWithoutNotify(stored);
        }
    }

    /// <summary>Every painted part takes the picker's colour.</summary>
    public void Preview()
    {
        if (colorpicker is null) return;
        Color picked = colorpicker.color;
        foreach (ChangeColor part in Parts) part.SetColor(picked);
    }

    /// <summary>Pays 500 coins (at least) and stores the picker's colour as the car's paint.</summary>
    public void Paint()
    {
        int money = ProgressStore.GetInt(StoreKeys.Money);
        if (!GaragePrices.AtLeast(money, GaragePrices.Paint) || colorpicker is null) return;
        money -= GaragePrices.Paint;
        ProgressStore.SetInt(StoreKeys.Money, money);
        string record = LookRecord.WithPaint(ProgressStore.GetString(Key), LookRecord.Html(colorpicker.color));
        Log.Info(record);
        ProgressStore.SetString(Key, record);
        gg?.DispCoin(money);
        gg?.CloseColor();
    }

    /// <summary>The factory paint again, stored at once.</summary>
    public void Reset()
    {
        ProgressStore.SetString(Key, LookRecord.WithPaint(ProgressStore.GetString(Key), LookRecord.FactoryPaint));
        Color factory = FactoryColour;
        foreach (ChangeColor part in Parts) part.SetColor(factory);
        colorpicker?.SetColorWithoutNotify(factory);
    }

    /// <summary>The panel has closed: the stored paint again, so an unpaid preview is dropped.</summary>
    public void Closed()
    {
        string record = ProgressStore.GetString(Key);
        Log.Info(record);
        if (LookRecord.TryPaint(record, out Color stored))
        {
            color = stored;
            foreach (ChangeColor part in Parts) part.SetColor(stored);
            return;
        }
        Color factory = FactoryColour;
        foreach (ChangeColor part in Parts) part.SetColor(factory);
        colorpicker?.SetColorWithoutNotify(factory);
    }
}
