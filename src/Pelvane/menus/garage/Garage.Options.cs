using System.Globalization;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Menus;

// The options panel: six switches, three sliders and the graphics quality, stored when the panel closes; the
// language; forgetting the car model.
public sealed partial class Garage
{
    /// <summary>Set by the title's options button: the garage opens with the options shown, once.</summary>
    public static bool showOption;

    public GameObject? opt;
    public GameObject? langWindow;
    public Toggle? toggle_b;
    public Toggle? toggle_e;
    public Toggle? toggle_a;
    public Toggle? toggle_m;
    public Toggle? toggle_graphic;
    public Toggle? toggle_c;
    public Slider? slider;
    public Text? value;
    public Slider? slider2;
    public Text? strengthvalue;
    public Slider? slider3;
    public Text? sevol;
    public Dropdown? graphics;

    public bool bgm;
    public bool effect;
    public bool accont;
    public bool mir;

    private static bool On(string key) => ProgressStore.GetInt(key) == 1;

    /// <summary>The switches and sliders from the store, at garage start.</summary>
    private void ReadOptions()
    {
        bgm = On(StoreKeys.Bgm);
        effect = On(StoreKeys.EffectText);
        accont = On(StoreKeys.TiltSteering);
        mir = On(StoreKeys.Mirror);
        toggle_b?.SetIsOnWithoutNotify(bgm);
        toggle_e?.SetIsOnWithoutNotify(effect);
        toggle_a?.SetIsOnWithoutNotify(accont);
        toggle_m?.SetIsOnWithoutNotify(mir);
        toggle_c?.SetIsOnWithoutNotify(On(StoreKeys.Controller));
        toggle_graphic?.SetIsOnWithoutNotify(On(StoreKeys.LightMode));
        slider?.SetValueWithoutNotify(Finite(ProgressStore.GetFloat(StoreKeys.TiltLevel)));
        slider2?.SetValueWithoutNotify(Finite(ProgressStore.GetFloat(StoreKeys.CpuStrength)));
        slider3?.SetValueWithoutNotify(Finite(ProgressStore.GetFloat(StoreKeys.SoundVolume)));
        graphics?.SetValueWithoutNotify(Array.IndexOf(OptionValues.GraphicsChoices, OptionValues.StoredGraphics()));
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Every frame: the sensitivity and strength sliders keep one decimal; the labels show the values.</summary>
    private void CutOptionSliders()
    {
        if (slider is not null)
        {
            slider.SetValueWithoutNotify(OptionValues.OneDecimal(slider.value));
            if (value is not null) value.text = slider.value.ToString(CultureInfo.InvariantCulture);
        }
        if (slider2 is not null)
        {
            slider2.SetValueWithoutNotify(OptionValues.OneDecimal(slider2.value));
            if (strengthvalue is not null) strengthvalue.text = slider2.value.ToString(CultureInfo.InvariantCulture);
        }
        if (slider3 is not null && sevol is not null) sevol.text = slider3.value.ToString(CultureInfo.InvariantCulture);
    }

    public void Option()
    {
        if (graphics is not null)
        {
            // The choices' names in the language chosen since the panel was built.
            int shown = graphics.value;
            graphics.ClearOptions();
            graphics.AddOptions(Scenes.Garage.GarageOptionsPanel.GraphicsNames());
            graphics.SetValueWithoutNotify(shown);
        }
        opt?.SetActive(true);
    }

    /// <summary>Stores the ten option values and hides the panel; a new graphics choice takes effect at once.</summary>
    public void CloseOption()
    {
        ProgressStore.SetInt(StoreKeys.Bgm, Bit(toggle_b));
        ProgressStore.SetInt(StoreKeys.EffectText, Bit(toggle_e));
        ProgressStore.SetInt(StoreKeys.TiltSteering, Bit(toggle_a));
        ProgressStore.SetFloat(StoreKeys.TiltLevel, slider?.value ?? 0f);
        ProgressStore.SetFloat(StoreKeys.CpuStrength, slider2?.value ?? 0f);
        ProgressStore.SetFloat(StoreKeys.SoundVolume, slider3?.value ?? 0f);
        ProgressStore.SetInt(StoreKeys.Mirror, Bit(toggle_m));
        ProgressStore.SetInt(StoreKeys.LightMode, Bit(toggle_graphic));
        ProgressStore.SetInt(StoreKeys.Controller, Bit(toggle_c));
        if (graphics is not null)
        {
            GraphicsQuality chosen = OptionValues.GraphicsChoices[Math.Clamp(graphics.value, 0, OptionValues.GraphicsChoices.Length - 1)];
            // A choice made here outlasts a --quality given for this run.
            if (chosen != OptionValues.StoredGraphics()) OptionValues.GraphicsForThisRun = null;
            ProgressStore.SetInt(StoreKeys.GraphicsQuality, (int)chosen);
            QualitySettings.SetForScene(OptionValues.GraphicsNow());
        }
        opt?.SetActive(false);
    }

    private static int Bit(Toggle? t) => t is not null && t.isOn ? 1 : 0;

    public void OpenLangSelect() => langWindow?.SetActive(true);

    /// <summary>Forgets the player's car model.</summary>
    public void DelMod() => ProgressStore.DeleteKey(StoreKeys.ModCarPath);
}
