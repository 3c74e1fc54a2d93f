using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Scenes;

namespace Pelvane.Menus;

/// <summary>The account screen's log-out: ends the session and goes back to the log-in screen.</summary>
public sealed class Logout : Behaviour
{
    public BackendUser? currentUser;

    /// <summary>Said when a log-out fails (the player stays).</summary>
    public Engine.UI.Text? message;

    private bool _busy;

    protected override void Start()
    {
        currentUser = BackendUser.Current;
        Log.Info(currentUser is null ? "未ログインまたは取得に失敗" : "ログイン中のユーザー: " + currentUser.Username);
        // Escape or the controller's B goes back to the title.
        Engine.UI.UiSystem.PushEscapeHandler(this, () => SceneLoading.Load(SceneNames.Title));
    }

    public void Logout_user()
    {
        if (_busy) return;
        _busy = true;
        BackendUser.LogOut().OnComplete(r =>
        {
            _busy = false;
            if (IsDestroyed) return;
            if (r.Error is { } e && BackendUser.Current is not null)
            {
                Log.Info("ログアウトに失敗: " + e.Message);
                if (message is not null) message.text = AccountMessages.For(e);
                return;
            }
            // A session the server had already ended leaves nobody signed in here either: that is logged out too.
            Log.Info("ログアウトに成功");
            SceneLoading.Load(SceneNames.Account);
        });
    }
}
