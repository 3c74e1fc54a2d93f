namespace Pelvane.Services;

/// <summary>What kind of value a board ranks.</summary>
public enum ScoreType
{
    Number = 0,
    Time = 1,
}
