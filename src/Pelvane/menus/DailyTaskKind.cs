namespace Pelvane.Menus;

/// <summary>The four daily missions.</summary>
public enum DailyTaskKind
{
    Total,
    Event,
    Online,
    Vs,
}
