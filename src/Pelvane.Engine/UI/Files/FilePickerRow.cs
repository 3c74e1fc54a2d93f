namespace Pelvane.Engine.UI;

/// <summary>One visible row of the file picker's list (rows are reused as the list scrolls).</summary>
public sealed class FilePickerRow : UIBehaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    internal FilePickerDialog? dialog;
    internal int index = -1;
    internal Image? background, icon;
    internal Text? label, detail;
    internal bool hovered;

    public void OnPointerClick(PointerEventData e)
    {
        if (dialog is null || index < 0) return;
        dialog.RowClicked(index, e.clickCount);
    }

    public void OnPointerEnter(PointerEventData e) => hovered = true;

    public void OnPointerExit(PointerEventData e) => hovered = false;
}
