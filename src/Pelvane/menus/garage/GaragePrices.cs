namespace Pelvane.Menus;

/// <summary>
/// The garage's prices and what they buy. Buying a car, fitting a plate, exchanging gems and painting need at
/// least the price; tuning changes, polishing and the red-blue item need more than it.
/// </summary>
public static class GaragePrices
{
    public const int TuneUp = 500;
    public const int BackToNormal = 100;
    public const int Part = 100;
    public const int Plate = 1;
    public const int Paint = 500;
    public const int Polish = 500;
    public const int PolishExperience = 50;
    public const int RedBlue = 100;
    public const int RewardCoins = 100;
    public const int CoinsPerGem = 50;
    public const int AdblockGems = 10;
    public const int AdblockCredits = 10;

    public static bool AtLeast(int have, int price) => have >= price;

    public static bool MoreThan(int have, int price) => have > price;

    /// <summary>The body button's label: " Normal : 100coin " on a tuned body, " Tune Up : 500coin " on a normal one.</summary>
    public static string BodyButtonLabel(int tune) => tune != 0 ? " Normal : 100coin " : " Tune Up : 500coin ";
}
