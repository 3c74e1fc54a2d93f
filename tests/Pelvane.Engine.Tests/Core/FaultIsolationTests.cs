/*
 * Runs scenes with one deliberate fault and checks that healthy objects carry on. Faulty throws
 * from the callback named in its static Throws field, while Counter counts its own updates to show
 * that no frame was lost. Body and Floor build the physics objects that bring about collisions,
 * triggers and impossible positions or scales. Both tests clear the recent log lines before
 * building the scene, run the frames and then look for the line that names the culprit.
 */
using System.Collections;
using System.Numerics;
using Xunit;

namespace Pelvane.Engine.Tests.Core;

/// <summary>
/// One faulty component, or one body with impossible numbers, must not end the frame loop: the fault is logged
/// with the object's name and the component's type, and everything else goes on.
/// </summary>
public class FaultIsolationTests
{
    public enum Callback { Awake, Start, FixedUpdate, Update, LateUpdate, Timer, Routine, TriggerEnter, CollisionEnter }

    private sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Must be set before the component is added, since Awake may be the callback that throws;
        /// being static, it holds for later instances too.
        /// </summary>
        public static Callback Throws;

        private void Fail(Callback c)
        {
            if (c == Throws) throw new InvalidOperationException("faulty " + c);
        }

        protected override void Awake() => Fail(Callback.Awake);
        protected override void Start()
        {
            Fail(Callback.Start);
            Invoke(nameof(Later), 0f);
            StartCoroutine(Routine());
        }
        protected override void FixedUpdate() => Fail(Callback.FixedUpdate);
        protected override void Update() => Fail(Callback.Update);
        protected override void LateUpdate() => Fail(Callback.LateUpdate);
        private void Later() => Fail(Callback.Timer);
        private IEnumerator Routine()
        {
            // The throw waits for the second step, so the fault comes from resuming the routine
            // and not from starting it.
            yield return null;
            Fail(Callback.Routine);
        }
        protected internal override void OnTriggerEnter(Collider other) => Fail(Callback.TriggerEnter);
        protected internal override void OnCollisionEnter(Collision collision) => Fail(Callback.CollisionEnter);
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private static Rigidbody Body(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>();
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The box is 1 high and centred on the object, so a floor at the origin has its top at 0.5.
    /// </summary>
    private static GameObject Floor(string name, bool trigger = false)
    {
        var floor = new GameObject(name);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(20f, 1f, 20f);
        box.isTrigger = trigger;
        return floor;
    }

    [Theory]
    [InlineData(Callback.Awake)]
    [InlineData(Callback.Start)]
    [InlineData(Callback.FixedUpdate)]
    [InlineData(Callback.Update)]
    [InlineData(Callback.LateUpdate)]
    [InlineData(Callback.Timer)]
    [InlineData(Callback.Routine)]
    [InlineData(Callback.TriggerEnter)]
    [InlineData(Callback.CollisionEnter)]
    public void AThrowingCallbackIsLoggedWithItsObjectAndTypeAndTheGameGoesOn(Callback callback)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost();
        Log.ClearRecent();
        Faulty.Throws = callback;
        // The faulty object falls onto a floor (a collision) through a trigger volume around it.
        Body("faulty ball", new Vector3(0f, 1.2f, 0f)).gameObject.AddComponent<Faulty>();
        Floor("floor");
        // The zone spans heights 0.7 to 1.7, so the ball starts inside it and has only a short
        // fall to the floor.
        Floor("zone", trigger: true).transform.position = new Vector3(0f, 1.2f, 0f);
        Counter counter = new GameObject("bystander").AddComponent<Counter>();

        host.Frames(60);

        Assert.Equal(60, counter.Updates);
        // Only the first line counts, because a stack trace below it could supply the type name.
        // The match is case-sensitive: "faulty ball" does not satisfy "Faulty".
        Assert.Contains(Log.RecentLines(), l => l.Split('\n')[0] is var first && first.Contains("[error]") && first.Contains("faulty " + callback)
            && first.Contains("Faulty") && first.Contains("faulty ball"));
    }

    /// <summary>
    /// 3e38 and 1e37 are finite, but their squares overflow a float, so testing the input for NaN
    /// or infinity would not catch them.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(3e38f, 1f)]
    [InlineData(0f, float.NaN)]
    [InlineData(0f, 1e37f)]
    public void ABodyOrSceneryWithImpossibleNumbersIsTakenOutAndTheStepGoesOn(float height, float sceneryScale)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost();
        Log.ClearRecent();
        Floor("floor");
        Rigidbody good = Body("good ball", new Vector3(0f, 3f, 0f));
        Rigidbody bad = Body("bad ball", new Vector3(5f, height, 0f));
        // Beside the floor, out of the good ball's way; impossible only where its scale is.
        GameObject scenery = Floor("bad scenery");
        scenery.transform.localScale = new Vector3(sceneryScale);
        scenery.transform.position = new Vector3(100f, 0f, 0f);
        Counter counter = new GameObject("bystander").AddComponent<Counter>();

        host.Frames(100);

        Assert.Equal(100, counter.Updates);
        Assert.True(good.position.Y is > 0.9f and < 1.1f, $"the good ball rests on the floor, at {good.position.Y}");
        // 3e38 passes IsFinite, so the height limit is what marks that row as the ball's. Rows
        // with height 0 blame the scenery.
        string culprit = float.IsFinite(height) && height < 1e6f ? "bad scenery" : "bad ball";
        Assert.Contains(Log.RecentLines(), l => l.Contains("physics") && l.Contains(culprit));
        if (culprit == "bad ball") Assert.False(bad.gameObject.activeSelf);
    }
}
