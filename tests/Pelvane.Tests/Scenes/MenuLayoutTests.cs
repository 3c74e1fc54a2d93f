using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes;
using Pelvane.Scenes.Parts;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Scenes;

/// <summary>
/// The menu screens laid out headless at the smallest, the reference and the largest window: every control and
/// every text on screen, none over another, and no text cut short by its box.
/// </summary>
public class MenuLayoutTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var d = new TheoryData<string, int, int>();
        foreach (string s in new[] { LoadStageScene.Name, RealRarevScene.Name, GasakiMakeScene.Name, "ranking", "event ranking" })
        foreach ((int w, int h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080) })
            d.Add(s, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingOverlapsOrLeavesTheWindow(string screen, int width, int height)
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        GameStartup.Prepare(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelvane-menu-layout"), inMemoryStore: true, logToFile: false);
        var host = new HeadlessHost(0.02f, width, height);
        string canvasName;
        switch (screen)
        {
            case "ranking" or "event ranking":
                RankingScreen.Build("EVENT RANKING", "event · open", screen == "event ranking");
                canvasName = "Ranking UI";
                break;
            default:
                SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
                SceneManager.Register(RealRarevScene.Name, RealRarevScene.Build);
                SceneManager.Register(GasakiMakeScene.Name, GasakiMakeScene.Build);
                host.Load(screen);
                canvasName = screen switch { LoadStageScene.Name => "StageLoader", RealRarevScene.Name => "PassSelect", _ => "StageTools" };
                break;
        }
        host.Frames(2);
        UiSystem.UpdateLayout(width, height);

        Canvas canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == canvasName);
        var items = canvas.GetComponentsInChildren<Component>()
            .Where(c => c is Selectable || c is Text { text.Length: > 0 })
            .Where(c => RectTransform.Of(c.gameObject).isLaidOut && c.gameObject.activeInHierarchy)
            .ToList();
        Assert.NotEmpty(items);
        var window = new Rect(0, 0, width, height);
        foreach (Component c in items)
        {
            Rect r = RectTransform.Of(c.gameObject).screenRect;
            Assert.True(Inside(r, window), $"{Path(c)} {r} leaves the {width}×{height} window");
            if (c is Text t && t.GetComponentInParent<InputField>() is null)
            {
                RectTransform rt = t.rectTransform;
                Assert.True(t.GetPreferredHeight(rt.rect.width) <= rt.rect.height + 1f, $"{Path(c)} \"{t.text}\" is cut off: {t.GetPreferredHeight(rt.rect.width)} in {rt.rect.height}");
                if (t.horizontalOverflow == HorizontalWrapMode.Overflow)
                    Assert.True(t.preferredWidth <= rt.rect.width + 1f, $"{Path(c)} \"{t.text}\" runs out of its box: {t.preferredWidth} in {rt.rect.width}");
            }
        }
        for (int i = 0; i < items.Count; i++)
        for (int j = i + 1; j < items.Count; j++)
        {
            Component a = items[i], b = items[j];
            // A button's label lies on its button.
            if (a.transform.IsChildOf(b.transform) || b.transform.IsChildOf(a.transform)) continue;
            Rect ra = RectTransform.Of(a.gameObject).screenRect, rb = RectTransform.Of(b.gameObject).screenRect;
            Assert.False(Overlap(ra, rb), $"{Path(a)} {ra} overlaps {Path(b)} {rb} at {width}×{height}");
        }
    }

    private static bool Inside(Rect r, Rect w) => r.xMin >= w.xMin - 0.5f && r.yMin >= w.yMin - 0.5f && r.xMax <= w.xMax + 0.5f && r.yMax <= w.yMax + 0.5f;

    private static bool Overlap(Rect a, Rect b)
        => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > 0.5f;

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (Transform? t = c.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names) + ":" + c.GetType().Name;
    }
}
