namespace Pelvane.Menus;

/// <summary>What a car of the garage is bought with.</summary>
public enum Currency
{
    Coins,
    Gems,
}

/// <summary>
/// The price of a car by its number: the gem cars (12, 14, 15, 17 for 50 gems; 16 and 18 for 100), every other
/// car 2000 coins. A car is bought with at least its price.
/// </summary>
public readonly record struct CarPrice(Currency Currency, int Amount)
{
    public const int CoinCarPrice = 2000;
    public const int GemCarPrice = 50;
    public const int RareGemCarPrice = 100;

    public static CarPrice Of(int car) => car switch
    {
        16 or 18 => new CarPrice(Currency.Gems, RareGemCarPrice),
        12 or 14 or 15 or 17 => new CarPrice(Currency.Gems, GemCarPrice),
        _ => new CarPrice(Currency.Coins, CoinCarPrice),
    };

    private string Unit => Currency == Currency.Gems ? "gem" : "coin";

    /// <summary>The main button's label for a car not yet owned: "Get:2000coin", "Get:50gem".</summary>
    public string ButtonLabel => "Get:" + Amount + Unit;

    /// <summary>The buy window's price: "2000coin", "100gem".</summary>
    public string WindowLabel => Amount + Unit;

    /// <summary>Whether the wallet holds at least the price.</summary>
    public bool AffordableWith(int money, int gems) => (Currency == Currency.Gems ? gems : money) >= Amount;
}
