/*
 * Ties scene names to the methods that build them, so that other code can load a scene by its name
 * alone, as RealRarevScene does when it reloads itself. RegisterAll hands SceneManager each
 * builder as a delegate and runs none of them itself, so a name has to be registered before it is
 * loaded. IsFrontDoor only compares its argument with two constants and works without any
 * registration.
 */
using Pelvane.Engine;
using Pelvane.Scenes.Driving;
using Pelvane.Scenes.Front;
using Pelvane.Scenes.Garage;

namespace Pelvane.Scenes;

/// <summary>Every named scene of the game and its builder.</summary>
public static class SceneCatalog
{
    public static void RegisterAll()
    {
        SceneManager.Register(BootScene.Name, BootScene.Build);
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
        SceneManager.Register(GarageScene.Name, GarageScene.Build);
        SceneManager.Register(TestDriveScene.Name, TestDriveScene.Build);
        // Each pass of the loop has its own setup variable, so each lambda keeps the road it was
        // made for.
        foreach (RaceSetup setup in EndlessRoadScene.All)
            SceneManager.Register(setup.Scene, () => DrivingSceneBuilder.Build(setup));
        SceneManager.Register(DoubleScene.Setup.Scene, () => DrivingSceneBuilder.Build(DoubleScene.Setup));
        SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
        SceneManager.Register(RealRarevScene.Name, RealRarevScene.Build);
        SceneManager.Register(GasakiMakeScene.Name, GasakiMakeScene.Build);
        SceneManager.Register(Online.LobbyScene.Name, Online.LobbyScene.Build);
        Multiplayer.OnlineCarTemplates.Register();
        SceneManager.Register(Online.RoomScene.Name, Online.RoomScene.Build);
        // Adds LoginScene as "Loginsignin" and AccountScene as "LogOut"; SceneNames.Account
        // therefore leads to the login form, not to AccountScene.
        Account.AccountScenes.RegisterAll();
        Events.EventSceneBuilder.Register();
        RankingScenes.RegisterAll();
        SceneManager.Register(MenuPreviewScene.DailyBoard, MenuPreviewScene.BuildDailyBoard);
        SceneManager.Register(MenuPreviewScene.LangWindow, MenuPreviewScene.BuildLangWindow);
        SceneManager.Register(RosterPreviewScene.Line, RosterPreviewScene.BuildLine);
        SceneManager.Register(RosterPreviewScene.RearLine, RosterPreviewScene.BuildRearLine);
        // The tuned rows index only cars with a tuned shape: with three of those, stored number 7
        // drops to index 2 and one car is shown.
        SceneManager.Register(RosterPreviewScene.TunedLine, RosterPreviewScene.BuildTunedLine);
        SceneManager.Register(RosterPreviewScene.TunedRearLine, RosterPreviewScene.BuildTunedRearLine);
        SceneManager.Register(RosterPreviewScene.Wheels, RosterPreviewScene.BuildWheels);
        SceneManager.Register(RosterPreviewScene.One, RosterPreviewScene.BuildOne);
        SceneManager.Register(RosterPreviewScene.OneRear, RosterPreviewScene.BuildOneRear);
        // A car without a tuned shape appears here in its normal one.
        SceneManager.Register(RosterPreviewScene.OneTuned, RosterPreviewScene.BuildOneTuned);
        SceneManager.Register(RosterPreviewScene.OneTunedRear, RosterPreviewScene.BuildOneTunedRear);
    }

    /// <summary>The scene the game opens with.</summary>
    public const string First = BootScene.Name;

    /// <summary>Whether a scene is the boot scene or the title, which store the first-run values themselves.</summary>
    public static bool IsFrontDoor(string scene) => scene is BootScene.Name or TitleScene.Name;
}
