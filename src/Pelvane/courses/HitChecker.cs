using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Opponents;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Courses;

/// <summary>
/// The run checker on a car's hit box: keeps the run's clock (a countdown that checkpoints extend, and the total of
/// seconds driven), ends the run at time-up and pays coins, experience and a ranking score, decides a VS battle by
/// height, tells the car when it runs along a gutter, shows short driving notices, and extends the endless road.
/// </summary>
public sealed class HitChecker : Behaviour
{
    public GameObject? sora, doko, over, mizor, mizol;
    public Carmain? cm;
    public MakeRoad? mk;
    public Text? all;
    public Text? tmp;
    public int pinturn;
    public int alltime;
    public bool free;
    public bool dbp;
    public bool auto;
    public bool eventmode;
    public bool dbpclimb;
    public bool disp;
    public AudioSource? ads;
    public Rigidbody? rb;
    public int i;
    public int time;
    public bool tofuEvent;

    /// <summary>The last checkpoint that built a chunk, shared by every car's checker.</summary>
    public static Collider? lastCheck;

    protected override void Start()
    {
        // A computer car's checker sits beside its car controller, whose first sound is the looping tyre squeal:
        // that is no chime, so such a checker passes checkpoints silently.
        ads = GetComponent<Carmain>() is null ? GetComponent<AudioSource>() : null;
        alltime = 0;
        i = 0;
        time = eventmode ? 180 : 40;
        if (!free && tmp is not null) tmp.text = time.ToString();
        InvokeRepeating(nameof(TimeCount), 4f, 1f);
        disp = ProgressStore.GetInt(StoreKeys.EffectText) == 1;
        rb = cm?.rb ?? GetComponentInParent<Rigidbody>();
        if (ads is not null) ads.volume = ProgressStore.GetFloat(StoreKeys.SoundVolume);
        if (RankingSceneManager.eventRankingData && EventRun.Type() == 0)
        {
            tofuEvent = true;
            EventRun.SetTofu(100);
            Vector3 s = transform.localScale;
            transform.localScale = new Vector3(s.X + 0.2f, s.Y, s.Z);
        }
    }

    /// <summary>One tick of the run's clock.</summary>
    public void TimeCount()
    {
        alltime += 1;
        if (all is not null) all.text = "TOTAL:" + alltime;
        int old = time;
        time = old - 1;

        if (old == 0 && dbp && !free)
        {
            StartCtrl? start = GameObject.Find("Start")?.GetComponent<StartCtrl>();
            Carmain? rival = null;
            if (start?.atc is { } atc)
            {
                atc.enabled = false;
                rival = atc.GetComponent<HitChecker>()?.cm ?? atc.cm;
            }
            CancelInvoke(nameof(TimeCount));
            cm?.TIme_Up();
            if (cm is not null) cm.enabled = false;
            float mine = cm?.GetYposForJudge() ?? 0f, theirs = rival?.GetYposForJudge() ?? 0f;
            bool win = dbpclimb ? mine > theirs : mine < theirs;
            int chosen = ProgressStore.GetInt(StoreKeys.ChosenCar);
            int reward = 100;
            if (win)
            {
                reward = (int)((ProgressStore.GetFloat(StoreKeys.CpuStrength) + 0.1f) * 1000f);
                if (start?.count is not null) start.count.text = "win";
                start?.SetResult(reward);
                GetExp(100, chosen);
                ProgressStore.SetInt(StoreKeys.Money, ProgressStore.GetInt(StoreKeys.Money) + reward);
            }
            else
            {
                start?.SetResult(100);
                if (start?.count is not null) start.count.text = "lose";
                GetExp(10, chosen);
                ProgressStore.SetInt(StoreKeys.Money, ProgressStore.GetInt(StoreKeys.Money) + 100);
            }
            // The result panel follows the reward window's close.
            if (!auto) RunEnd.Current?.Finish(RunEnd.BattleTitle(win), RunEnd.TimeText(alltime), null, $"+{reward} coin", show: false);
            return;
        }
        if (free) return;
        if (old != 0)
        {
            if (tmp is not null) tmp.text = time.ToString();
            return;
        }

        CancelInvoke(nameof(TimeCount));
        cm?.TIme_Up();
        if (cm is not null) cm.enabled = false;
        if (eventmode)
        {
            StartCtrl? start = GameObject.Find("Start")?.GetComponent<StartCtrl>();
            if (start?.count is not null) start.count.text = "Time Up";
            return;
        }
        ProgressStore.SetInt(StoreKeys.Money, ProgressStore.GetInt(StoreKeys.Money) + alltime);
        // A ranked run goes on to its board (whose close leads to the title); any other ends on its result panel.
        RunEnd? end = auto ? null : RunEnd.Current;
        if (!dbp && FindObjectOfType<RankingLoader>() is not null)
        {
            end?.MarkOver();
            RankingLoader.Instance?.SendScoreAndShowRanking(alltime, 0);
        }
        else end?.Finish(RunEnd.TimeUpTitle, RunEnd.TimeText(alltime), null, $"+{alltime} coin");
        GetExp(alltime, ProgressStore.GetInt(StoreKeys.ChosenCar));
    }

