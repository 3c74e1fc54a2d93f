/*
 * Builds two canvases that start hidden and hands their objects to the garage, which decides when
 * they appear. The paint side gives its colour picker to the GarageColorSetter, whose Paint and
 * Reset run from the buttons; the polish side calls the garage directly. Build must run before
 * GarageScene fills StandFraming.panels, because that array copies g.picker and g.polishpl as they
 * are at that moment.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Parts;

namespace Pelvane.Scenes.Garage;

/// <summary>
/// The paint panel (the colour picker, previewed live on the car; pay, factory paint, close) and the polish panel,
/// both in the tuning panel's place on the right of the stand.
/// </summary>
public static class GaragePaintPanels
{
    /// <summary>
    /// Ten above GarageTunePanel.Layer (200), whose rectangle both panels reuse, and below the shop
    /// windows at 400.
    /// </summary>
    public const int Layer = 210;

    public static void Build(Menus.Garage g, GarageColorSetter painter)
    {
        Canvas paint = Ui.Canvas("picker", Layer);
        Image panel = GarageTunePanel.RightPanel(paint, "PaintPanel");
        VerticalLayoutGroup column = Ui.Column(panel, 12f, new Padding(20f, 20f, 18f, 18f));
        column.Fill();
        Text heading = GarageText.Label(column, "塗装", "Paint", 28f, Color.white, TextAnchor.MiddleCenter);
        heading.Height(40f);
        heading.bold = true;
        GarageText.Label(column, "色を選ぶと車で確かめられます。払うまで保存されません。", "Pick a colour to see it on the car; it is kept once paid.", 16f, UiStyle.textDim).Height(44f);
        RectTransform area = Ui.Object(column, "PickerArea").Flexible(0f, 1f);
        ColorPicker picker = Ui.ColorPicker(area, Color.white, showAlpha: false);
        // No change listener is attached here: the painter gets the picker itself and has to take
        // the colour from it.
        painter.colorpicker = picker;

        // The height is the sum of its content: 52 for pay, 8 of spacing and 52 for the row below.
        // g.colorbt receives this whole column, so switching it affects all three buttons
        // together.
        VerticalLayoutGroup buttons = Ui.Column(column, 8f, name: "colorbt").Height(112f);
        Button pay = GarageText.Button(buttons, "500coin で塗る", "Paint for 500coin", painter.Paint, UiStyle.accent, 20f).Height(52f);
        HorizontalLayoutGroup row = Ui.Row(buttons, 10f).Height(52f);
        GarageText.Button(row, "純正色に戻す", "Factory paint", painter.Reset, UiStyle.button, 18f).Flexible();
        GarageText.Button(row, "閉じる", "Close", g.CloseColor, UiStyle.button, 18f).Flexible();
        g.colorbt = buttons.gameObject;
        DialogFocus.On(paint, Layer, pay, g.CloseColor);
        // StandFraming looks at activeSelf of this same object, so show and hide the canvas
        // itself; hiding just a child would leave the camera moved aside.
        paint.gameObject.SetActive(false);
        g.picker = paint.gameObject;

        Canvas polish = Ui.Canvas("polishpl", Layer);
        Image polishPanel = GarageTunePanel.RightPanel(polish, "PolishPanel");
        VerticalLayoutGroup polishColumn = Ui.Column(polishPanel, 14f, new Padding(24f, 24f, 22f, 22f));
        polishColumn.Fill();
        Text polishHeading = GarageText.Label(polishColumn, "磨く", "Polish", 28f, Color.white, TextAnchor.MiddleCenter);
        polishHeading.Height(40f);
        polishHeading.bold = true;
        // The 500 and the 50 are only text. g.PolishCar receives no amount from here, so a change
        // of price or reward has to be made there as well.
        GarageText.Label(polishColumn, "500coin で車を磨くと 50 の経験値が入ります。", "Polishing costs 500coin and gives the car 50 experience.", 18f, UiStyle.textDim).Height(80f);
        Ui.Space(polishColumn);
        Button shine = GarageText.Button(polishColumn, "500coin で磨く", "Polish for 500coin", g.PolishCar, UiStyle.accent, 20f).Height(56f);
        GarageText.Button(polishColumn, "閉じる", "Close", g.ClosePolish, UiStyle.button, 20f).Height(52f);
        DialogFocus.On(polish, Layer, shine, g.ClosePolish);
        polish.gameObject.SetActive(false);
        g.polishpl = polish.gameObject;
    }
}
