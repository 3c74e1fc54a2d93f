namespace Pelvane.Events;

/// <summary>The three kinds of event, by their event type number.</summary>
public enum EventKind
{
    /// <summary>Deliver the tofu: 100 at the start, one lost for every wall contact.</summary>
    Tofu = 0,

    /// <summary>Drift: points while the car slides sideways.</summary>
    Drift = 1,

    /// <summary>Run count: one for every run to the gate.</summary>
    RunCount = 2,
}
