using System.Globalization;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Menus;

/// <summary>
/// The tuning panel's logic: the body, the wheel design, camber, track width, ride height and the number plate of
/// the car on the stand. Wheels and the three sliders preview on the car while the player chooses; a change is
/// paid and stored only when confirmed.
/// </summary>
public sealed class GarageTune : Behaviour
{
    /// <summary>The car whose panel was last opened and its body flag; kept between garage visits.</summary>
    public static int dcar;
    public static int tune;

    /// <summary>The appearance record as read when the panel opened.</summary>
    public string data = "";

    public Text? btext;
    public Garage? g;
    public Garage? gg;
    public Dropdown? drop;
    public Slider? shakouSlider;
    public Slider? camberSlider;
    public Slider? widthSlider;
    public InputField?[] licenseID = new InputField?[3];

    /// <summary>The setup of the car on the stand, handed over by the garage whenever a car comes onto it.</summary>
    public TuneSetter? ts;

    private Garage? Owner => g ?? gg;

    private static int Money => ProgressStore.GetInt(StoreKeys.Money);

    public void TurnOnTunePanel() => GetData();

    /// <summary>Reads the record of the car on the stand (an absent one becomes "00") and shows its wheel.</summary>
    public void GetData()
    {
        dcar = Owner?.dcar ?? 0;
        string key = StoreKeys.CarLook(dcar);
        if (ProgressStore.HasKey(key))
        {
            data = ProgressStore.GetString(key);
            tune = LookRecord.Body(data);
            int wheel = LookRecord.Wheel(data);
            if (ts is not null && wheel >= 0 && wheel < ts.material.Length) ts.SetWheel(ts.material[wheel]);
        }
        else
        {
            ProgressStore.SetString(key, LookRecord.Unset);
            data = LookRecord.Unset;
            tune = 0;
        }
        if (btext is not null) btext.text = GaragePrices.BodyButtonLabel(tune);
        FillWheelList();
    }

    /// <summary>The wheel list holds one entry a wheel design of the car on the stand (at most ten: the record keeps one digit).</summary>
    public void FillWheelList()
    {
        if (drop is null || ts is null) return;
        int designs = Math.Clamp(ts.material.Length, 1, 10);
        if (drop.options.Count != designs)
        {
            drop.options.Clear();
            drop.AddOptions(Enumerable.Range(1, designs).Select(n => "Wheel " + n));
        }
        drop.SetValueWithoutNotify(Math.Clamp(LookRecord.Wheel(data), 0, designs - 1));
    }

    /// <summary>Tunes the body (more than 500 coins) or puts the normal one back (more than 100 coins).</summary>
    public void TuneButton()
    {
        int money = Money;
        bool changed = false;
        if (tune != 0)
        {
            if (GaragePrices.MoreThan(money, GaragePrices.BackToNormal))
            {
                tune = 0;
                money -= GaragePrices.BackToNormal;
                changed = true;
            }
        }
        else if (GaragePrices.MoreThan(money, GaragePrices.TuneUp))
        {
            tune = 1;
            money -= GaragePrices.TuneUp;
            changed = true;
        }
        if (changed)
        {
            ProgressStore.SetInt(StoreKeys.Money, money);
            data = LookRecord.WithBody(data, tune);
            ProgressStore.SetString(StoreKeys.CarLook(dcar), data);
            Owner?.CloseTune();
        }
        Owner?.DispCoin(Money);
        if (btext is not null) btext.text = GaragePrices.BodyButtonLabel(tune);
        ts?.SetTune(tune);
    }

    /// <summary>Shows the wheel chosen in the list on the car.</summary>
    public void SelectWheel()
    {
        if (ts is null || drop is null) return;
        if (drop.value >= 0 && drop.value < ts.material.Length) ts.SetWheel(ts.material[drop.value]);
    }

    /// <summary>Fits the wheel chosen in the list for 100 coins (more than 100 needed).</summary>
    public void SetSelectWheel()
    {
        if (!Pay(GaragePrices.Part)) return;
        string record = ProgressStore.GetString(StoreKeys.CarLook(dcar));
        ProgressStore.SetString(StoreKeys.CarLook(dcar), LookRecord.WithWheel(record, Math.Clamp(drop?.value ?? 0, 0, 9)));
        Owner?.CloseTune();
    }

    public void ChangeCamber() => ts?.SetCamber(camberSlider?.value ?? 0f);
    public void ChangeWidth() => ts?.SetWidth(widthSlider?.value ?? 0f);
    public void ChangeShakou() => ts?.SetShakou(shakouSlider?.value ?? 0f);

    public void SaveCamber() => SaveSlider(camberSlider, StoreKeys.Camber(dcar));
    public void SaveWidth() => SaveSlider(widthSlider, StoreKeys.Width(dcar));
    public void SaveShakou() => SaveSlider(shakouSlider, StoreKeys.RideHeight(dcar));

    public void LoadCamber(int car)
    {
        float value = StoredOffset(StoreKeys.Camber(car));
        camberSlider?.SetValueWithoutNotify(value);
        ts?.SetCamber(value);
    }

    public void LoadWidth(int car)
    {
        float value = StoredOffset(StoreKeys.Width(car));
        widthSlider?.SetValueWithoutNotify(value);
        ts?.SetWidth(value);
    }

    public void LoadShakou(int car)
    {
        ts?.GetBasePos(car);
        float value = StoredOffset(StoreKeys.RideHeight(car));
        shakouSlider?.SetValueWithoutNotify(value);
        ts?.SetShakou(value);
    }

    /// <summary>Fits a custom plate for one gem (at least one needed): the three fields joined with ",".</summary>
    public void GetLicense()
    {
        int gems = ProgressStore.GetInt(StoreKeys.Gem);
        if (!GaragePrices.AtLeast(gems, GaragePrices.Plate)) return;
        ProgressStore.SetInt(StoreKeys.Gem, gems - GaragePrices.Plate);
        Owner?.DispGem(gems - GaragePrices.Plate);
        ProgressStore.SetInt(StoreKeys.Licensed(dcar), 1);
        ProgressStore.SetString(StoreKeys.License(dcar), string.Join(",", licenseID.Select(f => PlateField(f?.text))));
        Owner?.CloseLicenseWindow();
    }

    public void RemoveLicense()
    {
        ProgressStore.SetInt(StoreKeys.Licensed(dcar), 0);
        Owner?.CloseLicenseWindow();
    }

    /// <summary>A plate field as stored: the separator would split the record, so a typed "," becomes a blank.</summary>
    public static string PlateField(string? text) => (text ?? "").Replace(',', ' ');

    private void SaveSlider(Slider? slider, string key)
    {
        if (!Pay(GaragePrices.Part)) return;
        ProgressStore.SetFloat(key, slider?.value ?? 0f);
        Owner?.CloseTune();
    }

    /// <summary>Takes a tuning price when the wallet holds more than it, and shows the new total.</summary>
    private bool Pay(int price)
    {
        int money = Money;
        if (!GaragePrices.MoreThan(money, price)) return false;
        ProgressStore.SetInt(StoreKeys.Money, money - price);
        Owner?.DispCoin(money - price);
        return true;
    }

    /// <summary>A stored offset; anything that is not a finite number counts as none.</summary>
    private static float StoredOffset(string key)
    {
        float value = ProgressStore.GetFloat(key);
        return float.IsFinite(value) ? value : 0f;
    }
}
