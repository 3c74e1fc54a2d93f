using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>The item shop: red-blue roof lights for the online rooms, 100 coins each (more than 100 needed).</summary>
public sealed class Store : Behaviour
{
    public Text? redblueLabel;
    public int redblueNum;
    public Garage? garage;

    protected override void Awake()
    {
        redblueNum = Math.Max(0, ProgressStore.GetInt(StoreKeys.RedBlue));
        ChangeRedblue(redblueNum);
    }

    public void BuyRedblue()
    {
        int money = ProgressStore.GetInt(StoreKeys.Money);
        if (!GaragePrices.MoreThan(money, GaragePrices.RedBlue)) return;
        money -= GaragePrices.RedBlue;
        ProgressStore.SetInt(StoreKeys.Money, money);
        garage?.DispCoin(money);
        redblueNum += 1;
        ProgressStore.SetInt(StoreKeys.RedBlue, redblueNum);
        ChangeRedblue(redblueNum);
    }

    /// <summary>The count owned, as "(3)".</summary>
    public void ChangeRedblue(int n)
    {
        if (redblueLabel is not null) redblueLabel.text = "(" + n + ")";
    }
}
