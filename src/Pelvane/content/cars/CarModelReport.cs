using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Content.Cars;

/// <summary>
/// The model's report on the driving screen: what the loader found among the agreed parts, in a small panel at the
/// left under the clock, for a few seconds after the model was put on the car.
/// </summary>
public sealed class CarModelReport : Behaviour
{
    /// <summary>How long the report stays up, seconds of play.</summary>
    public const float ShowTime = 8f;

    public Text? text;
    public GameObject? panel;
    private float _left;

    /// <summary>The report panel of this scene, made on first use.</summary>
    public static CarModelReport Show(LoadCarModel.CheckList found)
    {
        CarModelReport report = FindObjectOfType<CarModelReport>() ?? Build();
        report.Present(found.ToString());
        return report;
    }

    private static CarModelReport Build()
    {
        Canvas canvas = Ui.Canvas("CarModelReport", 40);
        var report = canvas.gameObject.AddComponent<CarModelReport>();
        Image back = Ui.Panel(canvas, new Color(0.02f, 0.03f, 0.06f, 0.78f), name: "report");
        back.Place(AnchorPreset.TopLeft, 24f, -250f, 300f, 196f);
        report.panel = back.gameObject;
        Text t = Ui.Text(back, "", 19f, UiStyle.text, TextAnchor.UpperLeft);
        t.rectTransform.Place(AnchorPreset.TopLeft, 14f, -10f, 272f, 176f);
        t.supportRichText = true;
        report.text = t;
        return report;
    }

    private void Present(string report)
    {
        if (text is not null) text.text = report;
        panel?.SetActive(true);
        _left = ShowTime;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) panel?.SetActive(false);
    }
}
