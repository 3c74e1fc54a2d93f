using Pelvane.Engine.Desktop;
using Xunit;

namespace Pelvane.Tests.Windowed;

/// <summary>A test that needs a window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable())
            Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset): window tests run under xvfb-run, as .ci/run does.";
    }
}
