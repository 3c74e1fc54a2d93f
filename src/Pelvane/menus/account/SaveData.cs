namespace Pelvane.Menus;

/// <summary>
/// The cloud save: the coins, the owned-car set, the gems, the red-and-blue lights and one entry per owned car, in
/// increasing car number. Serialised in this field order.
/// </summary>
public sealed class SaveData
{
    public int money { get; set; }
    public int gcar { get; set; }
    public int gem { get; set; }
    public int redblue { get; set; }
    public CarData[] carData { get; set; } = [];
}
