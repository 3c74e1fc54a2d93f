using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Scenes;
using Pelvane.Store;

namespace Pelvane.Tests.Support;

/// <summary>
/// The game as a driving-scene test starts it: an in-memory store in English by day, no scripted driver, and a
/// stand-in title scene (the title is another part of the game) so that leaving has somewhere to arrive.
/// </summary>
public static class DrivingGame
{
    public const string TitleStandIn = "title screen";

    public static void Prepare(string folderName)
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), folderName), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.Lang, 0);
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 0);
        HitChecker.lastCheck = null;
        Pelvane.Menus.Title.vscarNum = -1;
        if (!SceneManager.IsRegistered(SceneNames.Title)) SceneManager.Register(SceneNames.Title, () => new GameObject(TitleStandIn));
    }
}
