namespace Pelvane.Engine;

/// <summary>Whether a scene load replaces the loaded scenes or goes on top of them.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
