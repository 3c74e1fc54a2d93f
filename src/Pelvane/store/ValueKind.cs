namespace Pelvane.Store;

/// <summary>The type a value was written with; a reader must ask for the same type.</summary>
public enum ValueKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}
