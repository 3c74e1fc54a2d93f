/*
 * Turns a wanted size into a sizeDelta by subtracting the part of the parent that the anchors
 * span. Sizes are measured through LayoutUtility, and the width is settled before the height.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>Sizes its object to its preferred size (of its layout group or text) on the chosen axes.</summary>
public sealed class ContentSizeFitter : LayoutController
{
    public FitMode horizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode verticalFit { get; set; } = FitMode.PreferredSize;

    protected internal override void DoLayout()
    {
        RectTransform rt = rectTransform;
        Vector2 sd = rt.sizeDelta;
        Rect parent = rt.parentRect?.rect ?? new Rect(0, 0, rt.rect.width, rt.rect.height);
        if (horizontalFit == FitMode.PreferredSize)
        {
            float w = LayoutUtility.GetPreferredSize(rt, 0);
            // Anchors 0 to 1 in a 300-wide parent with w = 120 give -180.
            sd.X = w - (rt.anchorMax.X - rt.anchorMin.X) * parent.width;
        }
        if (verticalFit == FitMode.PreferredSize)
        {
            // The new width isn't in rt.rect yet, so it is rebuilt from sd.X.
            float width = horizontalFit == FitMode.PreferredSize ? sd.X + (rt.anchorMax.X - rt.anchorMin.X) * parent.width : rt.rect.width;
            float h = LayoutUtility.GetPreferredSize(rt, 1, width);
            sd.Y = h - (rt.anchorMax.Y - rt.anchorMin.Y) * parent.height;
        }
        if (sd != rt.sizeDelta) rt.sizeDelta = sd;
    }
}
