using Pelvane.Engine.Desktop;
using Xunit;

namespace Pelvane.Tests.Support;

/// <summary>A table of cases that needs a window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopHost.DisplayAvailable())
            Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset): window tests run under xvfb-run, as .ci/run does.";
    }
}
