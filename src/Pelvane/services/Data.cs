namespace Pelvane.Services;

/// <summary>The daily activity record: the player's coins and the platform's name, sent in this field order.</summary>
public sealed class Data
{
    public int coin;
    public string os = "unknow";

    public void Setcoin(int c) => coin = c;

    public void Setos(string osname) => os = osname;
}
