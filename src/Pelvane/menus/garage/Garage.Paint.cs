/*
 * Swaps the tuning panel for the paint or polish panel and back, flags the painter while its panel
 * is open, and trades stored coins for stored car experience.
 */
using Pelvane.Store;

namespace Pelvane.Menus;

// The paint and polish panels, which open from the tuning panel.
public sealed partial class Garage
{
    /// <summary>
    /// gcsetter wins; gcs serves only while gcsetter is null.
    /// </summary>
    private GarageColorSetter? Painter => gcsetter ?? gcs;

    public void OpenColor()
    {
        tunepl?.SetActive(false);
        picker?.SetActive(true);
        colorbt?.SetActive(true);
        if (Painter is not null) Painter.changing = true;
    }

    public void CloseColor()
    {
        tunepl?.SetActive(true);
        picker?.SetActive(false);
        colorbt?.SetActive(false);
        // The panels are switched back before this check, so the tuning panel returns even without
        // a painter.
        if (Painter is null) return;
        Painter.changing = false;
        Painter.Closed();
    }

    public void OpenPolish()
    {
        tunepl?.SetActive(false);
        polishpl?.SetActive(true);
    }

    public void ClosePolish()
    {
        tunepl?.SetActive(true);
        polishpl?.SetActive(false);
    }

    /// <summary>Turns 500 coins (more than 500 needed) into 50 experience for the car on the stand.</summary>
    public void PolishCar()
    {
        int money = ProgressStore.GetInt(StoreKeys.Money);
        if (!GaragePrices.MoreThan(money, GaragePrices.Polish)) return;
        DispCoin(money - GaragePrices.Polish);
        polisheffect?.Play();
        ProgressStore.SetInt(StoreKeys.Money, money - GaragePrices.Polish);
        // Add carries surplus experience into the next level and reads a stored level below 1 as
        // 1, so level and remaining experience must be stored together.
        var (level, experience) = CarLevels.Add(
            ProgressStore.GetInt(StoreKeys.CarLevel(dcar)), ProgressStore.GetInt(StoreKeys.CarExp(dcar)), GaragePrices.PolishExperience);
        ProgressStore.SetInt(StoreKeys.CarLevel(dcar), level);
        ProgressStore.SetInt(StoreKeys.CarExp(dcar), experience);
        DispCarLevel(dcar);
    }
}
