/*
 * Cycles the camera through its three views and runs the on-screen chat of the input panel. Each
 * view change undoes or builds on what the previous one left in the camera components, so the
 * views must follow in their fixed order, with camstate holding the position. Chat lines arrive
 * through the car's room call, are kept in chats, and show until a timer blanks the label.
 */
using Pelvane.Engine;
using Pelvane.Vehicle;

namespace Pelvane.Multiplayer;

// The camera views and the chat of the room's input panel.
public sealed partial class AndroidCtrlOnline
{
    /// <summary>How much stiffer the chase camera follows in the close view.</summary>
    public const float CloseDamping = 500f;

    /// <summary>Normal → close → orbit → normal.</summary>
    public void CamChange()
    {
        // Any of these may be null; its steps are then skipped, but camstate still advances.
        SmoothFollow? follow = cm?.smf;
        CameraPManager? points = cm?.cpm;
        FollowingCamera? orbit = points?.maincam?.GetComponent<FollowingCamera>();
        ChaseView? sweep = follow?.GetComponent<ChaseView>();
        switch (camstate)
        {
            case 0:
                nameui?.SetActive(false);
                if (follow is not null)
                {
                    // Added to the current damping, not set, and kept through the orbit view; the
                    // default case subtracts the same amount, so one full cycle restores the
                    // starting values.
                    follow.rotationDamping += CloseDamping;
                    follow.heightDamping += CloseDamping;
                    follow.distance = 2f;
                    follow.height = 0.2f;
                }
                points?.ToPos2();
                camstate = 1;
                break;
            case 1:
                if (orbit is not null && cm is not null) orbit.target = cm.transform;
                if (follow is not null) follow.enabled = false;
                if (sweep is not null) sweep.enabled = false;
                if (orbit is not null) orbit.enabled = true;
                nameui?.SetActive(true);
                camstate = -1;
                break;
            default:
                nameui?.SetActive(false);
                if (orbit is not null) orbit.enabled = false;
                if (follow is not null)
                {
                    follow.enabled = true;
                    follow.rotationDamping -= CloseDamping;
                    follow.heightDamping -= CloseDamping;
                }
                if (sweep is not null) sweep.enabled = true;
                // Orbit is already off here, so the main camera returns to its normal point on the
                // rig.
                points?.ToPos1();
                if (follow is not null)
                {
                    follow.distance = 3f;
                    follow.height = 0.5f;
                }
                camstate = 0;
                break;
        }
    }

    // ---- chat ----------------------------------------------------------------------------------

    /// <summary>A preset chat button's text goes out as this player's line.</summary>
    public void ChatSend(string s) => cm?.SendChat(s);

    /// <summary>A line arrives: the three lines scroll up, the newest stamped with this client's clock.</summary>
    public void AddChat(string line)
    {
        string text = chats.Add(line, Clock());
        ShowChat(text);
    }

    /// <summary>
    /// Brings back the stored lines even after the label was blanked, and restarts their timer.
    /// </summary>
    public void OpenChatButton()
    {
        chatButtons?.SetActive(true);
        ShowChat(chats.Text);
    }

    public void CloseChatButton() => chatButtons?.SetActive(false);

    private void ShowChat(string text)
    {
        if (chatText is not null) chatText.text = text;
        // Drops the pending clear so the time counts from the latest call: shown at 0 s and again
        // at 4 s, the text goes at 10 s.
        CancelInvoke(nameof(ClearChat));
        Invoke(nameof(ClearChat), ChatSeconds);
    }

    /// <summary>
    /// Blanks only the label; chats keeps its lines.
    /// </summary>
    public void ClearChat()
    {
        if (chatText is not null) chatText.text = "";
    }
}
