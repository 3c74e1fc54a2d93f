namespace Pelvane.Server.Storage;

/// <summary>The types a class field can hold, named as the Parse protocol names them.</summary>
internal enum FieldKind
{
    String,
    Number,
    Boolean,
    Date,
    Object,
    Array,
    Pointer,
    File,
    GeoPoint,
    Bytes,
    Polygon,
}
