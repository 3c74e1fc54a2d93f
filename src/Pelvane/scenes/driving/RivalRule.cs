namespace Pelvane.Scenes.Driving;

/// <summary>Whether a computer rival races the player.</summary>
public enum RivalRule
{
    None,

    /// <summary>A VS race: the rival starts beside the player.</summary>
    Always,

    /// <summary>Only when the stage text asks for one ("#VS"); the holder and the pace marker wait for it.</summary>
    WhenStageAsks,
}
