using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// Puts a car's stored look on a car that is not driving (a menu picture, the garage stand): body, wheel design,
/// paint, ride height, camber and track width from the records of car n, without adding any performance.
/// </summary>
public static class StoredLook
{
    public static void Apply(TuneSetter ts, int n)
    {
        ts.GetBasePos(n);
        string record = ProgressStore.GetString(StoreKeys.CarLookBase + n);
        if (record.Length > 0 && ts.bodytune) ts.SetTune(record[0] - '0');
        int wheelDigit = record.Length > 1 ? record[1] - '0' : -1;
        if (wheelDigit >= 0 && wheelDigit < ts.material.Length) ts.SetWheel(ts.material[wheelDigit]);
        ts.SetShakou(ProgressStore.GetFloat(StoreKeys.RideHeightBase + n));
        ts.SetCamber(ProgressStore.GetFloat(StoreKeys.CamberBase + n));
        ts.SetWidth(ProgressStore.GetFloat(StoreKeys.WidthBase + n));
        bool painted = PaintCode.TryParse(PaintCode.TailOf(record), out Color paint);
        foreach (ChangeColor part in ts.changecolor)
            if (part != null) part.SetColor(painted ? paint : part.normalcolor);
    }
}
