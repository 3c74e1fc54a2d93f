/*
 * Builds the tuning panel with its stacked pages, and the separate number plate window, then hands
 * the controls to two owners. The garage holds what is shown, hidden or stepped through: the
 * panel, the pages and the plate texts. GarageTune holds what is read or changed while tuning: the
 * sliders, the wheel list, the body label and the plate fields. Controls call a preview method on
 * change and a save method on the paid button. RightPanel is shared with the paint and polish
 * panels, so a change to it moves all three.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Front;
using Pelvane.Scenes.Parts;

namespace Pelvane.Scenes.Garage;

/// <summary>
/// The tuning panel on the right of the stand: a header that steps through its six pages (body, wheels, camber,
/// width, ride height, number plate), the pages with their controls and prices, and the paint and polish buttons.
/// Also the plate window with its three fields.
/// </summary>
public static class GarageTunePanel
{
    public const int Layer = 200;
    /// <summary>
    /// Above the shop windows (400) and the video window (410), so the plate fields are not covered
    /// by either.
    /// </summary>
    public const int PlateLayer = 420;

    /// <summary>
    /// The order is fixed by the switch in Build, which picks the content by the same index.
    /// Menus.Garage.TUNE_TAB must not exceed the length of this array, or PageNames[i] throws; a
    /// new page needs an entry here, a case there and a larger TUNE_TAB.
    /// </summary>
    private static readonly (string Ja, string En)[] PageNames =
    {
        ("ボディ", "Body"), ("ホイール", "Wheels"), ("キャンバー", "Camber"),
        ("トレッド幅", "Track width"), ("車高", "Ride height"), ("ナンバー", "Number plate"),
    };

    public static void Build(Menus.Garage g, GarageTune tune)
    {
        Canvas canvas = Ui.Canvas("tunepl", Layer);
        Image panel = RightPanel(canvas, "TunePanel");
        VerticalLayoutGroup column = Ui.Column(panel, 12f, new Padding(20f, 20f, 18f, 18f));
        column.Fill();

        HorizontalLayoutGroup head = Ui.Row(column, 10f, name: "Tabs").Height(54f);
        Button back = Ui.Button(head, "", () => g.ChangeTuneTab(-1), UiStyle.button).Width(60f);
        GarageText.Arrow(back, 90f, 28f);
        GarageText.Label(head, "チューニング", "Tuning", 22f, UiStyle.textDim, TextAnchor.MiddleCenter).Flexible();
        Button next = Ui.Button(head, "", () => g.ChangeTuneTab(1), UiStyle.button).Width(60f);
        GarageText.Arrow(next, -90f, 28f);

        // The pages lie on top of one another, each filling this area, so no more than one should
        // be active at a time.
        RectTransform pages = Ui.Object(column, "Pages").Flexible(0f, 1f);
        for (int i = 0; i < Menus.Garage.TUNE_TAB; i++)
        {
            VerticalLayoutGroup page = Ui.Column(pages, 12f, name: "Page" + i);
            page.Fill();
            Text heading = GarageText.Label(page, PageNames[i].Ja, PageNames[i].En, 28f, Color.white, TextAnchor.MiddleCenter);
            heading.Height(40f);
            heading.bold = true;
            Ui.Text(page, (i + 1) + " / " + Menus.Garage.TUNE_TAB, 16f, UiStyle.textDim, TextAnchor.MiddleCenter).Height(20f);
            g.TuneContents[i] = page.gameObject;
            // A slider page returns its slider for GarageTune to keep, because the preview and
            // save methods are passed no value and have to read it from there.
            switch (i)
            {
                case 0: BodyPage(page, g, tune); break;
                case 1: WheelPage(page, tune); break;
                case 2: tune.camberSlider = SliderPage(page, "角度 (度)", "Angle (degrees)", 0f, 8f, tune.ChangeCamber, tune.SaveCamber); break;
                // The value counts for one side, so the upper end of 0.15 widens the car by 0.30 m
                // in all, and -0.05 narrows it by 0.10 m.
                case 3: tune.widthSlider = SliderPage(page, "片側の広がり (m)", "Each side (m)", -0.05f, 0.15f, tune.ChangeWidth, tune.SaveWidth); break;
                case 4: tune.shakouSlider = SliderPage(page, "上げ下げ (m)", "Up or down (m)", -0.12f, 0.08f, tune.ChangeShakou, tune.SaveShakou); break;
                case 5: PlatePage(page, g); break;
            }
            // Every page starts hidden, so opening the panel shows an empty middle unless one is
            // activated through g.TuneContents.
            page.gameObject.SetActive(false);
        }

        HorizontalLayoutGroup foot = Ui.Row(column, 10f, name: "Foot").Height(52f);
        GarageText.Button(foot, "塗装", "Paint", g.OpenColor, UiStyle.accentAlt, 19f).Flexible();
        GarageText.Button(foot, "磨く", "Polish", g.OpenPolish, UiStyle.accentAlt, 19f).Flexible();
        Button close = GarageText.Button(foot, "閉じる", "Close", g.CloseTune, UiStyle.accent, 19f).Flexible();
        DialogFocus.On(canvas, Layer, close, g.CloseTune);
        canvas.gameObject.SetActive(false);
        g.tunepl = canvas.gameObject;

        PlateWindow(g, tune);
    }

    /// <summary>A panel down the right of the screen between the top bar and the foot row.</summary>
    public static Image RightPanel(Canvas canvas, string name)
    {
        Image panel = Ui.Panel(canvas, UiStyle.panel, 20f, true, name);
        // Anchored to the full height of the right edge, so the negative height is a margin: the
        // panel is 270 shorter than the canvas. The centre sits 20 below the middle, which leaves
        // 155 free at the top (135 + 20) and 115 at the bottom (135 - 20). On a canvas 1080 high
        // the panel is 810 high.
        panel.Anchors(1f, 0f, 1f, 1f).Pivot(1f, 0.5f).Pos(-32f, -20f).Size(440f, -270f);
        return panel;
    }

    private static void BodyPage(VerticalLayoutGroup page, Menus.Garage g, GarageTune tune)
    {
        GarageText.Label(page, "スポイラーと広いフェンダーのボディ。速さも少し上がります。", "A body with a spoiler and wider fenders; a little faster too.", 18f, UiStyle.textDim).Height(56f);
        Button body = Ui.Button(page, GaragePrices.BodyButtonLabel(0), tune.TuneButton, UiStyle.accent, 22f).Height(60f);
        // GarageTune gets the button's own label so it can rewrite the price or state, while the
        // garage gets the whole button to show or hide. The label must exist as a child, or the
        // next line throws.
        tune.btext = body.GetComponentInChildren<Text>(true);
        tune.btext!.supportRichText = false;
        g.tunebt = body.gameObject;
        GarageText.Label(page, "ボディを変えられるのは一部の車だけです。", "Only some cars have a tuned body.", 16f, UiStyle.textDim).Height(44f);
    }

    private static void WheelPage(VerticalLayoutGroup page, GarageTune tune)
    {
        GarageText.Label(page, "デザインを選ぶと車で確かめられます。", "Pick a design to see it on the car.", 18f, UiStyle.textDim).Height(48f);
        // The entries are "Wheel 1" to "Wheel 4" but the selected index starts at 0, so index 2
        // means "Wheel 3". The callback drops the index, so SelectWheel has to read it from
        // tune.drop.
        tune.drop = Ui.Dropdown(page, Enumerable.Range(1, 4).Select(n => "Wheel " + n), 0, _ => tune.SelectWheel()).Height(52f);
        GarageText.Button(page, "100coin で付ける", "Fit for 100coin", tune.SetSelectWheel, UiStyle.accent, 20f).Height(56f);
    }

    /// <summary>
    /// Builds the controls of one slider page: moving the slider runs preview, and only the button
    /// runs save. The slider starts at 0, so min and max have to enclose 0, as all three callers'
    /// ranges do.
    /// </summary>
    private static Slider SliderPage(VerticalLayoutGroup page, string ja, string en, float min, float max, Action preview, Action save)
    {
        GarageText.Label(page, ja, en, 18f, UiStyle.textDim).Height(30f);
        Slider slider = Ui.Slider(page, min, max, 0f).Height(44f);
        Text shown = Ui.Text(page, "0", 20f, Color.white, TextAnchor.MiddleCenter).Height(28f);
        // Added after the slider has its starting value, so building the page does not run a
        // preview while GarageTune's slider field is still unset.
        slider.onValueChanged.AddListener(_ => preview());
        // The readout copies the value on every update instead of listening for changes, so a
        // value set by code shows too. The "0" above becomes "0.00" at its first update.
        var readout = slider.gameObject.AddComponent<SliderReadout>();
        readout.slider = slider;
        readout.label = shown;
        GarageText.Button(page, "100coin で決定", "Save for 100coin", save, UiStyle.accent, 20f).Height(56f);
        return slider;
    }

    private static void PlatePage(VerticalLayoutGroup page, Menus.Garage g)
    {
        Image plate = Ui.Panel(page, new Color(0.96f, 0.96f, 0.92f), 10f, true, "Plate").Height(112f);
        VerticalLayoutGroup lines = Ui.Column(plate, 2f, new Padding(14f, 14f, 8f, 8f));
        lines.Fill();
        HorizontalLayoutGroup top = Ui.Row(lines, 8f).Height(30f).Align(TextAnchor.MiddleCenter);
        Color ink = new(0.1f, 0.32f, 0.16f);
        // The index gives the meaning and the order of creation gives the place: 1 is the kana and
        // 2 the area and class, side by side in the top row, and 0 is the large number below.
        // PlateWindow fills tune.licenseID in the same index order, so renumbering one means
        // renumbering the other and PlatePlaceholders.
        g.licenseText[1] = Ui.Text(top, Menus.Garage.PlatePlaceholders[1], 22f, ink, TextAnchor.MiddleCenter, true).Width(60f);
        g.licenseText[0] = Ui.Text(lines, Menus.Garage.PlatePlaceholders[0], 46f, ink, TextAnchor.MiddleCenter, true).Height(56f);
        g.licenseText[2] = Ui.Text(top, Menus.Garage.PlatePlaceholders[2], 22f, ink, TextAnchor.MiddleCenter, true).Width(120f);
        // Plate texts are shown literally, so characters that look like markup are drawn instead
        // of changing the style.
        foreach (Text? t in g.licenseText) if (t is not null) t.supportRichText = false;
        GarageText.Button(page, "ナンバーを作る (1gem)", "Make a plate (1gem)", g.LicenseWindow, UiStyle.accent, 20f).Height(52f);
        // g.garageTune is looked up at the click, not while building; if it is null then, the
        // click does nothing.
        Button remove = GarageText.Button(page, "ナンバーを外す", "Remove the plate", () => g.garageTune?.RemoveLicense(), UiStyle.button, 20f).Height(48f);
        g.licenseRemoveB = remove.gameObject;
    }

    /// <summary>The plate window: the number, the kana and the small number, fitted for one gem.</summary>
    private static void PlateWindow(Menus.Garage g, GarageTune tune)
    {
        Dialog d = Dialog.Build("licenseWindow", PlateLayer, Store.Language.Pick("ナンバープレート", "Number plate"), 620f, 470f);
        LanguagePatch.On(d.Heading, "ナンバープレート", "Number plate");
        // The captions, the limits, the placeholders and tune.licenseID are parallel: index i is
        // the same field in each.
        var (ja, en) = (new[] { "番号 (例 12-34)", "ひらがな 1 文字", "地名と分類番号" }, new[] { "Number (e.g. 12-34)", "One kana", "Area and class" });
        // The number allows five characters because the hyphen counts: "12-34" fits exactly.
        int[] limits = { 5, 1, 8 };
        for (int i = 0; i < 3; i++)
        {
            GarageText.Label(d.Body, ja[i], en[i], 17f, UiStyle.textDim).Height(24f);
            InputField field = Ui.InputField(d.Body, Menus.Garage.PlatePlaceholders[i]).Height(46f);
            field.characterLimit = limits[i];
            tune.licenseID[i] = field;
        }
        LanguagePatch.On(d.Button("", g.CloseLicenseWindow, cancel: true), "閉じる", "Close");
        // Fitting goes to GarageTune, which holds the three fields, while closing goes to the
        // garage, which holds the window.
        LanguagePatch.On(d.Button("", tune.GetLicense, main: true, width: 240f), "1gem で付ける", "Fit for 1gem");
        g.licenseWindow = d.gameObject;
    }
}
