/*
 * Checks the room scene without any server: loading it while not connected must lead to the lobby,
 * and the four start offsets must keep cars apart. Each test stands alone and shares only the
 * constructor's in-memory setup.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Multiplayer;
using Pelvane.Scenes;
using Pelvane.Scenes.Online;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>The room scene as built, before anyone joins.</summary>
public class RoomSceneTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public RoomSceneTests()
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-room-scene"), inMemoryStore: true, logToFile: false);
        SceneManager.Register(RoomScene.Name, RoomScene.Build);
    }

    [Fact]
    public void AClientThatIsNotConnectedIsSentBackToTheLobby()
    {
        bool lobby = false;
        // The lobby's builder is replaced by one that only sets a flag, so the redirect can be
        // seen without building the real lobby.
        SceneManager.Register(SceneNames.Lobby, () => lobby = true);
        _host.Load(RoomScene.Name);
        _host.Frames(3);
        Assert.True(lobby);
        Assert.Null(EngineObject.FindObjectOfType<CarmainOnline>());
    }

    [Fact]
    public void TheFourStartSlotsStandApartOnTheGrid()
    {
        // A turned grid shows that spacing and level height hold for rotated offsets too, not just
        // along the world axes.
        Quaternion facing = Quaternion.Euler(0f, 30f, 0f);
        Vector3[] slots = Enumerable.Range(0, 4).Select(i => RoomStartSlot.Offset(i, facing)).ToArray();
        Assert.Equal(Vector3.Zero, slots[0]);
        // Starting j at i + 1 compares each pair once: six pairs for four slots.
        for (int i = 0; i < slots.Length; i++)
            for (int j = i + 1; j < slots.Length; j++)
                Assert.True(Vector3.Distance(slots[i], slots[j]) >= 2.5f, $"slots {i} and {j} are {Vector3.Distance(slots[i], slots[j]):F2} m apart");
        Assert.All(slots, s => Assert.Equal(0f, s.Y));
    }
}
