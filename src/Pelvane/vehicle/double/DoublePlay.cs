using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Vehicle.Double;

/// <summary>
/// The two-player match: a clock of whole seconds from 180 (its first tick four seconds after the start), the two
/// position labels (the car lower on the mountain is ahead) and, when the time is up, the result: the car lower
/// on the mountain wins. Switched on when the players have chosen their cars.
/// </summary>
public sealed class DoublePlay : Behaviour
{
    /// <summary>The first and the second player's car.</summary>
    public Transform? car0, car1;

    public Carmain? cm;
    public Carmain_2p? cm2;

    /// <summary>The position labels over the first and the second player's half.</summary>
    public Text? p1, p2;

    /// <summary>The clock, and the result when the time is up.</summary>
    public Text? time;

    /// <summary>Seconds left.</summary>
    public int t;

    /// <summary>Called once with the result text when the time is up (the scene shows its way onward).</summary>
    public Action<string>? finished;

    public const string FirstWins = "Win  Lose";
    public const string SecondWins = "Lose  Win";

    public DoublePlay()
    {
        t = 180;
    }

    protected override void Start()
    {
        // The first player's car is the player's car for whatever follows it (the exhaust's glow).
        if (cm is not null)
        {
            Carmain.CARMAIN = cm;
            Setup.Change.Reset();
        }
        InvokeRepeating(nameof(Count), 4f, 1f);
    }

    /// <summary>One tick of the clock; at -1 the match is over.</summary>
    public void Count()
    {
        t -= 1;
        if (time is not null) time.text = t.ToString();
        if (t != -1) return;

        cm?.TIme_Up();
        if (cm is not null) cm.b = 0f;
        if (cm2 is not null) cm2.b = 0f;
        string result = car0 is not null && car1 is not null && car0.position.Y < car1.position.Y ? FirstWins : SecondWins;
        if (time is not null) time.text = result;
        CancelInvoke(nameof(Count));
        finished?.Invoke(result);
    }

    protected override void Update()
    {
        if (car0 is null || car1 is null) return;
        bool firstAhead = !(car0.position.Y > car1.position.Y);
        if (p1 is not null) p1.text = firstAhead ? "1" : "2";
        if (p2 is not null) p2.text = firstAhead ? "2" : "1";
    }
}
