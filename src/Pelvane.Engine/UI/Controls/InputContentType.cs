namespace Pelvane.Engine.UI;

/// <summary>What a text field accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
    /// <summary>Shown as dots; copying is refused.</summary>
    Password,
}
