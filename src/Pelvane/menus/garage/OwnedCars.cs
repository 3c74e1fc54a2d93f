using System.Numerics;

namespace Pelvane.Menus;

/// <summary>The owned cars as the bits of one number ("gcar"): bit n set means car n is owned; only cars 0 to 31 fit.</summary>
public static class OwnedCars
{
    public const int MaxRecorded = 32;

    /// <summary>Cars a player must own before the special car shows between its neighbours.</summary>
    public const int SpecialCarNeeds = 18;

    public static bool Has(int gcar, int car) => car is >= 0 and < MaxRecorded && (gcar & (1 << car)) != 0;

    public static int With(int gcar, int car) => car is >= 0 and < MaxRecorded ? gcar | (1 << car) : gcar;

    public static int Count(int gcar) => BitOperations.PopCount((uint)gcar);

    /// <summary>The special car (18) is reached by stepping only by a player who owns 18 cars or more.</summary>
    public static bool CanSpecial(int gcar) => Count(gcar) >= SpecialCarNeeds;
}
