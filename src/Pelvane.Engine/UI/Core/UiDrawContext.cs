namespace Pelvane.Engine.UI;

/// <summary>What a graphic needs to draw itself: its rectangle on screen (pixels, top-left origin, y down) and more.</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(float x, float y, float width, float height, float alpha, float scale, float rotation, float pivotX, float pivotY)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.alpha = alpha;
        this.scale = scale;
        this.rotation = rotation;
        this.pivotX = pivotX;
        this.pivotY = pivotY;
    }

    public readonly float x, y, width, height;

    /// <summary>Alpha of the canvas groups above.</summary>
    public readonly float alpha;

    /// <summary>Screen pixels per canvas unit.</summary>
    public readonly float scale;

    /// <summary>Degrees clockwise on screen.</summary>
    public readonly float rotation;

    /// <summary>The pivot on screen (pixels, y down).</summary>
    public readonly float pivotX, pivotY;
}
