namespace Pelvane.Menus;

/// <summary>One owned car of the cloud save: its number, level, appearance record and the three tuning offsets.</summary>
public sealed class CarData
{
    public int id { get; set; }
    public int lv { get; set; }

    /// <summary>The appearance record; empty when the car has none (a download then leaves the car's own).</summary>
    public string tune { get; set; } = "";

    public float shakou { get; set; }
    public float camber { get; set; }
    public float width { get; set; }
}
