using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes.Parts;

namespace Pelvane.Scenes.Account;

/// <summary>
/// "Loginsignin": sign up or log in with a user name and a password, over the title's backdrop. Below the two
/// fields the result line and its cause; the foot row leads back to the title, to the support mail and to the
/// cloud save's privacy page, and, when the backend still remembers a signed-in user, on to the account screen.
/// Tab moves between the fields, Enter in the password logs in, Escape, or the controller's B, goes back.
/// </summary>
public static class LoginScene
{
    public const string Name = SceneNames.Account;

    public static void Build()
    {
        AccountPanel frame = AccountPanel.Build("Loginsignin", "クラウドセーブ", "CLOUD SAVE", 820f, 600f);
        var holder = new GameObject("Loginsignin");
        var login = holder.AddComponent<Loginsignin>();
        VerticalLayoutGroup body = frame.Body;

        Text intro = LanguagePatch.On(Ui.Text(body, "", 20f, UiStyle.text, TextAnchor.UpperLeft, name: "Intro"),
            "アカウントを作るとコインや車をサーバーに保存して、別のPCでも続きから遊べます。",
            "With an account your coins and cars are kept on the server, to play on from another computer.");
        intro.horizontalOverflow = HorizontalWrapMode.Wrap;
        intro.Height(58f);

        AccountPanel.Caption(body, "ユーザー名", "USER NAME");
        InputField name = Ui.InputField(body, Language("ユーザー名", "User name")).Height(54f);
        name.characterLimit = 64;
        AccountPanel.Caption(body, "パスワード", "PASSWORD");
        InputField password = Ui.InputField(body, Language("パスワード", "Password")).Height(54f);
        password.contentType = InputContentType.Password;
        password.characterLimit = 256;
        login.UserName = name;
        login.PassWord = password;

        login.error = AccountPanel.Line(body, 22f, UiStyle.accent, 30f, "error");
        login.detail = AccountPanel.Line(body, 18f, UiStyle.textDim, 26f, "detail");

        HorizontalLayoutGroup actions = Ui.Row(body, 16f, name: "Actions").Height(60f);
        Button signUp = LanguagePatch.On(Ui.Button(actions, "", login.Signin, UiStyle.button, 24f), "新規登録", "SIGN UP").Flexible();
        Button logIn = LanguagePatch.On(Ui.Button(actions, "", login.Login, UiStyle.accent, 24f), "ログイン", "LOG IN").Flexible();
        signUp.name = "SignUp";
        logIn.name = "LogIn";

        Ui.Space(body, 4f, 0f);
        HorizontalLayoutGroup foot = Ui.Row(body, 10f, name: "Foot").Height(48f);
        Button back = LanguagePatch.On(Ui.Button(foot, "", login.Back, UiStyle.button, 19f), "タイトルへ", "Title").Flexible();
        back.name = "Back";
        LanguagePatch.On(Ui.Button(foot, "", login.OpenMailer, UiStyle.button, 19f), "お問い合わせ", "Support mail").Flexible().name = "Mail";
        LanguagePatch.On(Ui.Button(foot, "", login.Policy, UiStyle.button, 19f), "プライバシー", "Privacy").Flexible().name = "Policy";
        if (BackendUser.Current is not null)
            LanguagePatch.On(Ui.Button(foot, "", login.Continue, UiStyle.accentAlt, 19f), "アカウントへ", "My account").Flexible().name = "Continue";

        // Enter in the name goes on to the password; Enter there logs in.
        name.onSubmit.AddListener(_ => password.ActivateInputField());
        password.onSubmit.AddListener(_ => login.Login());

        holder.AddComponent<MenuNavigation>().first = name;
        DialogFocus.On(frame.Canvas, AccountPanel.Layer, name);
    }

    private static string Language(string ja, string en) => Store.Language.Pick(ja, en);
}
