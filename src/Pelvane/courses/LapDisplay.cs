using Pelvane.Engine.UI;

namespace Pelvane.Courses;

/// <summary>The stage's section-time display, which every section gate writes to.</summary>
public static class LapDisplay
{
    public static Text? Text { get; set; }
}
