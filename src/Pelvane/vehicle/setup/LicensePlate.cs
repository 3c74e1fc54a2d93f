using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// The car's custom number plate: shown with the stored texts when the car carries one ("Islicensed" + n is 1),
/// hidden otherwise. The record "license" + n holds the number, the kana and the small number joined by ",".
/// </summary>
public sealed class LicensePlate : Behaviour
{
    public PlateText? num, hira, subNum;
    public string[] data = Array.Empty<string>();

    /// <summary>Keeps the plate as built (the computer's car, whose number is not the chosen one).</summary>
    public bool factoryLook;

    /// <summary>The stand's plates are set by the garage; a driving car's at its start.</summary>
    public bool garage;

    /// <summary>A record longer than this is not a plate (a player could paste anything into it).</summary>
    public const int MaxRecordChars = 64;

    protected override void Start()
    {
        if (garage || factoryLook) return;
        int n = ProgressStore.GetInt(StoreKeys.ChosenCar);
        if (ProgressStore.GetInt(StoreKeys.LicensedBase + n) == 0)
        {
            gameObject.SetActive(false);
            return;
        }
        ApplyRecord(n);
    }

    /// <summary>Shows car <paramref name="dcar"/>'s plate on the garage stand: the holder when licensed, with its texts.</summary>
    public void GarageDisplay(int dcar)
    {
        GameObject holder = transform.parent?.gameObject ?? gameObject;
        if (ProgressStore.GetInt(StoreKeys.LicensedBase + dcar) == 0)
        {
            holder.SetActive(false);
            return;
        }
        holder.SetActive(true);
        gameObject.SetActive(true);
        ApplyRecord(dcar);
    }

    private void ApplyRecord(int n)
    {
        string record = ProgressStore.GetString(StoreKeys.LicenseBase + n);
        if (record.Length > MaxRecordChars) record = record[..MaxRecordChars];
        data = record.Split(',');
        Log.Info(data.Length.ToString());
        if (data.Length < 3) return;
        if (num is not null) num.text = data[0];
        if (hira is not null) hira.text = data[1];
        if (subNum is not null) subNum.text = data[2];
    }
}
