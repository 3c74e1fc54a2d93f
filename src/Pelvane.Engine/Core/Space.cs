namespace Pelvane.Engine;

/// <summary>Which frame a move or turn is expressed in.</summary>
public enum Space
{
    World,
    Self,
}