    /// <summary>Experience needed from level <paramref name="level"/> to the next: 100 × the whole part of level^1.2.</summary>
    public static int Need(int level) => 100 * (int)MathF.Pow(level, 1.2f);

    /// <summary>Adds experience to car <paramref name="dcar"/> and raises its level along the level curve.</summary>
    public static void GetExp(int exp, int dcar)
    {
        string levelKey = StoreKeys.CarLevel(dcar), expKey = StoreKeys.CarExp(dcar);
        if (!ProgressStore.HasKey(levelKey)) ProgressStore.SetInt(levelKey, 1);
        int level = ProgressStore.GetInt(levelKey);
        int e = exp + ProgressStore.GetInt(expKey);
        while (e >= Need(level))
        {
            e -= Need(level);
            level += 1;
        }
        ProgressStore.SetInt(levelKey, level);
        ProgressStore.SetInt(expKey, e);
    }

    public void Setoffsora() => sora?.SetActive(false);

    public void Setoffdoko() => doko?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        // The road keeps a chunk until every car has passed its end, counted or not (the player's car untags it).
        mk?.Passed(other, this);
        if (other.CompareTag("Check"))
        {
            int bonus = i < 3 ? 21 - 2 * i : 15;
            time += bonus + pinturn + (pinturn > 1 ? 1 : 0);
            i += 1;
            // One chunk per checkpoint: the first car there lays it, whoever comes after and however much later.
            if (other != lastCheck && mk?.Lays(other) != false)
            {
                mk?.SetRoad();
                lastCheck = other;
            }
            ads?.Play();
            if (!free && tmp is not null) tmp.text = time.ToString();
        }
        else if (other.CompareTag("Section"))
        {
            if (RankingSceneManager.eventRankingData)
            {
                GetExp(100, ProgressStore.GetInt(StoreKeys.ChosenCar));
                EventRun.GameOver();
                if (cm is not null) Destroy(cm.gameObject);
                CancelInvoke(nameof(TimeCount));
            }
        }
        else if (other.CompareTag("wall"))
        {
            if (cm is not null) cm.mizo = 0;
            if (tofuEvent && EventRun.Tofu() > 0) EventRun.SetTofu(EventRun.Tofu() - 1);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (disp)
        {
            if (other.CompareTag("Sora"))
            {
                sora?.SetActive(true);
                CancelInvoke(nameof(Setoffsora));
                Invoke(nameof(Setoffsora), 0.8f);
            }
            else if (other.CompareTag("Doko"))
            {
                doko?.SetActive(true);
                CancelInvoke(nameof(Setoffdoko));
                Invoke(nameof(Setoffdoko), 0.5f);
            }
        }
        if (other.CompareTag("mizo") && cm is not null)
        {
            Vector3 d = other.transform.position - cm.transform.position;
            if (Vector3.Cross(d, cm.transform.forward).Y < 0f)
            {
                cm.mizo = 1;
                if (disp) mizor?.SetActive(true);
            }
            else
            {
                cm.mizo = -1;
                if (disp) mizol?.SetActive(true);
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Check"))
        {
            if (!dbp)
            {
                if (other.GetComponent<MeshRenderer>() is { } r) r.enabled = true;
                if (other is BoxCollider box) box.isTrigger = false;
                mk?.Destroy_Road();
            }
            if (!auto) other.gameObject.tag = "Untagged";
        }
        else if (other.CompareTag("mizo"))
        {
            if (cm is not null) cm.mizo = 0;
            mizor?.SetActive(false);
            mizol?.SetActive(false);
        }
    }
}
