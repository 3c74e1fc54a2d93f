using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Parts;

namespace Pelvane.Scenes.Driving;

/// <summary>The parts of a built driving scene, for the scene that adds its own screens on top.</summary>
public sealed class DrivingScene
{
    public required RaceSetup Setup { get; init; }
    public required CourseLayout Course { get; init; }
    public required Light Sun { get; init; }
    public required StartCtrl Start { get; init; }
    public required PutCar Placer { get; init; }

    /// <summary>The weather controller, where the scene takes the player's time of day.</summary>
    public TimeSeteer? Weather { get; init; }

    public required DrivingRig Rig { get; init; }
    public required DrivingHud Hud { get; init; }
    public required RaceHud Race { get; init; }

    /// <summary>The title label, top left.</summary>
    public required Text Title { get; init; }

    /// <summary>The pause menu, its photo mode and the pause button.</summary>
    public required PauseScreen Pause { get; init; }

    /// <summary>Where the run goes when it is over: its result panel.</summary>
    public required RunEnd RunEnd { get; init; }

    /// <summary>The background music, by the player's options.</summary>
    public required OptionSetter Music { get; init; }

    /// <summary>The two-player parts, in a scene for two players.</summary>
    public SplitScreen? Split { get; set; }
}
