using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// Gives the keyboard's focus to the main button of the uppermost window shown, and back to the screen's first
/// control when the last window closes, so arrows and Enter always act on what the player sees on top.
/// </summary>
public sealed class DialogFocus : Behaviour
{
    public Selectable? main;
    public int order;

    /// <summary>What Escape (or the controller's B) does while this window is uppermost: its close button.</summary>
    public Action? cancel;

    /// <summary>The control that has the focus when no window is shown (the title's play button).</summary>
    public static Selectable? Fallback { get; set; }

    private static readonly List<DialogFocus> Shown = new();

    /// <summary>Puts the focus rule on a layer: <paramref name="main"/> gets the focus while it is uppermost, Escape calls <paramref name="cancel"/>.</summary>
    public static DialogFocus On(Canvas layer, int order, Selectable? main, Action? cancel = null)
    {
        var focus = layer.gameObject.AddComponent<DialogFocus>();
        focus.order = order;
        focus.main = main;
        focus.cancel = cancel;
        return focus;
    }

    // One Escape closes one window: the frame it was used in.
    private static int _cancelledFrame = -1;

    protected override void OnEnable()
    {
        Shown.Add(this);
        Refocus();
    }

    protected override void OnDisable()
    {
        Shown.Remove(this);
        Refocus();
    }

    protected override void Update()
    {
        if (cancel is null || !Input.GetKeyDown(KeyCode.Escape) || UiSystem.EscapeConsumedThisFrame) return;
        if (_cancelledFrame == Time.frameCount) return;
        Shown.RemoveAll(d => d.IsDestroyed);
        if (Shown.MaxBy(d => d.order) != this) return;
        _cancelledFrame = Time.frameCount;
        cancel();
    }

    private static void Refocus()
    {
        Shown.RemoveAll(d => d.IsDestroyed);
        DialogFocus? top = Shown.Count == 0 ? null : Shown.MaxBy(d => d.order);
        Selectable? target = top?.main ?? Fallback;
        if (target is not null && target.IsDestroyed) target = null;
        UiSystem.Focus(target);
    }
}
