namespace Pelvane.Services;

/// <summary>Which way a board ranks.</summary>
public enum ScoreOrder
{
    /// <summary>Lower is better.</summary>
    OrderByAscending = 0,

    /// <summary>Higher is better.</summary>
    OrderByDescending = 1,
}
