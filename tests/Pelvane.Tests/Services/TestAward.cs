using Pelvane.Engine;
using Pelvane.Services;

namespace Pelvane.Tests.Services;

/// <summary>An award desk that only notes the places it was handed.</summary>
public sealed class TestAward : Behaviour, IEventAward
{
    public List<int> Given { get; } = new();

    public void GiveAward(int rank) => Given.Add(rank);
}
