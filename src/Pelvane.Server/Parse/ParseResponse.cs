namespace Pelvane.Server.Parse;

/// <summary>An answer ready to write: status, JSON body and, for creations, the new object's address.</summary>
internal readonly record struct ParseResponse(int Status, byte[] Body, string? Location = null)
{
    public static readonly byte[] EmptyObject = "{}"u8.ToArray();
}
