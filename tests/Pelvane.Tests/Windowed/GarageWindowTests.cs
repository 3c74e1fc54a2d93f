using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Testing;
using Xunit;
using GarageMenu = Pelvane.Menus.Garage;

namespace Pelvane.Tests.Windowed;

/// <summary>
/// The garage in the real window at the smallest, a common and the largest window size: the stand, each of the six tuning
/// pages, the paint and polish panels, the options, the shops and the buy window are shown in turn, pictured, and every control shown lies
/// inside the window.
/// </summary>
public class GarageWindowTests
{
    /// <summary>Where the pictures of each view are kept (one file a view and size).</summary>
    public static readonly string Pictures = Path.Combine(Path.GetTempPath(), "pelvane-garage-shots");

    private static readonly (string Name, Action<GarageMenu> Show)[] Views =
    {
        ("stand", _ => { }),
        ("tune-body", g => g.OpenTune()),
        ("tune-wheels", g => g.ChangeTuneTab(1)),
        ("tune-camber", g => g.ChangeTuneTab(1)),
        ("tune-width", g => g.ChangeTuneTab(1)),
        ("tune-rideheight", g => g.ChangeTuneTab(1)),
        ("tune-plate", g => g.ChangeTuneTab(1)),
        ("paint", g => { g.CloseTune(); g.OpenTune(); g.OpenColor(); }),
        ("polish", g => { g.CloseColor(); g.OpenPolish(); g.PolishCar(); }),
        ("options", g => { g.ClosePolish(); g.CloseTune(); g.Option(); }),
        ("gemshop", g => { g.CloseOption(); g.GemStore(); }),
        ("itemshop", g => { g.CloseGemStore(); g.StoreWindow(); }),
        ("buy", g => { g.CloseStore(); g.ChangeR(); g.OKButton(); }),
    };

    [WindowFact]
    public void EveryPanelFitsTheWindowAt1280x720() => Walk(1280, 720);

    [WindowFact]
    public void EveryPanelFitsTheWindowAt800x600() => Walk(800, 600);

    [WindowFact]
    public void EveryPanelFitsTheWindowAt1920x1080() => Walk(1920, 1080);

    private static void Walk(int width, int height)
    {
        Directory.CreateDirectory(Pictures);
        var shot = new WindowShot("garage-" + width);
        var outside = new List<string>();
        int view = 0;
        const int FramesAView = 30;
        GameWindow.Run("garage", FramesAView * (Views.Length + 1), shot, frame =>
        {
            GarageMenu? g = EngineObject.FindObjectOfType<GarageMenu>();
            if (g is null || view >= Views.Length) return;
            // A view is shown at the start of its frames, checked and pictured at their end.
            if (frame % FramesAView == 1) Views[view].Show(g);
            if (frame % FramesAView != 0) return;
            outside.AddRange(Outside(width, height).Select(b => Views[view].Name + ": " + b));
            ScreenCapture.CapturePng(Path.Combine(Pictures, $"{Views[view].Name}-{width}x{height}.png"));
            view++;
        }, setUp: () =>
        {
            Pelvane.Platform.ServerConfig.Clear();
            ProgressStore.SetInt(StoreKeys.Money, 3200);
            ProgressStore.SetInt(StoreKeys.Gem, 12);
            ProgressStore.SetInt(StoreKeys.OwnedCars, 1);
            ProgressStore.SetInt(StoreKeys.CarLevel(0), 3);
            ProgressStore.SetInt(StoreKeys.CarExp(0), 120);
            // A tuned body, wheel design 3 and a red paint, so the pictures show the looks the garage gives.
            ProgressStore.SetString(StoreKeys.CarLook(0), "13#C8102E");
            ProgressStore.SetFloat(StoreKeys.Camber(0), 3f);
        }, width: width, height: height);

        shot.Verify(() =>
        {
            Assert.Equal(Views.Length, view);
            Assert.Empty(outside);
        });
    }

    /// <summary>The shown buttons, sliders, toggles and fields that do not lie wholly inside the window.</summary>
    private static IEnumerable<string> Outside(int width, int height) =>
        EngineObject.FindObjectsOfType<Selectable>()
            .Where(s => s.gameObject.activeInHierarchy)
            .Select(s => (s, r: s.GetComponent<RectTransform>()!.screenRect))
            .Where(x => x.r.xMin < -1f || x.r.yMin < -1f || x.r.xMax > width + 1f || x.r.yMax > height + 1f)
            .Select(x => x.s.gameObject.name + " " + x.r);
}
