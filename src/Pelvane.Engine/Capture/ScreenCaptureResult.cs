namespace Pelvane.Engine;

/// <summary>The answer to a <see cref="ScreenCapture"/> request: the file and, when it was not saved, why.</summary>
public readonly record struct ScreenCaptureResult(string Path, string? Error)
{
    public bool Saved => Error is null;
}
