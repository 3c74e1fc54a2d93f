namespace Pelvane.Engine;

/// <summary>What a camera clears before drawing: the sky, a solid colour, only depth (an overlay), or nothing.</summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
