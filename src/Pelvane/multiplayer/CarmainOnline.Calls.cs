using Pelvane.Engine;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;

namespace Pelvane.Multiplayer;

// What travels between the copies of a car: the owner's presses go out as room calls, and every copy (the
// owner's included, when the server echoes the call) runs them here.
public sealed partial class CarmainOnline
{
    /// <summary>Set between sending "GetWings" and its echo, so a second press in that gap spends nothing.</summary>
    private bool _wingsAsked;

    private void Send(string name, params RoomValue[] args) => view?.RPC(name, args);

    // ---- the owner's panel calls these ------------------------------------------------------------

    /// <summary>The light button: the lamps switch on every client.</summary>
    public void LightButton()
    {
        lightstate = !lightstate;
        Send(RoomCallNames.LightOnOff, lightstate);
    }

    /// <summary>Brake pressed: the brake lamp shows on every client.</summary>
    public void Bon() => Send(RoomCallNames.BLamp, true);

    /// <summary>Brake released.</summary>
    public void Boff() => Send(RoomCallNames.BLamp, false);

    /// <summary>
    /// The red-blue item: with the wings folded, a burst of speed and the wings open on every client. Answers
    /// whether the item was used (a car without wings, or with them open, keeps it).
    /// </summary>
    public bool RedBlue()
    {
        if (angelwings is null || angelwings.IsOpen() || _wingsAsked) return false;
        _wingsAsked = true;
        maxs += WingSpeedBonus;
        rb?.AddForce(transform.forward * 5f, ForceMode.VelocityChange);
        Send(RoomCallNames.GetWings);
        return true;
    }

    /// <summary>A preset chat line from this player, shown on every client as "nick &gt; text".</summary>
    public void SendChat(string s)
    {
        string line = RoomNetwork.NickName + " > " + s;
        if (line.Length > RoomLimits.MaxStringChars) line = line[..RoomLimits.MaxStringChars];
        Send(RoomCallNames.SendRoomChat, line);
    }

    // ---- room calls, on every copy -------------------------------------------------------------------

    /// <summary>true: head lamps off, pop-up lamps down, the paint's glow off; false: all on.</summary>
    [RoomCall]
    public void LightOnOff(bool off)
    {
        light1?.SetActive(!off);
        light2?.SetActive(!off);
        skm?.SetBlendShapeWeight(0, off ? 100f : 0f);
        if (ts is null) return;
        foreach (ChangeColorOnline part in ts.changecolor)
            if (part != null) part.SetEmmison(off ? 0 : 1);
    }

    [RoomCall]
    public void BLamp(bool on) => tlight?.SetActive(on);

    /// <summary>The wings open for <see cref="WingSeconds"/>; only the owner's view zooms with them.</summary>
    [RoomCall]
    public void GetWings()
    {
        _wingsAsked = false;
        if (angelwings is null || angelwings.IsOpen()) return;
        angelwings.GetWing(IsMine);
        Invoke(nameof(CloseWings), WingSeconds);
    }

    public void CloseWings()
    {
        maxs -= WingSpeedBonus;
        angelwings?.CloseWing(IsMine);
    }

    /// <summary>A chat line reaches the copy of its sender's car: it goes to this client's own panel.</summary>
    [RoomCall]
    public void SendRoomChat(string line)
    {
        // One line of bounded length whatever the sender put in it: the panel shows exactly three lines.
        line = PlainText.Clip(line, RoomLimits.MaxStringChars);
        Log.Info(line);
        // A copy that started before this client's own panel existed looks for it now.
        if (adc == null) adc = FindPanel();
        adc?.AddChat(line);
    }
}
