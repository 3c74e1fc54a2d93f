using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Scenes.Front;

/// <summary>A count from the store (coins, gems) on a label, refreshed when it changes (the login bonus adds gems).</summary>
public sealed class WalletLabel : Behaviour
{
    public Text? label;
    public string key = StoreKeys.Money;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        int value = ProgressStore.GetInt(key);
        if (value == _shown || label is null) return;
        _shown = value;
        label.text = value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
