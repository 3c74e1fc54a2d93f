namespace Pelvane.Menus;

/// <summary>
/// Where the left and right arrows go from a car number: one past the last car is the model slot, and the special
/// car 18 is skipped (17 ↔ 19) until the player may see it.
/// </summary>
public static class CarStepping
{
    public const int SpecialCar = 18;

    public static int Right(int dcar, int max, bool canSpecial)
    {
        if (dcar >= max) return 0;
        if (dcar == SpecialCar - 1)
        {
            if (canSpecial) return SpecialCar;
            return SpecialCar + 1 > max ? 0 : SpecialCar + 1;
        }
        return dcar + 1;
    }

    public static int Left(int dcar, int max, bool canSpecial)
    {
        if (dcar == SpecialCar + 1) return canSpecial ? SpecialCar : SpecialCar - 1;
        if (dcar == 0) return max == SpecialCar && !canSpecial ? SpecialCar - 1 : max;
        return dcar - 1;
    }
}
