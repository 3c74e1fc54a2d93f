using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Vehicle.Double;

/// <summary>
/// The two players' car choice, then the start. Both choose from the same roster, each in their lane on the grid
/// and in their half of the screen: the first player with the left and right arrows (or the first game
/// controller), the second with A and D (or the second controller); both start on car 3 and the choice wraps
/// round. <see cref="Decide"/> (the start button, Enter, a controller's A) hands the first car to its
/// <see cref="Carmain"/> and chase camera and the second to <see cref="Carmain_2p"/>, and starts the match.
/// </summary>
public sealed class DoubleStart : Behaviour
{
    /// <summary>The first and the second player's cars, by roster number; each made the first time it is shown.</summary>
    public GameObject?[] car1 = Array.Empty<GameObject?>(), car2 = Array.Empty<GameObject?>();

    /// <summary>The choice screen.</summary>
    public GameObject? starter;

    /// <summary>The last roster number.</summary>
    public int n;

    /// <summary>The first and the second player's choice.</summary>
    public int a, b;

    // ---- the scene's parts ---------------------------------------------------------------------------

    /// <summary>How each player's cars are made: one template per roster number.</summary>
    public Template[] roster1 = Array.Empty<Template>(), roster2 = Array.Empty<Template>();

    /// <summary>The roster's names, shown under each half.</summary>
    public string[] names = Array.Empty<string>();

    /// <summary>Where each player's car stands on the grid.</summary>
    public Vector3 lane1, lane2;

    public Quaternion facing = Quaternion.Identity;

    /// <summary>Each player's chase camera, which shows the car being chosen.</summary>
    public SmoothFollow? follow1, follow2;

    /// <summary>The car names on the choice screen.</summary>
    public Text? name1, name2;

    /// <summary>The first player's driver input (the arrow keys), handed the first car at the start.</summary>
    public AndroidCtrl? input;

    /// <summary>The match, switched on at the start.</summary>
    public DoublePlay? play;

    /// <summary>The roster number both players start on.</summary>
    public const int FirstChoice = 3;

    protected override void Start()
    {
        int count = Math.Min(roster1.Length, roster2.Length);
        n = count - 1;
        if (car1.Length != count) car1 = new GameObject?[count];
        if (car2.Length != count) car2 = new GameObject?[count];
        a = b = Math.Min(FirstChoice, Math.Max(n, 0));
        if (n < 0) return;
        Show(1);
        Show(2);
    }

    protected override void Update()
    {
        // A frozen race belongs to the pause menu, whose keys move its own focus.
        if (Time.timeScale == 0f || n < 0) return;
        int second = Input.GetPadAxisStep(1, "Horizontal");
        if (Input.GetKeyDown(KeyCode.D) || second > 0) PlayerB(1);
        else if (Input.GetKeyDown(KeyCode.A) || second < 0) PlayerB(0);
        int first = Input.GetPadAxisStep(0, "Horizontal");
        if (Input.GetKeyDown(KeyCode.RightArrow) || first > 0) PlayerA(1);
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || first < 0) PlayerA(0);

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)
            || Input.GetPadButtonDown(0, "Fire2") || Input.GetPadButtonDown(1, "Fire2")) Decide();
    }

    /// <summary>x &gt; 0: the first player's next car, otherwise the previous one, wrapping round.</summary>
    public void PlayerA(int x)
    {
        if (n < 0) return;
        car1[a]?.SetActive(false);
        a = Step(a, x);
        Show(1);
    }

    /// <summary>x &gt; 0: the second player's next car, otherwise the previous one, wrapping round.</summary>
    public void PlayerB(int x)
    {
        if (n < 0) return;
        car2[b]?.SetActive(false);
        b = Step(b, x);
        Show(2);
    }

    private int Step(int index, int x)
    {
        if (x > 0) return index == n ? 0 : index + 1;
        return index == 0 ? n : index - 1;
    }

    /// <summary>Shows a player's chosen car in its lane, made from its template the first time, and points the player's camera at it.</summary>
    private void Show(int player)
    {
        GameObject?[] cars = player == 1 ? car1 : car2;
        int index = player == 1 ? a : b;
        Vector3 at = player == 1 ? lane1 : lane2;
        GameObject? car = cars[index];
        if (car is null)
        {
            car = (player == 1 ? roster1 : roster2)[index].Instantiate(at, facing);
            car.name = player == 1 ? "car" : "car2";
            cars[index] = car;
        }
        else
        {
            // Back on its place as it was left: a car shown before may have rolled.
            car.transform.SetPositionAndRotation(at, facing);
            if (car.GetComponent<Rigidbody>() is { } rb)
            {
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
            }
            car.SetActive(true);
        }
        string label = index < names.Length ? names[index] : "";
        if (player == 1)
        {
            if (follow1 is not null) follow1.target = car.transform;
            if (name1 is not null) name1.text = label;
        }
        else
        {
            if (follow2 is not null) follow2.target = car.transform;
            if (name2 is not null) name2.text = label;
        }
    }

    /// <summary>Starts the match with the two cars chosen.</summary>
    public void Decide()
    {
        if (!enabled || n < 0) return;
        GameObject? first = car1[a], second = car2[b];
        Carmain? cm = first?.GetComponent<Carmain>();
        Carmain_2p? cm2 = second?.GetComponent<Carmain_2p>();
        if (cm is not null) cm.enabled = true;
        if (first?.GetComponent<SmcamSel>() is { } sel) sel.enabled = true;
        if (second?.GetComponent<Carmain>() is { } secondMain) secondMain.enabled = true;
        if (cm2 is not null) cm2.enabled = true;
        starter?.SetActive(false);
        enabled = false;

        if (input is not null) input.cm = cm;
        if (play is not null)
        {
            play.car0 = first?.transform;
            play.car1 = second?.transform;
            play.cm = cm;
            play.cm2 = cm2;
            play.enabled = true;
        }
    }
}
