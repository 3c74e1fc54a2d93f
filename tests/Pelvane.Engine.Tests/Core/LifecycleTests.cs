/*
 * Checks when the engine calls a component and when changes to the world take effect. Recorder
 * appends its callbacks to the static Calls list, and most checks read that list after a
 * HeadlessHost has been stepped by frames or seconds. After destroying objects or calling
 * LoadScene or UnloadScene the tests run a frame before they look at the result. The constructor
 * empties Calls before each test, because the recorders and Early share it.
 */
using System.Collections;
using Xunit;

namespace Pelvane.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        /// <summary>
        /// Awake logs this value, which shows whether the field was set before or after Awake ran.
        /// </summary>
        public int Wired;

        protected override void Awake() => Calls.Add($"{Id}.Awake({Wired})");
        protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected override void Start() => Calls.Add($"{Id}.Start");
        protected override void FixedUpdate() => Calls.Add($"{Id}.Fixed");
        protected override void Update() => Calls.Add($"{Id}.Update");
        protected override void LateUpdate() => Calls.Add($"{Id}.Late");
        protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
        public void Tick() => Calls.Add($"{Id}.Tick@{Time.time:F2}");
        public IEnumerator Waits()
        {
            Calls.Add($"{Id}.R0");
            yield return new WaitForSeconds(0.1f);
            Calls.Add($"{Id}.R1@{Time.time:F2}");
        }
    }

    /// <summary>
    /// The lower order puts its fixed step ahead of Recorder's, although the scene adds it second.
    /// </summary>
    [ExecutionOrder(-5)]
    private sealed class Early : Behaviour
    {
        protected override void FixedUpdate() => Recorder.Calls.Add("early.Fixed");
    }

    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void SceneBuilderWiresFieldsBeforeAwakeAndOrderIsKept()
    {
        // Awake is held back while the builder runs; otherwise the log would read a.Awake(0),
        // because Wired is set after AddComponent.
        SceneManager.Register("t-life", () =>
        {
            var go = new GameObject("a");
            var r = go.AddComponent<Recorder>();
            r.Id = "a";
            r.Wired = 7;
            go.AddComponent<Early>();
        });
        // One frame of 0.02 s holds exactly one fixed step, which the expected list depends on.
        var host = new HeadlessHost(0.02f);
        host.Load("t-life");
        host.Frame();
        Assert.Equal(new[] { "a.Awake(7)", "a.OnEnable", "a.Start", "early.Fixed", "a.Fixed", "a.Update", "a.Late" }, Recorder.Calls);
    }

    /// <summary>Lookups find the oldest match, also after many objects went and the registry closed the gaps.</summary>
    [Fact]
    public void LookupsKeepCreationOrderThroughManyDestructions()
    {
        var host = new HeadlessHost();
        // Counts are compared with this start value, as other objects may already be alive.
        int before = GameObject.liveCount;
        var made = new List<GameObject>();
        // Every third object is kept: 200 of 600, at indexes 0, 3, 6 and so on.
        for (int i = 0; i < 600; i++) made.Add(new GameObject(i % 3 == 0 ? "kept" : "gone") { tag = i % 3 == 0 ? "Finish" : "Untagged" });
        foreach (GameObject go in made.Where(g => g.name == "gone")) EngineObject.Destroy(go);
        host.Frame();
        Assert.Equal(before + 200, GameObject.liveCount);
        Assert.Same(made[0], GameObject.Find("kept"));
        Assert.Null(GameObject.Find("gone"));
        Assert.Equal(made.Where(g => g.name == "kept"), GameObject.FindGameObjectsWithTag("Finish"));
        EngineObject.Destroy(made[0]);
        host.Frame();
        Assert.Same(made[3], GameObject.Find("kept"));
        // The newest object must not take over the lookup. Its default tag is Untagged, and it is
        // the only "kept" one there, since the others carry Finish.
        var late = new GameObject("kept");
        Assert.Same(made[3], GameObject.Find("kept"));
        Assert.Equal(late, GameObject.FindGameObjectsWithTag("Untagged").Last(g => g.name == "kept"));
    }

    [Fact]
    public void DisablingAndDestroyingRunTheNotices()
    {
        var host = new HeadlessHost();
        var go = new GameObject("b");
        var r = go.AddComponent<Recorder>();
        r.Id = "b";
        host.Frame();
        go.SetActive(false);
        host.Frame();
        go.SetActive(true);
        EngineObject.Destroy(go);
        Assert.True(go); // still alive until the end of the frame
        host.Frame();
        Assert.False(go);
        // The variable still holds a reference; the type's own == and bool conversion report a
        // destroyed object as null and false.
        Assert.True(go == null);
        Assert.Contains("b.OnDisable", Recorder.Calls);
        Assert.Equal("b.OnDestroy", Recorder.Calls[^1]);
        Assert.Null(GameObject.Find("b"));
    }

    [Fact]
    public void RepeatingCallsAndRoutinesFollowScaledTime()
    {
        var host = new HeadlessHost(0.02f);
        var go = new GameObject("c");
        var r = go.AddComponent<Recorder>();
        r.Id = "c";
        r.InvokeRepeating(nameof(Recorder.Tick), 0.1f, 1f);
        r.StartCoroutine(r.Waits());
        // The first tick comes at 0.1 s, then one each second: 0.10, 1.10 and 2.10 fall within 2.2
        // s, which makes three.
        host.Run(2.2f);
        Assert.Equal(3, Recorder.Calls.Count(c => c.StartsWith("c.Tick")));
        Assert.Contains("c.Tick@0.10", Recorder.Calls);
        Assert.Contains("c.Tick@2.10", Recorder.Calls);
        Assert.Contains(Recorder.Calls, c => c.StartsWith("c.R1@0.1"));

        // Zero stops ticks and fixed steps, while Update is still called as frames go by.
        Time.timeScale = 0f;
        int before = Recorder.Calls.Count(c => c.StartsWith("c.Tick"));
        int fixedBefore = Recorder.Calls.Count(c => c == "c.Fixed");
        host.Run(3f);
        Assert.Equal(before, Recorder.Calls.Count(c => c.StartsWith("c.Tick")));
        Assert.Equal(fixedBefore, Recorder.Calls.Count(c => c == "c.Fixed"));
        Assert.True(Recorder.Calls.Count(c => c == "c.Update") > 100); // frames go on

        // Time runs again before the call is cancelled, so the silence comes from the cancel: the
        // next tick was due at 3.10, within the 2 s run that starts near 2.2.
        Time.timeScale = 1f;
        r.CancelInvoke(nameof(Recorder.Tick));
        host.Run(2f);
        Assert.Equal(before, Recorder.Calls.Count(c => c.StartsWith("c.Tick")));
    }

    [Fact]
    public void FixedStepsMatchGameTimeAtAnyFrameRate()
    {
        var host = new HeadlessHost(1f / 60f);
        var go = new GameObject("d");
        go.AddComponent<Recorder>().Id = "d";
        host.Frames(600); // 10 s
        // 10 s at 0.02 s a step is 500; one either way allows for rounding in the summed frame
        // times.
        Assert.InRange(Recorder.Calls.Count(c => c == "d.Fixed"), 499, 501);
    }

    [Fact]
    public void LoadingAScenePutsItOnTopOrReplacesAndKeepsPersistentObjects()
    {
        SceneManager.Register("t-one", () => new GameObject("one"));
        SceneManager.Register("t-two", () => new GameObject("two"));
        var host = new HeadlessHost();
        // Made before any scene is loaded: it goes with the first scene that replaces the world, like any other.
        new GameObject("stray");
        host.Load("t-one");
        Assert.Null(GameObject.Find("stray"));
        var keep = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keep);
        // Additive keeps "one" in place. The later LoadScene without a mode replaces the world,
        // and "keeper" outlives it only because it was marked persistent.
        SceneManager.LoadScene("t-two", LoadSceneMode.Additive);
        host.Frame();
        Assert.NotNull(GameObject.Find("one"));
        Assert.NotNull(GameObject.Find("two"));
        SceneManager.UnloadScene("t-two");
        host.Frame();
        Assert.Null(GameObject.Find("two"));
        SceneManager.LoadScene("t-two");
        host.Frame();
        Assert.Null(GameObject.Find("one"));
        Assert.NotNull(GameObject.Find("two"));
        Assert.NotNull(GameObject.Find("keeper"));
    }

    [Fact]
    public void TemplatesMakeIndependentClonesAtTheirPlace()
    {
        var host = new HeadlessHost();
        var template = new Template("box", () =>
        {
            var root = new GameObject("box");
            new GameObject("End", root.transform).transform.localPosition = new System.Numerics.Vector3(0, 0, 10);
            root.AddComponent<Recorder>().Id = "box";
            return root;
        });
        GameObject a = template.Instantiate(new System.Numerics.Vector3(0, 0, 0), System.Numerics.Quaternion.Identity);
        GameObject b = template.Instantiate(a.transform.Find("End")!.position, System.Numerics.Quaternion.Euler(0, 90, 0));
        Assert.NotSame(a.GetComponent<Recorder>(), b.GetComponent<Recorder>());
        // b stands at a's End, (0, 0, 10), and its quarter turn about Y carries its own End from
        // local (0, 0, 10) to (10, 0, 0), so the sum is (10, 0, 10).
        Assert.Equal(10f, b.transform.Find("End")!.position.X, 3);
        Assert.Equal(10f, b.transform.Find("End")!.position.Z, 3);
        // Exactly two: each clone wakes once, after Id is set, and making the template wakes
        // nothing.
        Assert.Equal(2, Recorder.Calls.Count(c => c == "box.Awake(0)"));
    }

    [Fact]
    public void AnExceptionInOneComponentDoesNotStopTheFrame()
    {
        var host = new HeadlessHost();
        new GameObject("bad").AddComponent<Thrower>();
        var go = new GameObject("e");
        go.AddComponent<Recorder>().Id = "e";
        host.Frame();
        Assert.Contains("e.Update", Recorder.Calls);
        Assert.Contains(Log.RecentLines(), l => l.Contains("[error]") && l.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Throws on each update, with the text that the log check looks for.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
