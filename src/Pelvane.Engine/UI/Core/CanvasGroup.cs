namespace Pelvane.Engine.UI;

/// <summary>
/// Group transparency and interaction for an object and everything below it: <see cref="alpha"/> multiplies the
/// colours drawn, <see cref="interactable"/> false makes the controls inside non-interactable, and
/// <see cref="blocksRaycasts"/> false lets pointers pass through to what is behind.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }
}
