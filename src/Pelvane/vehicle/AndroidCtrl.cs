using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Vehicle;

/// <summary>
/// Turns the player's input into the car's commands: four on-screen buttons (the default), tilt steering with
/// the two pedal buttons, or keyboard / game controller with all buttons hidden. Input is sampled every frame and
/// sent once per physics step, after the car's own step. In keyboard and controller mode a click or touch on the
/// driving screen (not on one of its buttons) brings the four buttons back for the run, so a player with only a
/// mouse can drive; the keys go on working beside them.
/// </summary>
public sealed class AndroidCtrl : DriverPanel<Carmain>
{
    /// <summary>Which keys and controllers drive: all of them, or the first player's share of a shared keyboard.</summary>
    public DriverKeys keys = DriverKeys.All;

    protected override void Start()
    {
        accont = ProgressStore.GetInt(StoreKeys.TiltSteering) == 1;
        controller = ProgressStore.GetInt(StoreKeys.Controller) == 1;
        if (keys == DriverKeys.FirstOfTwo)
        {
            // Two players at one keyboard drive by keys and controllers only.
            accont = false;
            controller = true;
        }
        if (accont || controller)
        {
            b1?.SetActive(false);
            b2?.SetActive(false);
        }
        if (controller)
        {
            b3?.SetActive(false);
            b4?.SetActive(false);
        }
        trlevel = ProgressStore.GetFloat(StoreKeys.TiltLevel);
        cm = GameObject.Find("car")?.GetComponent<Carmain>();
        r = l = g = b = false;
    }

    protected override void Update()
    {
        if (keys == DriverKeys.FirstOfTwo)
        {
            FirstOfTwo();
            return;
        }
        if (accont) rot = Math.Clamp(Input.acceleration.X * trlevel * 1.5f, -1f, 1f);
        if (!controller) return;
        if (!buttonsShown && (Input.GetMouseButtonDown(0) || Input.touchCount > 0) && !Engine.UI.UiSystem.PointerOverUi) ShowButtons();

        rot = Input.GetAxis("Horizontal");

        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetButtonDown("Fire2") || Input.GetKeyDown(KeyCode.W))
        {
            g = true;
        }
        else if (Input.GetKeyUp(KeyCode.UpArrow) || Input.GetButtonUp("Fire2") || Input.GetKeyUp(KeyCode.W))
        {
            g = false;
            cm?.Acoff();
        }

        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetButtonDown("Fire1") || Input.GetKeyDown(KeyCode.S))
            b = true;
        else if (Input.GetKeyUp(KeyCode.DownArrow) || Input.GetButtonUp("Fire1") || Input.GetKeyUp(KeyCode.S))
            b = false;

        if (Input.GetButtonDown("Fire3")) cm?.LightOnOff();
    }

    /// <summary>
    /// The first of two players: the arrow keys and the first game controller. W A S D, the other keys and the
    /// second controller are the second player's, whose car reads them itself.
    /// </summary>
    private void FirstOfTwo()
    {
        float arrows = Input.GetAxis("ArrowsHorizontal"), stick = Input.GetPadAxis(0, "Horizontal");
        rot = MathF.Abs(stick) > MathF.Abs(arrows) ? stick : arrows;

        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetPadButtonDown(0, "Fire2"))
        {
            g = true;
        }
        else if (Input.GetKeyUp(KeyCode.UpArrow) || Input.GetPadButtonUp(0, "Fire2"))
        {
            g = false;
            cm?.Acoff();
        }

        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetPadButtonDown(0, "Fire1")) b = true;
        else if (Input.GetKeyUp(KeyCode.DownArrow) || Input.GetPadButtonUp(0, "Fire1")) b = false;

        if (Input.GetPadButtonDown(0, "Fire3")) cm?.LightOnOff();
    }

    public void BackD() => b = true;
    public void BackU() => b = false;
}
