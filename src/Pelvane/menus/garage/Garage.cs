using System.Numerics;
using Pelvane.Ads;
using Pelvane.Content.Cars;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Menus;

/// <summary>
/// The garage: one car at a time on a slowly turning stand, stepped through with the arrows, bought for coins or
/// gems and chosen to drive; its level, its tuning, paint and polish, the coin and gem shop, the item shop and the
/// options. One position past the last car is the slot of the player's own car model. This file holds the fields
/// and the start; the handlers are split by concern over the other Garage files.
/// </summary>
public sealed partial class Garage : Behaviour
{
    // The stand and the roster
    public List<GameObject?> car = new();
    public int max = 6;
    public int dcar;
    public bool having;
    public GameObject? carobj;
    public Vector2 mousepos;

    public Text? coin;
    public Text? gemText;
    public Text? buttontex;
    public Text? buybutton;
    public GameObject? buyWindow;
    public GameObject? opbt;
    public GameObject? rb;
    public GameObject? lb;
    public Slider? expslider;
    public Text? levellabel;
    public Text? carName;

    /// <summary>The names shown under the car, by car number.</summary>
    public List<string> carNames = new();

    // The model slot
    public GameObject? modcar;
    public GameObject? modButton;
    public GameObject? modWindow;
    public GameObject? cantfindFile;
    public GameObject? notObj;
    public GameObject? loadLogWindow;
    public LoadCarModel? loadcar;
    public LicensePlate? garageLicence;

    // Tuning
    public GarageTune? garageTune;
    public GameObject? tunepl;
    public GameObject? tunebt;
    public GameObject?[] TuneContents = new GameObject?[TUNE_TAB];
    public int tuneTabState;
    public GameObject? licenseWindow;
    public GameObject? licenseRemoveB;
    public Text?[] licenseText = new Text?[3];
    public const int TUNE_TAB = 6;

    // Paint and polish
    public GarageColorSetter? gcsetter;
    public GarageColorSetter? gcs;
    public GameObject? picker;
    public GameObject? colorbt;
    public GameObject? polishpl;
    public ParticleSystem? polisheffect;

    /// <summary>Where the car turns with the keys, degrees per second.</summary>
    public const float KeyTurnSpeed = 90f;

    /// <summary>How fast the stand turns on its own, degrees per second.</summary>
    public const float StandTurnSpeed = 10f;

    /// <summary>A stored car number this high (or past the model slot) is taken for damage and puts car 0 on the stand.</summary>
    public const int BadCarNumber = 66;

    protected override void Start()
    {
        max = car.Count;
        dcar = ProgressStore.GetInt(StoreKeys.ChosenCar);
        if (dcar >= BadCarNumber || dcar < 0 || dcar > max)
        {
            dcar = 0;
            ProgressStore.SetInt(StoreKeys.ChosenCar, 0);
        }
        ReadOptions();
        having = true;
        DispCoin(ProgressStore.GetInt(StoreKeys.Money));
        DispGem(ProgressStore.GetInt(StoreKeys.Gem));
        if (dcar == max) ChangeCar();
        else ShowOnStand(dcar, owned: true);
        if (showOption)
        {
            showOption = false;
            Option();
        }
        StartRewardedAd();
        StartCoroutine(GemAdMode());
    }

    protected override void Update()
    {
        TurnStand();
        CutOptionSliders();
    }

    public void DispCoin(int c)
    {
        if (coin is not null) coin.text = "coin:" + c;
    }

    public void DispGem(int g)
    {
        if (gemText is not null) gemText.text = g.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The setup of the car on the stand (none in the model slot).</summary>
    public TuneSetter? StandSetter => dcar >= 0 && dcar < car.Count ? car[dcar]?.GetComponentInChildren<TuneSetter>(true) : null;
}
