using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Menus;

namespace Pelvane.Scenes.Driving;

/// <summary>The parts of an online room's course (<see cref="DrivingSceneBuilder.BuildRoom"/>), for the room's own objects on top.</summary>
public sealed class RoomCourse
{
    public required CourseLayout Course { get; init; }
    public required Light Sun { get; init; }

    /// <summary>The weather controller on "Start"; none under a fixed clear day.</summary>
    public TimeSeteer? Weather { get; init; }

    public required OptionSetter Music { get; init; }
}
