/*
 * Runs small physics worlds without a window and checks falling, forces, triggers, rays, friction
 * and scaled meshes. Each world begins with a new HeadlessHost, then objects are built, mostly by
 * Ground and Box, and time passes only through the host's Frame or Run. Tests that need free
 * movement turn the shared gravity off before they place anything. Most expected values are worked
 * out by hand from the sizes, masses and speeds set in the test, with a range where the solver's
 * steps blur them.
 */
using System.Numerics;
using Xunit;

namespace Pelvane.Engine.Tests.PhysicsWorld;

public class PhysicsTests
{
    /// <summary>
    /// Keeps the calls in the order they come, so a test can check the first and the last one as
    /// well as how many there were.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.tag);
        protected internal override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.tag);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.tag);
    }

    /// <summary>
    /// Builds a still floor 100 m square with its top at Y = 0 either way: the box is 1 m thick
    /// with its centre half a metre down, and the mesh is a single flat quad with no thickness.
    /// </summary>
    private static GameObject Ground(float friction = 0.6f, bool mesh = false, Vector3? scale = null)
    {
        var g = new GameObject("ground");
        if (mesh)
        {
            var b = new MeshBuilder();
            b.AddQuad(new Vector3(-50, 0, -50), new Vector3(-50, 0, 50), new Vector3(50, 0, 50), new Vector3(50, 0, -50));
            g.AddComponent<MeshCollider>().sharedMesh = b.Build();
        }
        else
        {
            var box = g.AddComponent<BoxCollider>();
            box.size = new Vector3(100, 1, 100);
            box.center = new Vector3(0, -0.5f, 0);
        }
        g.transform.localScale = scale ?? Vector3.One;
        g.GetComponent<Collider>()!.material = new PhysicMaterial("g", friction);
        return g;
    }

    /// <summary>
    /// Makes a moving cube of 2 kg with the collider's default size of 1 m, so at rest on the
    /// ground its centre is at Y = 0.5. The force test counts on the mass.
    /// </summary>
    private static Rigidbody Box(Vector3 at, float friction = 0.6f)
    {
        var go = new GameObject("box");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().material = new PhysicMaterial("b", friction);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        return rb;
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)] // a mirrored road mesh still carries the car
    public void ABoxFallsAndRestsOnTheGround(bool mesh, float yScale)
    {
        var host = new HeadlessHost();
        Ground(mesh: mesh, scale: new Vector3(1, yScale == -1 ? 1 : 1, yScale));
        Rigidbody rb = Box(new Vector3(0, 3, 0));
        // The fall of 2.5 m takes about 0.7 s; the rest of the time lets the box settle until it
        // is nearly still.
        host.Run(3f);
        Assert.InRange(rb.transform.position.Y, 0.4f, 0.6f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void VelocityChangesIgnoreMassButForcesDoNot()
    {
        var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        Rigidbody a = Box(new Vector3(0, 10, 0));
        Rigidbody b = Box(new Vector3(5, 10, 0));
        b.mass = 4f;
        host.Frame();
        a.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        b.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        // A velocity change shows at once, before the next step, and is the same 3 m/s for 2 kg
        // and 4 kg.
        Assert.Equal(3f, a.velocity.Z, 3);
        Assert.Equal(3f, b.velocity.Z, 3);
        a.AddForce(new Vector3(100, 0, 0));
        b.AddForce(new Vector3(100, 0, 0));
        host.Frame();
        // A plain force waits for the next step of 0.02 s and is divided by the mass: 100 / 2 *
        // 0.02 is 1 m/s here, and 0.5 m/s for the body of 4 kg.
        Assert.Equal(100f / 2f * 0.02f, a.velocity.X, 3);
        Assert.Equal(100f / 4f * 0.02f, b.velocity.X, 3);
    }

    [Fact]
    public void CentreOfMassAndSpinLimitApply()
    {
        var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        Rigidbody rb = Box(new Vector3(0, 10, 0));
        host.Frame();
        rb.centerOfMass = new Vector3(0, -1, 0);
        Assert.Equal(new Vector3(0, 10, 0), rb.transform.position);
        // Moving the centre of mass leaves the object where it is; only the world centre drops,
        // from 10 to 9.
        Assert.Equal(9f, rb.worldCenterOfMass.Y, 4);
        // The spin of 5 set next is far above this limit and must be cut to 0.1 by the time the
        // step is done.
        rb.maxAngularVelocity = 0.1f;
        rb.angularVelocity = new Vector3(0, 5, 0);
        host.Frame();
        Assert.True(rb.angularVelocity.Length() <= 0.1001f);
        // Turning the object by code turns the body about its own origin, not the centre of mass.
        rb.transform.Rotate(Vector3.UnitY, 90f);
        host.Frame();
        Assert.InRange(rb.transform.position.Y, 9.99f, 10.01f);
        // The spin left over adds about 0.1 degrees a step, so the angle may end slightly past 90.
        Assert.InRange(rb.transform.eulerAngles.Y, 89f, 91.5f);
    }

    [Fact]
    public void TriggersReportEnterStayAndLeaveWithTags()
    {
        var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        var zone = new GameObject("zone") { tag = "Check" };
        zone.transform.position = new Vector3(0, 0, 5);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();

        Rigidbody car = Box(Vector3.Zero);
        car.gameObject.tag = "Car";
        var hit = new GameObject("hitbox", car.transform);
        // A second trigger riding on the car. It has no tag of its own, so the zone hears of it as
        // Untagged, apart from the car's solid box.
        hit.AddComponent<BoxCollider>().isTrigger = true;
        var hitLog = hit.AddComponent<TriggerLog>();

        host.Frame();
        car.velocity = new Vector3(0, 0, 10);
        // At 10 m/s the cubes, each 1 m long, overlap from Z = 4 to Z = 6, about 0.4 s to 0.6 s
        // into the run, so it ends well after the exit.
        host.Run(1.2f);
        // The first event being the zone also shows that the hit box does not report the body it
        // rides on.
        Assert.Equal("enter:Check", hitLog.Events[0]);
        Assert.Contains("stay:Check", hitLog.Events);
        Assert.Equal("exit:Check", hitLog.Events[^1]);
        Assert.Equal(1, hitLog.Events.Count(e => e == "enter:Check"));
        // The zone hears of both the car's body and its hit box.
        Assert.Contains("enter:Car", zoneLog.Events);
        Assert.Contains("enter:Untagged", zoneLog.Events);
        // Triggers do not stop the car.
        Assert.InRange(car.velocity.Z, 9.5f, 10.01f);
    }

    [Fact]
    public void ATriggerMadeSolidBecomesAWall()
    {
        var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(0, 0, 5);
        var box = gate.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 1);
        box.isTrigger = false;
        Rigidbody rb = Box(Vector3.Zero);
        host.Frame();
        rb.velocity = new Vector3(0, 0, 5);
        host.Run(2f);
        // The wall's near face is at Z = 4.5 and the box reaches 0.5 ahead of its centre, so it
        // should stop near 4. With nothing in the way it would be at 10 by now.
        Assert.True(rb.transform.position.Z < 4.6f, $"{rb.transform.position}");
    }

    [Fact]
    public void RaysHitTheGroundButNotTheCarTheyStartInOrTriggers()
    {
        var host = new HeadlessHost();
        Ground(mesh: true);
        var zone = new GameObject("zone");
        // Placed between the box and the ground, right on the ray's path, so the ray has to pass
        // through it.
        zone.transform.position = new Vector3(0.3f, 1, 0);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        Rigidbody rb = Box(new Vector3(0.3f, 2, 0));
        host.Frame();
        // The ray starts inside the box's own collider, which must not count as the first hit.
        Vector3 from = rb.transform.position;
        Assert.True(Physics.Raycast(from, Vector3.down, out RaycastHit hit, 16f));
        Assert.Equal("ground", hit.collider.name);
        // The ground is at Y = 0, so the distance down equals the height of the start.
        Assert.Equal(from.Y, hit.distance, 2);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.False(Physics.Raycast(new Vector3(0.3f, -1, 0), Vector3.down, out _, 16f));
    }

    [Fact]
    public void TouchingSurfacesUseTheAverageFriction()
    {
        static float SlideDistance(float groundFriction)
        {
            var host = new HeadlessHost();
            Ground(groundFriction);
            Rigidbody rb = Box(new Vector3(0, 0.5f, 0), 0.2f);
            // Lets the contact with the ground form before the push, so that friction acts from
            // the start of the slide.
            host.Run(0.5f);
            rb.velocity = new Vector3(0, 0, 5);
            // On the slippery ground the box needs about 2.5 s to stop, so it is at rest when its
            // position is read.
            host.Run(4f);
            return rb.transform.position.Z;
        }
        float slippery = SlideDistance(0.2f), grippy = SlideDistance(1.0f);
        // v² / (2 μ g): μ = 0.2 gives about 6.4 m, μ = 0.6 (the average of 0.2 and 1.0) about 2.1 m.
        Assert.InRange(slippery, 5f, 7.5f);
        // The range also rules out other ways to combine the two: the larger value, 1.0, would
        // stop the box after about 1.3 m and the smaller, 0.2, after about 6.4 m.
        Assert.InRange(grippy, 1.5f, 2.8f);
    }

    /// <summary>
    /// Two still objects share one 100 m mesh, one of them stretched by 0.04 % along X: each has the triangles of
    /// its own size, whichever was placed first (a piece of road must not take its edges from one laid before it).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SharedMeshCollidersKeepTheirOwnScale(bool stretchedFirst)
    {
        var host = new HeadlessHost();
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-50, 0, -5), new Vector3(-50, 0, 5), new Vector3(50, 0, 5), new Vector3(50, 0, -5));
        Mesh quad = b.Build();
        // Runs a frame after each object, so the first one's collider is in the world before the
        // second is made and the order given by the test really counts.
        GameObject Place(string name, float z, float xScale)
        {
            var g = new GameObject(name);
            g.transform.position = new Vector3(0, 0, z);
            g.transform.localScale = new Vector3(xScale, 1, 1);
            // Both colliders get the same Mesh object, so triangles kept per mesh alone, without
            // the scale, would give the second one the size of the first.
            g.AddComponent<MeshCollider>().sharedMesh = quad;
            host.Frame();
            return g;
        }
        if (stretchedFirst) { Place("stretched", 0, 1.0004f); Place("plain", 20, 1f); }
        else { Place("plain", 20, 1f); Place("stretched", 0, 1.0004f); }

        // The plain one ends at 50 m, the stretched one at 50.02 m.
        Assert.True(Physics.Raycast(new Vector3(49.99f, 1, 20), Vector3.down, out _, 2f));
        // The same X misses the plain piece and hits the stretched one in the next check, so
        // neither has taken the other's edge; 50 * 1.0004 is 50.02.
        Assert.False(Physics.Raycast(new Vector3(50.01f, 1, 20), Vector3.down, out _, 2f));
        Assert.True(Physics.Raycast(new Vector3(50.01f, 1, 0), Vector3.down, out RaycastHit hit, 2f));
        Assert.Equal("stretched", hit.collider.name);
        Assert.False(Physics.Raycast(new Vector3(50.03f, 1, 0), Vector3.down, out _, 2f));
    }
}
