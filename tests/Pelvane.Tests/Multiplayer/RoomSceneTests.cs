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
        SceneManager.Register(SceneNames.Lobby, () => lobby = true);
        _host.Load(RoomScene.Name);
        _host.Frames(3);
        Assert.True(lobby);
        Assert.Null(EngineObject.FindObjectOfType<CarmainOnline>());
    }
}
