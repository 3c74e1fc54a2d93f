using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Services;

/// <summary>One row of a ranking list: the place, the player's name and the score.</summary>
public sealed class RankingNode : Behaviour
{
    public Text? NoText;
    public Text? NameText;
    public Text? ScoreText;
}
