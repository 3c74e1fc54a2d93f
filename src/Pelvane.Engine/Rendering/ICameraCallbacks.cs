namespace Pelvane.Engine;

/// <summary>A behaviour on a camera's object that wants to act around that camera's render.</summary>
public interface ICameraCallbacks
{
    /// <summary>Before the camera decides what to draw this frame (set matrices here).</summary>
    void OnPreCull();

    /// <summary>Just before the camera draws.</summary>
    void OnPreRender();

    /// <summary>Just after the camera drew.</summary>
    void OnPostRender();
}
