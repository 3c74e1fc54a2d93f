using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Menus;

// The stand: which car stands on it, stepping through the roster, and turning the car.
public sealed partial class Garage
{
    /// <summary>Puts car <see cref="dcar"/> on the stand, or the model slot when it is <see cref="max"/>.</summary>
    public void ChangeCar()
    {
        if (dcar == max)
        {
            garageLicence?.GarageDisplay(dcar);
            expslider?.gameObject.SetActive(false);
            opbt?.SetActive(false);
            levellabel?.gameObject.SetActive(false);
            modButton?.SetActive(true);
            if (carName is not null) carName.text = Language.Pick("自作の車", "Your own car model");
            ShowModWindow();
            return;
        }
        if (modButton is not null && modButton.activeSelf)
        {
            expslider?.gameObject.SetActive(true);
            opbt?.SetActive(true);
            levellabel?.gameObject.SetActive(true);
            garageLicence?.GarageDisplay(dcar);
            modcar?.SetActive(false);
            modWindow?.SetActive(false);
            modButton.SetActive(false);
        }
        ShowOnStand(dcar, OwnedCars.Has(ProgressStore.GetInt(StoreKeys.OwnedCars), dcar));
    }

    /// <summary>Activates a built-in car on the stand and shows its labels, tuning, paint and plate.</summary>
    private void ShowOnStand(int number, bool owned)
    {
        if (owned)
        {
            having = true;
            if (buttontex is not null) buttontex.text = "OK";
            opbt?.SetActive(true);
        }
        else
        {
            having = false;
            CarPrice price = CarPrice.Of(number);
            if (buttontex is not null) buttontex.text = price.ButtonLabel;
            if (buybutton is not null) buybutton.text = price.WindowLabel;
            opbt?.SetActive(false);
        }
        GameObject? shown = car[number];
        shown?.SetActive(true);
        carobj = shown;
        garageLicence = shown?.GetComponentInChildren<LicensePlate>(true) ?? garageLicence;
        TuneSetter? ts = StandSetter;
        if (garageTune is not null) garageTune.ts = ts;
        (gcsetter ?? gcs)?.GCStart(number, ts);
        garageTune?.LoadShakou(number);
        garageTune?.LoadCamber(number);
        garageTune?.LoadWidth(number);
        garageLicence?.GarageDisplay(number);
        OnOffTune();
        DispCarLevel(number);
        if (carName is not null) carName.text = number < carNames.Count ? carNames[number] : "";
    }

    /// <summary>The model slot: explains a missing or unusable model file, else shows the model the loader built.</summary>
    public void ShowModWindow()
    {
        if (ProgressStore.HasKey(StoreKeys.ModCarPath))
        {
            string path = ProgressStore.GetString(StoreKeys.ModCarPath);
            if (!ModelFileExists(path))
            {
                cantfindFile?.SetActive(true);
                modWindow?.SetActive(true);
            }
            else if (path.Contains(".obj", StringComparison.Ordinal))
            {
                modcar?.SetActive(true);
            }
            else
            {
                notObj?.SetActive(true);
                modWindow?.SetActive(true);
                Log.Error("File is not .obj file.");
            }
        }
        else
        {
            modWindow?.SetActive(true);
        }
        carobj = modcar;
    }

    /// <summary>Whether the stored model path names a file; a path that cannot be a file name counts as missing.</summary>
    private static bool ModelFileExists(string path)
    {
        try
        {
            return path.Length > 0 && File.Exists(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void ChangeR() => Step(CarStepping.Right(dcar, max, canSpecial()));

    public void ChangeL() => Step(CarStepping.Left(dcar, max, canSpecial()));

    private void Step(int next)
    {
        if (dcar < max)
        {
            TuneSetter? leaving = StandSetter;
            leaving?.SetShakou(0f);
            leaving?.SetWidth(0f);
            car[dcar]?.SetActive(false);
        }
        dcar = next;
        ChangeCar();
    }

    /// <summary>Whether the special car may be stepped to: 18 cars or more owned.</summary>
    public bool canSpecial()
    {
        int owned = OwnedCars.Count(ProgressStore.GetInt(StoreKeys.OwnedCars));
        Log.Info("having cars:" + owned);
        return owned >= OwnedCars.SpecialCarNeeds;
    }

    /// <summary>Shows the level of a car and its experience against what the next level needs.</summary>
    public void DispCarLevel(int carnum)
    {
        string key = StoreKeys.CarLevel(carnum);
        if (!ProgressStore.HasKey(key)) ProgressStore.SetInt(key, 1);
        int level = ProgressStore.GetInt(key);
        if (expslider is not null)
        {
            expslider.minValue = 0f;
            expslider.maxValue = Math.Max(1, CarLevels.Need(level));
            expslider.SetValueWithoutNotify(ProgressStore.GetInt(StoreKeys.CarExp(carnum)));
        }
        if (levellabel is not null) levellabel.text = "Level " + level;
    }

    /// <summary>
    /// The stand turns by itself; a drag across the middle of the screen turns the car against the drag, one
    /// degree a pixel, and Q / E turn it from the keyboard.
    /// </summary>
    private void TurnStand()
    {
        if (carobj is null) return;
        Transform t = carobj.transform;
        Vector3 angles = t.localEulerAngles;
        angles.Y += StandTurnSpeed * Time.deltaTime;
        if (Input.GameKeysEnabled)
        {
            if (Input.GetKey(KeyCode.Q)) angles.Y += KeyTurnSpeed * Time.deltaTime;
            if (Input.GetKey(KeyCode.E)) angles.Y -= KeyTurnSpeed * Time.deltaTime;
        }
        t.localEulerAngles = angles;
        DragStand(t);
    }

    private bool _dragFromUi;

    private void DragStand(Transform t)
    {
        Vector2? pointer = Input.touchCount > 0 ? Input.GetTouch(0).position
            : Input.GetMouseButton(0) ? new Vector2(Input.mousePosition.X, Input.mousePosition.Y) : null;
        if (pointer is not Vector2 at)
        {
            mousepos = Vector2.Zero;
            _dragFromUi = false;
            return;
        }
        // A drag that starts on a control (a slider, the colour picker) works the control, not the stand.
        if (mousepos == Vector2.Zero) _dragFromUi = UiSystem.PointerOverUi;
        if (!_dragFromUi && DragTurns(at, mousepos, Screen.width, Screen.height))
            t.localEulerAngles -= (at.X - mousepos.X) * Vector3.UnitY;
        mousepos = at;
    }

    /// <summary>A drag turns the car when a previous position is known and the pointer is in the middle band of the screen.</summary>
    public static bool DragTurns(Vector2 at, Vector2 previous, int width, int height) =>
        previous.X != 0f
        && at.X > width / 8 && at.X < 7 * (width / 8)
        && at.Y > height / 5 && at.Y < 4 * (height / 5);
}
