namespace Pelvane.Engine.Desktop;

/// <summary>Which <see cref="ICameraCallbacks"/> method a camera's components get, in the order a camera draws.</summary>
internal enum CameraCallback
{
    /// <summary><see cref="ICameraCallbacks.OnPreCull"/>: before the camera picks what to draw.</summary>
    PreCull,

    /// <summary><see cref="ICameraCallbacks.OnPreRender"/>: just before it draws.</summary>
    PreRender,

    /// <summary><see cref="ICameraCallbacks.OnPostRender"/>: just after it drew.</summary>
    PostRender,
}
