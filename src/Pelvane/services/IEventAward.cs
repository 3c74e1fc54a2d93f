namespace Pelvane.Services;

/// <summary>
/// The event's award desk, a component on the event board's object beside its <see cref="RankingSceneManager"/>:
/// in the award period the board hands it the player's place, or -1 when the player is not among those listed.
/// </summary>
public interface IEventAward
{
    void GiveAward(int rank);
}
