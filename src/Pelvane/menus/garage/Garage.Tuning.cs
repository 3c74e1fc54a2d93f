using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Menus;

// The tuning panel: opening and closing it, its six pages, the body and wheel of the car on the stand, the plate.
public sealed partial class Garage
{
    /// <summary>The placeholders of a plate not yet fitted.</summary>
    public static readonly string[] PlatePlaceholders = { "XX-XX", "x", "xx xx" };

    /// <summary>Applies the stored body and wheel to the car on the stand; the body button only for a car with a tuned body.</summary>
    public void OnOffTune()
    {
        string key = StoreKeys.CarLook(dcar);
        if (!ProgressStore.HasKey(key)) ProgressStore.SetString(key, LookRecord.Unset);
        string record = ProgressStore.GetString(key);
        Log.Info("save s:" + record);
        TuneSetter? ts = StandSetter;
        if (TunedBodies.Has(dcar))
        {
            ts?.SetTune(LookRecord.Body(record));
            tunebt?.SetActive(true);
        }
        else
        {
            tunebt?.SetActive(false);
        }
        int wheel = LookRecord.Wheel(record);
        if (ts is not null && wheel >= 0 && wheel < ts.material.Length) ts.SetWheel(ts.material[wheel]);
        garageTune?.drop?.SetValueWithoutNotify(Math.Max(0, wheel));
    }

    public void OpenTune()
    {
        tunepl?.SetActive(true);
        opbt?.SetActive(false);
        rb?.SetActive(false);
        lb?.SetActive(false);
        garageTune?.TurnOnTunePanel();
        foreach (var page in TuneContents) page?.SetActive(false);
        tuneTabState = 0;
        TuneContents[0]?.SetActive(true);
        GarageLicenseDisp();
    }

    public void CloseTune()
    {
        tunepl?.SetActive(false);
        opbt?.SetActive(true);
        rb?.SetActive(true);
        lb?.SetActive(true);
        garageTune?.TurnOnTunePanel();
        foreach (var page in TuneContents) page?.SetActive(false);
    }

    /// <summary>Steps the tab page back (-1) or forward (1), wrapping round the six pages.</summary>
    public void ChangeTuneTab(int x)
    {
        tuneTabState = ((tuneTabState % TUNE_TAB) + TUNE_TAB) % TUNE_TAB;
        TuneContents[tuneTabState]?.SetActive(false);
        tuneTabState = NextTab(tuneTabState, x);
        TuneContents[tuneTabState]?.SetActive(true);
    }

    /// <summary>The page after a step: -1 back, 1 forward, wrapping between 0 and 5; other steps keep the page.</summary>
    public static int NextTab(int page, int x) => x switch
    {
        -1 => (page + TUNE_TAB - 1) % TUNE_TAB,
        1 => (page + 1) % TUNE_TAB,
        _ => page,
    };

    public void LicenseWindow()
    {
        licenseWindow?.SetActive(true);
        tunepl?.SetActive(false);
    }

    public void CloseLicenseWindow()
    {
        licenseWindow?.SetActive(false);
        CloseTune();
        garageLicence?.GarageDisplay(dcar);
    }

    /// <summary>Shows the car's plate fields in the panel, with the remove button while a plate is fitted.</summary>
    public void GarageLicenseDisp()
    {
        if (ProgressStore.GetInt(StoreKeys.Licensed(dcar)) != 0)
        {
            licenseRemoveB?.SetActive(true);
            string[] parts = ProgressStore.GetString(StoreKeys.License(dcar)).Split(',');
            if (parts.Length >= 3)
                for (int i = 0; i < 3; i++)
                    if (licenseText[i] is { } label) label.text = parts[i];
        }
        else
        {
            licenseRemoveB?.SetActive(false);
            for (int i = 0; i < 3; i++)
                if (licenseText[i] is { } label) label.text = PlatePlaceholders[i];
        }
    }
}
