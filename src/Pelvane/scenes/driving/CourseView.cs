using Pelvane.Engine;

namespace Pelvane.Scenes.Driving;

/// <summary>A course laid with no race on it: the stage-making view flies over it.</summary>
public sealed class CourseView
{
    public required CourseLayout Course { get; init; }
    public required Light Sun { get; init; }
}
