using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Courses;

/// <summary>
/// The race start: holds the chosen car, counts 3, 2, 1, "GO" at one-second steps, releases the car (and in VS the
/// computer opponent), then advances the daily counters. Also the camera-view toggle, the light button and the VS
/// coin result window.
/// </summary>
[ExecutionOrder(-50)]
public sealed class StartCtrl : Behaviour
{
    public int i;
    public int dcar;
    public Text? count;
    public GameObject?[] car = Array.Empty<GameObject?>();
    public Template? vscars;
    public GameObject? rcam;
    public Carmain? cm;
    public SmoothFollow? smf;
    public bool vs;
    public int vscar = -1;
    public AutoCar3? atc;
    public AudioSource? ads;
    public bool pov;
    public Transform? maincmr, pos1, pos2;
    public GameObject? resultWindow;
    public Text? result;

    /// <summary>A scripted driver of the player's car (--autodrive), released at "GO" with the car.</summary>
    public Behaviour? autopilot;

    /// <summary>
    /// A free drive (the test course): no countdown and no run to count; the car, and a scripted driver, go at once.
    /// </summary>
    public bool freeDrive;

    protected override void Start()
    {
        dcar = ProgressStore.GetInt(StoreKeys.ChosenCar);
        // Out of range either way (a negative number would index nothing): car 0, written back.
        if (dcar >= 66 || dcar < 0)
        {
            dcar = 0;
            ProgressStore.SetInt(StoreKeys.ChosenCar, 0);
        }
        GameObject? mine = dcar < car.Length ? car[dcar] : null;
        if (mine is not null)
        {
            mine.SetActive(true);
            if (smf is not null) smf.target = mine.transform;
            cm = mine.GetComponent<Carmain>();
        }
        if (ads is not null) ads.volume = ProgressStore.GetFloat(StoreKeys.SoundVolume) * 0.3f;
        if (freeDrive)
        {
            // Nothing is counted on a free drive: the car's run checker stays off.
            if (mine?.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker) checker.enabled = false;
            i = -1;
            if (autopilot is not null) autopilot.enabled = true;
        }
        else
        {
            if (cm is not null) cm.dontRun = true;
            i = 3;
            InvokeRepeating(nameof(S), 0.1f, 1f);
        }

        if (vs && vscars is not null)
        {
            if (rcam is not null && mine is not null) rcam.transform.SetParent(mine.transform, true);
            GameObject holder = vscars.Instantiate();
            AutocarList? list = holder.GetComponent<AutocarList>();
            if (list is not null && list.acar.Length > 0)
            {
                vscar = Menus.Title.vscarNum != -1 ? Math.Clamp(Menus.Title.vscarNum, 0, list.acar.Length - 1) : MakeRoad.Dice.Next(list.acar.Length);
                GameObject rival = list.acar[vscar]!;
                rival.SetActive(true);
                atc = rival.GetComponentInChildren<AutoCar3>(true);
                if (atc is not null)
                {
                    atc.enabled = false;
                    HitChecker? checker = atc.GetComponent<HitChecker>() ?? rival.GetComponentInChildren<HitChecker>(true);
                    if (checker is not null) GetComponent<PutCar>()?.SetAutoCarMj(checker);
                    // By day the rival's lamps go out at its own start, as every car's do; switching them here as
                    // well would light them again.
                }
            }
        }
        TargetScript.num = 0;
        Vehicle.Setup.Change.Reset();
        pov = false;
    }

    /// <summary>One countdown step.</summary>
    public void S()
    {
        switch (i)
        {
            case 3:
            case 2:
            case 1:
                ads?.Play();
                if (count is not null) count.text = i.ToString();
                break;
            case 0:
                if (count is not null) count.text = "GO";
                if (cm is not null) cm.dontRun = false;
                if (ads is not null)
                {
                    ads.pitch = 2f;
                    ads.Play();
                }
                if (vs && atc is not null) atc.enabled = true;
                if (autopilot is not null) autopilot.enabled = true;
                break;
            default:
                if (count is not null) count.text = "";
                CancelInvoke(nameof(S));
                if (vs && ProgressStore.GetInt(StoreKeys.DailyVs) != -1) ProgressStore.SetInt(StoreKeys.DailyVs, ProgressStore.GetInt(StoreKeys.DailyVs) + 1);
                if (ProgressStore.GetInt(StoreKeys.DailyRuns) != -1) ProgressStore.SetInt(StoreKeys.DailyRuns, ProgressStore.GetInt(StoreKeys.DailyRuns) + 1);
                break;
        }
        i--;
    }

    /// <summary>Shows the result window with the coins won.</summary>
    public void SetResult(int c)
    {
        if (result is not null) result.text = c + "coin";
        resultWindow?.SetActive(true);
    }

    public void CloseResult() => resultWindow?.SetActive(false);

    public void Light() => cm?.LightOnOff();

    /// <summary>Toggles between the chase view and the close view.</summary>
    public void CamChange()
    {
        if (smf is null) return;
        if (!pov)
        {
            smf.rotationDamping += 500f;
            smf.heightDamping += 500f;
            smf.distance = 2f;
            smf.height = 0.2f;
            if (maincmr is not null && pos2 is not null) maincmr.SetPositionAndRotation(pos2.position, pos2.rotation);
            pov = true;
        }
        else
        {
            smf.rotationDamping -= 500f;
            smf.heightDamping -= 500f;
            if (maincmr is not null && pos1 is not null) maincmr.SetPositionAndRotation(pos1.position, pos1.rotation);
            smf.distance = 3f;
            smf.height = 0.5f;
            pov = false;
        }
    }
}
