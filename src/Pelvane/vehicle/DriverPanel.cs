using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// What the road's and the online room's input panels share: the held pedal and steering flags the on-screen
/// buttons set, the mode the panel drives in, and one step of commands to the car per physics step, after the
/// car's own step.
/// </summary>
public abstract class DriverPanel<TCar> : Behaviour where TCar : class, IDrivenCar
{
    public TCar? cm;
    public GameObject? b1, b2, b3, b4;
    public float trlevel;
    public bool r, l, g, b;
    public bool accont;
    public bool controller;
    public float rot;

    /// <summary>The on-screen buttons were brought back in keyboard and controller mode by a click or touch.</summary>
    public bool buttonsShown;

    protected override void FixedUpdate()
    {
        if (cm is null) return;
        DriverCommands.Step(cm, buttonsShown, accont, controller, rot, r, l, g, b);
    }

    /// <summary>The four on-screen buttons, for the rest of the run.</summary>
    public void ShowButtons()
    {
        buttonsShown = true;
        foreach (GameObject? button in new[] { b1, b2, b3, b4 }) button?.SetActive(true);
    }

    // Handlers of the on-screen buttons' press and release.
    public void RightD() => r = true;
    public void RightU() => r = false;
    public void LeftD() => l = true;
    public void LeftU() => l = false;
    public void RunD() => g = true;

    public void RunU()
    {
        g = false;
        cm?.Acoff();
    }
}
