namespace Pelvane.Engine.UI;

/// <summary>Base of the UI components: a behaviour with a <see cref="RectTransform"/> on its object.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rt;

    /// <summary>This object's rectangle (added if the object has none yet).</summary>
    public RectTransform rectTransform => _rt is not null && !_rt.IsDestroyed ? _rt : (_rt = RectTransform.Of(gameObject));

    protected override void Awake() => _ = rectTransform;

    /// <summary>True when this component is enabled on an active object that is not destroyed.</summary>
    internal bool IsShown => !destroyed && enabled && gameObject.activeInHierarchy;
}
