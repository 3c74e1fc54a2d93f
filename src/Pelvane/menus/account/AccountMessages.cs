using Pelvane.Platform;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>What went wrong with an account call, said to the player in their language.</summary>
public static class AccountMessages
{
    public static string For(BackendError error) => error.Code switch
    {
        BackendError.ConnectionFailed => Language.Pick("サーバーに接続できません。ネットワークを確認してください。", "The server cannot be reached. Check the network."),
        BackendError.ObjectNotFound => Language.Pick("ユーザー名かパスワードが違います。", "Wrong user name or password."),
        BackendError.UsernameTaken => Language.Pick("このユーザー名はもう使われています。", "That user name is already taken."),
        UsernameMissing => Language.Pick("ユーザー名を入力してください。", "Enter a user name."),
        PasswordMissing => Language.Pick("パスワードを入力してください。", "Enter a password."),
        ValidationError => Language.Pick("ユーザー名は64文字まで、パスワードは256文字までです。", "A user name has at most 64 characters, a password at most 256."),
        RequestLimitExceeded => Language.Pick("試行が多すぎます。1分ほど待ってください。", "Too many tries. Wait a minute and try again."),
        BackendError.InvalidSessionToken or SessionMissing => Language.Pick("ログインが切れました。もう一度ログインしてください。", "The log-in has ended. Log in again."),
        _ => Language.Pick("サーバーのエラー: ", "Server error: ") + Short(error.Message),
    };

    /// <summary>Nobody is signed in where the account screen needs someone.</summary>
    public static string NotSignedIn => Language.Pick("ログインしていません。ログインしてください。", "Nobody is logged in. Log in first.");

    private const int UsernameMissing = 200, PasswordMissing = 201, ValidationError = 142, RequestLimitExceeded = 155, SessionMissing = 206;

    /// <summary>A server's message as one short line (it comes from the network).</summary>
    private static string Short(string message)
    {
        string line = new(message.Where(c => !char.IsControl(c)).Take(120).ToArray());
        return line.Length == 0 ? "-" : line;
    }
}
