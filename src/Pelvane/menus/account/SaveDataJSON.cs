using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The account screen's upload and download of the cloud save. An upload puts the save document into the signed-in
/// user's "data" field and sends the record; one second later <see cref="SaveCheck"/> says "完了" / "Done" once
/// the field holds the text and the server has taken it, "ERROR" otherwise. A download reads the field back from
/// the server, checks the whole document, writes it into the progress store and restarts at the title; a
/// missing, short or malformed document says "ERROR" and writes nothing.
/// </summary>
public sealed class SaveDataJSON : Behaviour
{
    public const string DataKey = "data";

    public Text? up;
    public Text? down;

    /// <summary>Why the last upload or download failed, in plain words.</summary>
    public Text? message;

    /// <summary>The text last uploaded.</summary>
    public string svstring = "";

    private BackendRequest? _save;
    private bool _downloading;

    private static string Done => Language.Pick("完了", "Done");

    public void Upload()
    {
        if (BackendUser.Current is null)
        {
            Fail(up, AccountMessages.NotSignedIn);
            return;
        }
        svstring = SaveDocument.ToJson(SaveDocument.FromStore());
        CloudPrefs.SetString(DataKey, svstring);
        _save = CloudPrefs.Save();
        Say(up, "...");
        Say(message, "");
        CancelInvoke(nameof(SaveCheck));
        Invoke(nameof(SaveCheck), 1f);
    }

    public void SaveCheck()
    {
        if (CloudPrefs.GetString(DataKey) != svstring || _save is null)
        {
            Fail(up, BackendUser.Current is null
                ? AccountMessages.NotSignedIn
                : Language.Pick("アップロードしたデータが残っていません。もう一度お試しください。", "The uploaded save did not stay. Try again."));
            return;
        }
        BackendRequest save = _save;
        if (!save.IsDone)
        {
            // The server has not answered yet: the verdict waits for it.
            save.OnComplete(_ =>
            {
                if (!IsDestroyed && ReferenceEquals(save, _save)) SaveCheck();
            });
            return;
        }
        if (save.Error is { } e)
        {
            Log.Warning("cloud save: the upload failed: " + e);
            Fail(up, AccountMessages.For(e));
            return;
        }
        Say(up, Done);
    }

    public void Download()
    {
        if (_downloading) return;
        if (BackendUser.Current is null)
        {
            Fail(down, AccountMessages.NotSignedIn);
            return;
        }
        _downloading = true;
        Say(down, "...");
        Say(message, "");
        // The record as the server has it now, not as this device last saw it: another device may have uploaded since.
        BackendUser.FetchCurrent().OnComplete(r =>
        {
            _downloading = false;
            if (IsDestroyed) return;
            if (r.Error is { } e)
            {
                Log.Warning("cloud save: the download failed: " + e);
                Fail(down, AccountMessages.For(e));
                return;
            }
            Apply(CloudPrefs.GetString(DataKey));
        });
    }

    /// <summary>Writes a downloaded document into the store and restarts at the title; a bad one writes nothing.</summary>
    public void Apply(string data)
    {
        if (!SaveDocument.TryParse(data, out SaveData save, out string problem))
        {
            Log.Warning("cloud save: the downloaded save is refused: " + problem);
            Fail(down, data.Length < SaveDocument.MinLength
                ? Language.Pick("クラウドにセーブデータがありません。", "There is no save in the cloud.")
                : Language.Pick("クラウドのセーブデータが壊れています。何も変更していません。", "The save in the cloud is damaged. Nothing was changed."));
            return;
        }
        SaveDocument.Apply(save);
        Say(down, Done);
        SceneLoading.Load(SceneNames.Title);
    }

    private void Fail(Text? label, string why)
    {
        Say(label, "ERROR");
        Say(message, why);
    }

    private static void Say(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
