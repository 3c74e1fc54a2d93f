namespace Pelvane.Scenes.Driving;

/// <summary>The course of a driving scene: lays itself first, then takes the race parts it drives.</summary>
public interface ICourse
{
    /// <summary>Lays the course (or its controller, which builds it when the scene starts) and says where the cars start.</summary>
    CourseLayout Lay(RaceSetup race);

    /// <summary>Hands the course the race parts once they all exist (a stage controller drives its screens).</summary>
    void Join(DrivingScene scene);
}
