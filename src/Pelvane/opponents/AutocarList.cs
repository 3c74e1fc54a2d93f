using Pelvane.Engine;

namespace Pelvane.Opponents;

/// <summary>The holder of the opponent cars: inactive cars, indexed by opponent number.</summary>
public sealed class AutocarList : Behaviour
{
    public GameObject?[] acar = Array.Empty<GameObject?>();
}
