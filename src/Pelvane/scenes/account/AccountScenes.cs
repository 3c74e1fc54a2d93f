using Pelvane.Engine;

namespace Pelvane.Scenes.Account;

/// <summary>The two account scenes: sign up or log in, and the signed-in account.</summary>
public static class AccountScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(LoginScene.Name, LoginScene.Build);
        SceneManager.Register(AccountScene.Name, AccountScene.Build);
    }
}
