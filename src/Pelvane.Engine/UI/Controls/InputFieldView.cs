namespace Pelvane.Engine.UI;

/// <summary>Draws a text field's visible lines, selection, caret and placeholder (inside the field's clipped text area).</summary>
public sealed class InputFieldView : Graphic
{
    public InputFieldView() => raycastTarget = false;

    /// <summary>The field drawn.</summary>
    public InputField? field { get; set; }

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        if (field is not null && !field.IsDestroyed) field.PopulateView(list, ctx, DrawColor(ctx).a);
    }
}
