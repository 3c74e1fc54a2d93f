using System.Numerics;
using Xunit;

namespace Pelvane.Engine.Tests.PhysicsWorld;

public class PhysicsCountsTests
{
    /// <summary>
    /// A box settled on a strip of mesh ground beside two walls: the counts name the scenery bodies, the moving one,
    /// the pairs the broad phase holds and the touching pair; a wall taken away leaves one body fewer.
    /// </summary>
    [Fact]
    public void TheCountsFollowTheWorld()
    {
        var host = new HeadlessHost();
        var ground = new GameObject("ground");
        var quads = new MeshBuilder();
        for (int i = 0; i < 10; i++)
            quads.AddQuad(new Vector3(-5, 0, i - 5), new Vector3(-5, 0, i - 4), new Vector3(5, 0, i - 4), new Vector3(5, 0, i - 5));
        ground.AddComponent<MeshCollider>().sharedMesh = quads.Build("strip");
        var walls = new List<GameObject>();
        foreach (float x in new[] { -3f, 3f })
        {
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(x, 1, 0);
            wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 2, 10);
            walls.Add(wall);
        }
        var box = new GameObject("box");
        box.transform.position = new Vector3(0, 1, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        host.Run(2f);

        PhysicsCounts settled = Physics.counts;
        Assert.Equal(3, settled.staticBodies);
        Assert.Equal(1, settled.movingBodies);
        Assert.InRange(settled.contactPairs, 1, 20 + 2);
        Assert.True(settled.touchingPairs >= 1);

        EngineObject.Destroy(walls[0]);
        host.Frames(2);
        Assert.Equal(2, Physics.counts.staticBodies);
        Assert.True(box.transform.position.Y is > 0.4f and < 0.6f);
    }

    /// <summary>Scenery moved by game code, by its own transform or its parent's, is placed again where it now stands.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MovedSceneryIsPlacedAgain(bool byParent)
    {
        var host = new HeadlessHost();
        var holder = new GameObject("holder");
        var ground = new GameObject("ground", holder.transform);
        var quad = new MeshBuilder();
        quad.AddQuad(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5));
        ground.AddComponent<MeshCollider>().sharedMesh = quad.Build("floor");
        var box = new GameObject("box");
        box.transform.position = new Vector3(0, 1, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        host.Run(1.5f);
        Assert.InRange(box.transform.position.Y, 0.4f, 0.6f);

        (byParent ? holder : ground).transform.position = new Vector3(0, -3, 0);
        host.Run(2f);
        Assert.InRange(box.transform.position.Y, -2.6f, -2.4f);
    }

    /// <summary>
    /// A box driven fast along a long strip of mesh ground: the broad phase keeps only the triangles near it, not all
    /// it has passed, and the box stays on the strip the whole way (pairs met again still touch).
    /// </summary>
    [Fact]
    public void PairsLeftBehindAreDropped()
    {
        var host = new HeadlessHost();
        var ground = new GameObject("ground");
        var quads = new MeshBuilder();
        for (int i = 0; i < 200; i++)
            quads.AddQuad(new Vector3(-5, 0, i - 5), new Vector3(-5, 0, i - 4), new Vector3(5, 0, i - 4), new Vector3(5, 0, i - 5));
        ground.AddComponent<MeshCollider>().sharedMesh = quads.Build("strip");
        var box = new GameObject("box");
        box.transform.position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>();
        host.Run(0.5f);

        int most = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            rb.velocity = new Vector3(0, rb.velocity.Y, 20);
            host.Frame();
            Assert.InRange(box.transform.position.Y, 0.4f, 0.6f);
            if (frame > 50) most = Math.Max(most, Physics.counts.contactPairs);
        }
        Assert.True(box.transform.position.Z > 50f);
        // Within the box's fattened reach (a few metres at this speed) lie about twenty triangles; holding what it
        // passed in the last seconds comes to three times that.
        Assert.InRange(most, 1, 40);
        Assert.True(Physics.counts.touchingPairs >= 1);
    }
}
