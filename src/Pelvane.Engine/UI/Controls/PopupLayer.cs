namespace Pelvane.Engine.UI;

/// <summary>The canvas popups open on (dropdown lists), above every other canvas; made on first use.</summary>
public static class PopupLayer
{
    private static Canvas? _canvas;

    /// <summary>Sort order of the popup canvas; modal dialogs use orders just below it.</summary>
    public const int SortingOrder = 30000;

    public static Canvas Canvas
    {
        get
        {
            if (_canvas is not null && !_canvas.IsDestroyed) return _canvas;
            var go = new GameObject("UI Popups");
            RectTransform.Of(go);
            _canvas = go.AddComponent<Canvas>();
            _canvas.sortingOrder = SortingOrder;
            return _canvas;
        }
    }
}
