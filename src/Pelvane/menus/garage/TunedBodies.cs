namespace Pelvane.Menus;

/// <summary>The cars that have a tuned body (spoilers, wider fenders): only these show the body button.</summary>
public static class TunedBodies
{
    private static readonly int[] Cars = { 0, 2, 4, 5, 8, 11, 12, 15, 18 };

    public static bool Has(int car) => Array.IndexOf(Cars, car) >= 0;
}
