using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Courses;

/// <summary>
/// Places the player's car: clones the chosen car from its template at this object, names it "car", puts it into
/// the start controller's list, and wires its run checker to the scene's displays, road and mode flags.
/// </summary>
[ExecutionOrder(-60)]
public sealed class PutCar : Behaviour
{
    /// <summary>The scene's displays and mode flags for the run checker.</summary>
    public sealed class Moji
    {
        public GameObject? sora, doko, over, mizor, mizol;
        public MakeRoad? mk;
        public Text? all;
        public Text? speed;
        public Text? tmp;
        public bool free, dbp, auto, eventmode, dbpclimb;
    }

    public Template[] car = Array.Empty<Template>();
    public Template? modcar;
    public GameObject? gya;
    public GameObject? ecm;
    public Moji mojiDisp = new();

    protected override void Start()
    {
        int n = ProgressStore.GetInt(StoreKeys.ChosenCar);
        if (n >= 66 || n < 0) n = 0;
        Template? template = n == car.Length ? modcar : n >= 0 && n < car.Length ? car[n] : null;
        template ??= car.Length > 0 ? car[0] : null;
        if (template is null)
        {
            Log.Error("PutCar: no car template to place");
            return;
        }
        GameObject clone = template.Instantiate(transform.position, transform.rotation);
        clone.name = "car";

        var start = GetComponent<StartCtrl>();
        if (start is not null)
        {
            if (start.car.Length <= n) Array.Resize(ref start.car, n + 1);
            start.car[n] = clone;
        }

        HitChecker? checker = clone.transform.Find("hitbox")?.GetComponent<HitChecker>();
        var cm = clone.GetComponent<Carmain>();
        if (cm is not null)
        {
            cm.speedText = mojiDisp.speed;
            cm.gyaobj = gya;
            cm.efcmr = ecm;
        }
        if (checker is null) return;
        checker.sora = mojiDisp.sora;
        checker.doko = mojiDisp.doko;
        checker.over = mojiDisp.over;
        checker.mizor = mojiDisp.mizor;
        checker.mizol = mojiDisp.mizol;
        checker.all = mojiDisp.all;
        checker.tmp = mojiDisp.tmp;
        checker.mk = mojiDisp.mk;
        checker.free = mojiDisp.free;
        checker.dbp = mojiDisp.dbp;
        checker.dbpclimb = mojiDisp.dbpclimb;
        checker.auto = mojiDisp.auto;
        checker.eventmode = mojiDisp.eventmode;
        checker.cm = cm;
        if (mojiDisp.mk is not null) mojiDisp.mk.hitCheck = checker;
    }

    /// <summary>Hands the opponent's run checker the scene's displays and road.</summary>
    public void SetAutoCarMj(HitChecker mj)
    {
        mj.sora = mojiDisp.sora;
        mj.doko = mojiDisp.doko;
        mj.mk = mojiDisp.mk;
        mj.all = mojiDisp.all;
        mj.tmp = mojiDisp.tmp;
        if (mj.cm is not null) mj.cm.gyaobj = gya;
    }
}
