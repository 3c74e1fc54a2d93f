using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Parts;
using Pelvane.Store;

namespace Pelvane.Scenes.Account;

/// <summary>
/// "LogOut": the signed-in account over the title's backdrop. Two cards: upload this computer's progress to the
/// cloud, and download the cloud's copy over it (which restarts at the title); each with its result label. Below
/// them what this computer holds now and the cause of the last failure; the foot row logs out or goes back to the
/// title. Escape, or the controller's B, goes back.
/// </summary>
public static class AccountScene
{
    public const string Name = SceneNames.LogOut;

    public static void Build()
    {
        AccountPanel frame = AccountPanel.Build("LogOut", "アカウント", "ACCOUNT", 900f, 560f);
        var holder = new GameObject("LogOut");
        var save = holder.AddComponent<SaveDataJSON>();
        var logout = holder.AddComponent<Logout>();
        VerticalLayoutGroup body = frame.Body;

        Text local = AccountPanel.Line(body, 19f, UiStyle.textDim, 30f, "OnThisComputer");
        local.text = OnThisComputer();

        HorizontalLayoutGroup cards = Ui.Row(body, 20f, name: "Cards").Height(230f);
        Button upload = Card(cards, "アップロード", "UPLOAD", "この PC の進行をクラウドに保存します。",
            "Keeps this computer's progress in the cloud.", save.Upload, "up", out Text up);
        Button download = Card(cards, "ダウンロード", "DOWNLOAD", "クラウドの進行でこの PC を上書きして、タイトルに戻ります。",
            "Replaces this computer's progress with the cloud's and returns to the title.", save.Download, "down", out Text down);
        upload.name = "Upload";
        download.name = "Download";
        save.up = up;
        save.down = down;

        save.message = AccountPanel.Line(body, 19f, UiStyle.accent, 52f, "message");
        logout.message = save.message;

        Ui.Space(body, 0f, 1f);
        HorizontalLayoutGroup foot = Ui.Row(body, 12f, name: "Foot").Height(54f);
        Button back = LanguagePatch.On(Ui.Button(foot, "", Back, UiStyle.button, 21f), "タイトルへ", "Title").Flexible();
        back.name = "Back";
        LanguagePatch.On(Ui.Button(foot, "", logout.Logout_user, UiStyle.button, 21f), "ログアウト", "Log out").Flexible().name = "LogOutButton";

        holder.AddComponent<MenuNavigation>().first = upload;
        DialogFocus.On(frame.Canvas, AccountPanel.Layer, upload);
    }

    private static void Back() => SceneLoading.Load(SceneNames.Title);

    /// <summary>A card: its heading, what it does, the button and the result label beside it.</summary>
    private static Button Card(Component parent, string headingJa, string headingEn, string ja, string en, Action onClick, string resultName, out Text result)
    {
        Image card = Ui.Panel(parent, UiStyle.panelLight, 16f, false, "Card").Flexible();
        VerticalLayoutGroup column = Ui.Column(card, 8f, new Padding(22f, 22f, 18f, 18f));
        Text heading = LanguagePatch.On(Ui.Text(column, "", 24f, Color.white, TextAnchor.MiddleLeft, true, "Heading"), headingJa, headingEn).Height(34f);
        heading.supportRichText = false;
        Text what = LanguagePatch.On(Ui.Text(column, "", 18f, UiStyle.textDim, TextAnchor.UpperLeft, name: "What"), ja, en).Height(54f);
        what.horizontalOverflow = HorizontalWrapMode.Wrap;
        Ui.Space(column, 0f, 1f);
        HorizontalLayoutGroup row = Ui.Row(column, 14f).Height(58f);
        Button button = LanguagePatch.On(Ui.Button(row, "", onClick, UiStyle.accent, 22f), headingJa, headingEn).Width(220f).MinSize(160f);
        result = Ui.Label(row, "", 28f, Color.white, TextAnchor.MiddleLeft).Flexible();
        result.supportRichText = false;
        result.name = resultName;
        return button;
    }

    /// <summary>What an upload would carry, in the player's language.</summary>
    private static string OnThisComputer()
    {
        SaveData save = SaveDocument.FromStore();
        return Language.Pick(
            $"この PC: コイン {save.money}・ジェム {save.gem}・車 {save.carData.Length} 台",
            $"On this computer: {save.money} coins, {save.gem} gems, {save.carData.Length} cars");
    }
}
