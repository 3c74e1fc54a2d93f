using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// Leaves the current scene for another with the loading text on screen: the text is drawn first, then the next
/// frame loads the scene (a long build happens behind the text, not behind a frozen menu). Leaving puts the time
/// scale back to 1, so a scene left from its pause menu does not hand a frozen clock to the next one.
/// </summary>
public sealed class SceneLoading : Behaviour
{
    /// <summary>The loading text, in the player's language.</summary>
    public static string LoadingText => Language.Pick("読み込み中…", "Loading…");

    private string _scene = "";

    /// <summary>
    /// Shows the loading text and loads <paramref name="scene"/> on the next frame. A scene that is not built in
    /// this game is not loaded; the caller says so (see <see cref="Exists"/>).
    /// </summary>
    public static void Load(string scene)
    {
        Time.timeScale = 1f;
        if (!Exists(scene))
        {
            Log.Warning($"Scene '{scene}' is not built in this game.");
            return;
        }
        Canvas canvas = Ui.Canvas("LoadingText", sortingOrder: PopupLayer.SortingOrder + 100);
        Image cover = Ui.Image(canvas, null, new Color(0.02f, 0.03f, 0.06f, 0.92f));
        cover.Fill();
        cover.raycastTarget = true;
        Text text = Ui.Label(canvas, LoadingText, 40f, UiStyle.text);
        text.rectTransform.Place(AnchorPreset.BottomRight, -48f, 40f, 480f, 64f);
        text.alignment = TextAnchor.MiddleRight;
        canvas.gameObject.AddComponent<SceneLoading>()._scene = scene;
    }

    /// <summary>True when the game has a scene of this name.</summary>
    public static bool Exists(string scene) => SceneManager.IsRegistered(scene);

    protected override void Update()
    {
        enabled = false;
        SceneManager.LoadScene(_scene);
    }
}
