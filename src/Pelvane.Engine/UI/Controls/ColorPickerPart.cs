namespace Pelvane.Engine.UI;

/// <summary>The parts of a <see cref="ColorPicker"/> a pointer can work.</summary>
public enum ColorPickerPart { SaturationValue, Hue, Alpha }
