using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The sign-up and log-in screen ("Loginsignin"): a user name and a password, sign up (which logs in at once), log
/// in (which opens the account screen), the support mail and the cloud-save privacy page. A failure shows its text
/// in <see cref="error"/>, with the cause in <see cref="detail"/>; the fields keep what was typed for another try.
/// The password is never written to the log.
/// </summary>
public sealed class Loginsignin : Behaviour
{
    public InputField? UserName;
    public InputField? PassWord;
    public Text? error;

    /// <summary>Why the last try failed, in plain words (server unreachable, name taken...).</summary>
    public Text? detail;

    /// <summary>The cloud save's privacy page on the game's server.</summary>
    public const string PolicyPage = "/prcy/cloud/index.html";

    /// <summary>Whether a sign-up or log-in is on its way (the buttons wait for it).</summary>
    public bool Busy { get; private set; }

    /// <summary>Escape or the controller's B goes back to the title (a text field being typed in takes Escape first).</summary>
    protected override void Start() => UiSystem.PushEscapeHandler(this, Back);

    public void Signin()
    {
        if (Busy) return;
        string name = UserName?.text ?? "", password = PassWord?.text ?? "";
        Busy = true;
        Say("", Language.Pick("登録中…", "Signing up…"));
        var user = new BackendUser { Username = name, Password = password };
        user.SignUp().OnComplete(r =>
        {
            Busy = false;
            if (IsDestroyed) return;
            if (r.Error is { } e)
            {
                Log.Info("新規登録に失敗: " + e.Message);
                Say(Language.Pick("別のユーザー名を試してください", "Try another User name"), AccountMessages.For(e));
                return;
            }
            Log.Info("新規登録に成功");
            Login();
        });
    }

    public void Login()
    {
        if (Busy) return;
        string name = UserName?.text ?? "", password = PassWord?.text ?? "";
        Busy = true;
        Say("", Language.Pick("ログイン中…", "Logging in…"));
        BackendUser.LogIn(name, password).OnComplete(r =>
        {
            Busy = false;
            if (IsDestroyed) return;
            if (r.Error is { } e)
            {
                Log.Info("ログインに失敗: " + e.Message);
                Say(Language.Pick("もう一度入力しなおして下さい", "Check ID or pass and try again"), AccountMessages.For(e));
                return;
            }
            Log.Info("ログインに成功！");
            SceneLoading.Load(SceneNames.LogOut);
        });
    }

    public void OpenMailer() => SystemBrowser.Open(SupportMail.MailtoAddress());

    public void Policy() => SystemBrowser.Open(WebLinks.Page(PolicyPage));

    /// <summary>Back to the title.</summary>
    public void Back() => SceneLoading.Load(SceneNames.Title);

    /// <summary>Goes on to the account screen as the user already signed in.</summary>
    public void Continue()
    {
        if (BackendUser.Current is not null) SceneLoading.Load(SceneNames.LogOut);
    }

    private void Say(string headline, string cause)
    {
        if (error is not null) error.text = headline;
        if (detail is not null) detail.text = cause;
    }
}
