using System.Globalization;
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Garage;

/// <summary>Shows a tuning slider's value beside it, however it was set (by the player or from the store).</summary>
public sealed class SliderReadout : Behaviour
{
    public Slider? slider;
    public Text? label;
    public string format = "0.00";

    protected override void Update()
    {
        if (slider is not null && label is not null) label.text = slider.value.ToString(format, CultureInfo.InvariantCulture);
    }
}
