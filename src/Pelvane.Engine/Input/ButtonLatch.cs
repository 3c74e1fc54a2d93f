namespace Pelvane.Engine;

/// <summary>
/// What the game sees of one key or mouse button from frame to frame, worked out from what each poll reports:
/// held now, and whether it went down or up since the last poll. Every press and every release lasts at least one
/// frame. A press and release that both fall between two polls (a touchpad tap, a quick key tap) read as pressed,
/// and held, in one frame and released in the next; a held button released and pressed again between two polls
/// reads as released in one frame and pressed in the next. Changes that arrive faster than one a frame wait their
/// turn, up to three of them; more than that are dropped in pairs, so what is held in the end is always right.
/// </summary>
internal struct ButtonLatch
{
    private const int MaxWaiting = 3;

    private bool _held;
    private int _waiting;   // changes left for the next frames; they alternate, so a count describes them

    /// <summary>Held as the game sees it this frame.</summary>
    public readonly bool Held => _held;

    /// <summary>Up and nothing waiting: the latch can be forgotten.</summary>
    public readonly bool Idle => !_held && _waiting == 0;

    /// <summary>Takes one poll's reading and moves to this frame's state.</summary>
    /// <returns>1 when the button went down this frame, -1 when it came up, 0 when it did not change.</returns>
    public int Step(bool heldNow, bool pressed, bool released)
    {
        // The state once every waiting change has been seen.
        bool last = _waiting % 2 == 0 ? _held : !_held;
        int changes = _waiting;
        if (!last)
        {
            if (pressed || heldNow) changes++;
            if ((pressed || heldNow) && !heldNow) changes++;
        }
        else
        {
            if (released || !heldNow) changes++;
            if ((released || !heldNow) && heldNow) changes++;
        }
        if (changes == 0) return 0;
        _held = !_held;
        _waiting = changes - 1;
        while (_waiting > MaxWaiting) _waiting -= 2;
        return _held ? 1 : -1;
    }
}
