/*
 * Finds what lies under a screen point, then what should handle it. Raycast returns the topmost
 * graphic that accepts the point, and FindHandler climbs from an object to the nearest component
 * of the wanted type.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

public static partial class UiSystem
{
    internal static Graphic? Raycast(Vector2 p)
    {
        // Backwards, because elements draw in list order and the last one is on top.
        for (int i = Elements.Count - 1; i >= 0; i--)
        {
            Element e = Elements[i];
            if (!e.blocks || !e.graphic.raycastTarget || e.graphic.destroyed) continue;
            if (!e.screen.Contains(p)) continue;
            if (e.clip >= 0 && !ClipRects[e.clip].Contains(p)) continue;
            if (!e.graphic.IsRaycastLocationValid(p)) continue;
            return e.graphic;
        }
        return null;
    }

    /// <summary>The nearest component of type T on the object or above it (up to its canvas), enabled and active.</summary>
    public static T? FindHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.transform; t is not null; t = t.parent)
        {
            foreach (Component c in t.gameObject.Components)
            {
                if (c is T h && !c.destroyed && (c is not Behaviour b || (b.enabled && b.gameObject.activeInHierarchy))) return h;
            }
            // Checked after the components, so a handler on the canvas object itself is still
            // found.
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static GameObject? HandlerObject<T>(GameObject? go) where T : class => (FindHandler<T>(go) as Component)?.gameObject;
}
