using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Multiplayer;
using Pelvane.Scenes;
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
    public void TheRoomLaysThePassWithCoinsAndTheTagCanvas()
    {
        ProgressStore.SetInt(StoreKeys.OnlineTime, 1);
        _host.Load(RoomScene.Name);
        _host.Frames(3);
        var stage = EngineObject.FindObjectOfType<Tougegasaki_Rarev>()!;
        Assert.True(stage.placedCount > 10);
        var coins = EngineObject.FindObjectOfType<RoomCoins>()!;
        Assert.NotEmpty(coins.coins);
        Assert.All(coins.coins, c => Assert.Equal(CoinObject.Tag, c.gameObject.tag));
        Assert.NotNull(GameObject.Find(RoomScene.TagCanvas));
        Assert.True(EngineObject.FindObjectOfType<TimeSeteer>()!.online);
    }
}
