/*
 * Checks how Section gates time a run: entering a start gate closes the running section and opens
 * the next, and the end gate adds up the table of laps and keeps the best total in the store.
 * Course builds a row of gates and a car, and Through moves the car from gate to gate by setting
 * its position, so a section lasts an exact number of frames. The current section, slot number,
 * laps and total are static on Section, which is why Course has to run before any driving. Gravity
 * is off, so nothing but these placements moves the car.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Courses;

public class SectionTests
{
    private const string Stage = "teststage";
    private const float Frame = 0.02f;

    private HeadlessHost _host = null!;
    private Carmain _car = null!;

    /// <summary>Start gates every 20 m and an end gate after them; a car tagged <paramref name="tag"/> before the first.</summary>
    private (Section[] starts, Section end) Course(int startGates, string tag = "Car")
    {
        _host = new HeadlessHost(Frame);
        Physics.gravity = Vector3.Zero;
        // Static, so a section left open by an earlier course would otherwise still be current in
        // this one.
        Section.nowsection = null;
        _car = TestCar.Build(new Vector3(0f, 0f, -10f));
        _car.gameObject.tag = tag;
        // With two start gates they stand at z = 0 and 20 and the goal at 40; the car waits at
        // -10, outside them all.
        Section[] starts = Enumerable.Range(0, startGates).Select(k => Gate(20f * k, false)).ToArray();
        Section end = Gate(20f * startGates, true);
        _host.Frame();
        return (starts, end);
    }

    private static Section Gate(float z, bool end)
    {
        var go = new GameObject(end ? "goal" : "gate");
        go.transform.position = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        // A trigger reports the car's entry without stopping it.
        box.isTrigger = true;
        box.size = new Vector3(10f, 5f, 1f);
        go.AddComponent<AudioSource>();
        var s = go.AddComponent<Section>();
        // Set before the first frame runs, so the gate already knows its kind and its stage when
        // it starts.
        s.end = end;
        s.stagename = Stage;
        return s;
    }

    /// <summary>Drives through a gate and on for <paramref name="frames"/> frames in all, short of the next gate.</summary>
    private void Through(Component gate, int frames = 1)
    {
        // One frame is spent inside the gate and the rest 10 m beyond it, halfway to the next and
        // clear of both 1 m deep boxes. The next gate is entered exactly that many frames after
        // this one: 10 frames make a 0.2 s section.
        Vector3 at = gate.transform.position;
        Place(at);
        _host.Frame();
        Place(at + new Vector3(0f, 0f, 10f));
        _host.Frames(frames - 1);
    }

    private void Place(Vector3 p)
    {
        _car.transform.position = p;
        // The body is moved by hand and has no speed, so it is woken to make sure the physics step
        // looks at its new place.
        _car.GetComponent<Rigidbody>()!.WakeUp();
    }

    private static void AssertLaps(string frames)
    {
        // Expected laps are written in frames, one per slot; the tolerance is far below the 0.02 s
        // of a single frame.
        int[] f = frames.Split(',').Select(int.Parse).ToArray();
        for (int k = 0; k < 5; k++) Assert.True(MathF.Abs(Section.laps[k] - f[k] * Frame) < 1e-4f, $"slot {k}: {Section.laps[k]} s, not {f[k]} frames");
    }

    [Theory]
    [InlineData("10,20,30", "0,10,20,30,0", 60)]                         // the first section is timed in slot 1
    [InlineData("10,20,30,40", "0,10,20,30,40", 100)]
    [InlineData("10,20,30,40,50", "10,20,30,40,50", 150)]                // the table shifts down once full
    [InlineData("10,20,30,40,50,60", "20,30,40,50,60", 200)]             // six sections: the first drops off
    [InlineData("10,20,30,40,50,60,70,80", "40,50,60,70,80", 300)]
    public void TheEndGateAddsUpTheLastFiveSections(string sections, string laps, int totalFrames)
    {
        ProgressStore.OpenInMemory();
        int[] frames = sections.Split(',').Select(int.Parse).ToArray();
        var (starts, end) = Course(frames.Length);
        // Each section runs until the next gate is entered, so the last one is closed only by the
        // end gate. With six sections the first 10 frames drop out and 20+30+40+50+60 gives 200
        // frames, or 4 s.
        for (int k = 0; k < frames.Length; k++) Through(starts[k], frames[k]);
        Through(end);

        AssertLaps(laps);
        Assert.Equal(totalFrames * Frame, Section.time, 3);
        Assert.Equal(Section.time, ProgressStore.GetFloat(Stage));
        Assert.All(starts, s => Assert.False(s.start));
    }

    [Fact]
    public void ReEnteringAGateRestartsItsSectionInTheNextSlot()
    {
        ProgressStore.OpenInMemory();
        var (starts, end) = Course(2);
        Through(starts[0], 10);
        Through(starts[0], 20);
        Assert.Same(starts[0], Section.nowsection);
        // The first entry used slot 1 and the second moved on to slot 2. The 20 frames already
        // show there although that section is still open, so the lap counts up frame by frame.
        Assert.Equal(2, Section.l);
        AssertLaps("0,10,20,0,0");

        Through(starts[1], 5);
        Assert.False(starts[0].start);
        Assert.True(starts[1].start);
        Through(end);
        AssertLaps("0,10,20,5,0");
    }

    [Fact]
    public void TheEndGateCountsOnce()
    {
        WriteLog store = WriteLog.Open();
        var (starts, end) = Course(1);
        // Kept apart from the component, because the Section removes itself from the goal while
        // the object and its collider stay.
        GameObject goal = end.gameObject;
        Through(starts[0], 10);
        Through(end);
        float total = Section.time;
        Assert.Null(goal.GetComponent<Section>());
        Assert.NotNull(goal.GetComponent<BoxCollider>());

        Through(starts[0], 30);
        Through(goal.transform);
        // A second pass through the goal must add no further write for the stage.
        Assert.Single(store.Written, Stage);
        Assert.Equal(total, ProgressStore.GetFloat(Stage));
    }

    [Theory]
    [InlineData("absent", true)]  // a stage never stored takes the first total
    [InlineData("higher", true)]
    [InlineData("lower", false)]
    [InlineData("same", false)]   // a tie keeps the record: the store is not rewritten
    public void TheBestTotalIsKept(string before, bool written)
    {
        ProgressStore.OpenInMemory();
        var (starts, end) = Course(2);
        Through(starts[0], 17);
        Through(starts[1], 23);
        Through(end);
        // Measured by a real run of 17 + 23 frames instead of computed, so that the "same" case
        // meets a bit-for-bit equal total.
        float total = Section.time;

        // Opens an empty store, so the record from the measuring run is gone and "absent" really
        // has none.
        WriteLog store = WriteLog.Open();
        float record = before switch { "higher" => total + 1f, "lower" => total - 1f, _ => total };
        if (before != "absent") ProgressStore.SetFloat(Stage, record);
        // Storing the record is logged as well; clearing leaves only what the second run writes.
        store.Written.Clear();
        (starts, end) = Course(2);
        Through(starts[0], 17);
        Through(starts[1], 23);
        Through(end);

        Assert.Equal(total, Section.time);
        Assert.Equal(written, store.Written.Contains(Stage));
        Assert.Equal(written ? total : record, ProgressStore.GetFloat(Stage));
    }

    [Fact]
    public void OnlyACarCounts()
    {
        ProgressStore.OpenInMemory();
        var (starts, end) = Course(1, tag: "Untagged");
        Through(starts[0], 10);
        Through(end);
        Assert.Null(Section.nowsection);
        Assert.Equal(0, Section.l);
        AssertLaps("0,0,0,0,0");
        Assert.False(ProgressStore.HasKey(Stage));
        // The end gate still has its Section, so an untagged object has not used it up.
        Assert.NotNull(end.gameObject.GetComponent<Section>());
    }
}
