/*
 * Checks a quick triangle-against-shape separation test by comparing it with Jitter's full
 * narrow-phase test. The theory builds a sloping strip of twelve triangles on a static body, then
 * puts one car shape in 4000 random poses and runs both tests on each triangle. A pair that
 * overlaps must not be called apart, while the missing pairs only need a high enough share of
 * early answers. The world is never stepped: bodies are posed directly, and both must be in place
 * before a pair is tested.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Xunit;

namespace Pelvane.Engine.Tests.PhysicsWorld;

public class TriangleSeparationTests
{
    public enum Kind { Capsule, OffsetCapsule, Hull, Box }

    private static RigidBodyShape Make(Kind kind) => kind switch
    {
        Kind.Capsule => new CapsuleShape(0.3f, 3f),
        // An axle bar beside the body's origin, turned across the car.
        Kind.OffsetCapsule => new TransformedShape(new CapsuleShape(0.33f, 3.2f), new JVector(0.2f, 0.33f, 1.3f), JMatrix.CreateRotationZ(MathF.PI / 2f)),
        Kind.Hull => new PointCloudShape(new[]
        {
            new JVector(-0.9f, 0.78f, -2.1f), new JVector(0.9f, 0.78f, -2.1f), new JVector(-0.9f, 0.78f, 2.1f), new JVector(0.9f, 0.78f, 2.1f),
            new JVector(-0.9f, 0.52f, -1.4f), new JVector(0.9f, 0.52f, -1.4f), new JVector(-0.9f, 0.52f, 1.4f), new JVector(0.9f, 0.52f, 1.4f),
            new JVector(-0.9f, 1.2f, -2.1f), new JVector(0.9f, 1.2f, -2.1f), new JVector(-0.9f, 1.2f, 2.1f), new JVector(0.9f, 1.2f, 2.1f),
        }),
        _ => new BoxShape(1.8f, 1.2f, 4.2f),
    };

    /// <summary>
    /// A shape thrown about a tilted strip of road far from the origin: the quick test never calls a pair apart that
    /// the full overlap test finds touching, and it does call most of the near misses apart.
    /// </summary>
    [Theory]
    [InlineData(Kind.Capsule)]
    [InlineData(Kind.OffsetCapsule)]
    [InlineData(Kind.Hull)]
    [InlineData(Kind.Box)]
    public void ItNeverCallsTouchingShapesApart(Kind kind)
    {
        using var world = new World();
        // At 48,000 m neighbouring float values lie about 4 mm apart, so rounding in world
        // positions is part of what the quick test has to withstand.
        var far = new JVector(48_000f, -900f, 31_000f);
        var road = new List<JTriangle>();
        for (int i = 0; i < 6; i++)
        {
            // Each 3 m piece drops 0.6 m, and the +X edge sits 0.3 m higher than the other, so the
            // strip is level in neither direction.
            float z0 = i * 3f, z1 = z0 + 3f, y0 = -0.2f * z0, y1 = -0.2f * z1;
            road.Add(new JTriangle(new JVector(-4f, y0, z0), new JVector(-4f, y1, z1), new JVector(4f, y1 + 0.3f, z1)));
            road.Add(new JTriangle(new JVector(-4f, y0, z0), new JVector(4f, y1 + 0.3f, z1), new JVector(4f, y0 + 0.3f, z0)));
        }
        RigidBody scenery = world.CreateRigidBody();
        scenery.MotionType = MotionType.Static;
        scenery.Position = far;
        scenery.Orientation = JQuaternion.CreateRotationY(0.7f);
        List<TriangleShape> triangles = TriangleShape.CreateAllShapes(new TriangleMesh(road.ToArray())).ToList();
        scenery.AddShapes(triangles, MassInertiaUpdateMode.Preserve);

        RigidBody car = world.CreateRigidBody();
        RigidBodyShape shape = Make(kind);
        car.AddShape(shape);
        // A fixed seed gives each shape the same sequence of poses, so a failure can be repeated.
        var dice = new Random(12);
        int touching = 0, missing = 0, calledApart = 0;
        for (int n = 0; n < 4000; n++)
        {
            var local = new JVector(dice.NextSingle() * 14f - 7f, dice.NextSingle() * 6f - 4f, dice.NextSingle() * 22f - 2f);
            car.Position = far + JVector.Transform(local, scenery.Orientation);
            car.Orientation = JQuaternion.CreateRotationY(dice.NextSingle() * 6.3f) * JQuaternion.CreateRotationX(dice.NextSingle() * 0.8f - 0.4f);
            foreach (TriangleShape t in triangles)
            {
                bool apart = TriangleSeparation.Apart(t, shape);
                bool touches = NarrowPhase.MprEpa(t, shape, scenery.Orientation, car.Orientation, scenery.Position, car.Position,
                    out _, out _, out _, out _);
                // Only this direction is an error: a missing pair that is not called apart merely
                // costs a full test.
                Assert.False(apart && touches, $"touching pair called apart at {local}");
                if (touches) touching++;
                else missing++;
                if (apart) calledApart++;
            }
        }
        Assert.True(touching > 500, $"only {touching} touching pairs were tried");
        // A capsule's true distance is known: only the near misses within the margin go on to the full test.
        int share = kind is Kind.Capsule or Kind.OffsetCapsule ? 90 : 50;
        // Cross-multiplied to stay in integers: with 40,000 misses and a share of 90, more than
        // 36,000 must be called apart. With no misses it fails, since 0 > 0 is false.
        Assert.True(calledApart * 100 > missing * share, $"{calledApart} of {missing} missing pairs called apart");
    }
}
