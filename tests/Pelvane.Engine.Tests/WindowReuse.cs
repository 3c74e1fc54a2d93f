using System.Runtime.CompilerServices;
using Pelvane.Engine.Desktop;

namespace Pelvane.Engine.Tests;

/// <summary>The window tests of this process share one window (see <see cref="DesktopHost.KeepWindowOpen"/>).</summary>
internal static class WindowReuse
{
#pragma warning disable CA2255 // a test assembly sets its process up here, before any test runs
    [ModuleInitializer]
    internal static void KeepOneWindow() => DesktopHost.KeepWindowOpen = true;
#pragma warning restore CA2255
}
