/*
 * Builds the file picker's labels, prompts and error messages by passing a Japanese and an English
 * wording of each to Language.Pick.
 */
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Platform;

/// <summary>The file picker's words in the player's language, read when the picker opens.</summary>
public static class PickerTexts
{
    /// <summary>
    /// Each call picks the words afresh into a new object, so nothing is cached here. Both wordings
    /// of CountFormat must keep {0} for folders and {1} for files: formatted with 2 and 5, the
    /// English gives "2 folders · 5 files".
    /// </summary>
    public static FilePickerTexts Current() => new()
    {
        Home = Language.Pick("ホーム", "Home"),
        Desktop = Language.Pick("デスクトップ", "Desktop"),
        Documents = Language.Pick("ドキュメント", "Documents"),
        Pictures = Language.Pick("ピクチャ", "Pictures"),
        AllFiles = Language.Pick("すべてのファイル", "All files"),
        PathPlaceholder = Language.Pick("パス", "Path"),
        CountFormat = Language.Pick("{0} フォルダー · {1} ファイル", "{0} folders · {1} files"),
        ChooseFile = Language.Pick("ファイルを選んでください。", "Choose a file."),
        ChooseFolder = Language.Pick("フォルダーを選んでください。", "Choose a folder."),
        PathNotValid = Language.Pick("このパスは使えません。", "This path is not valid."),
        FolderMissing = Language.Pick("フォルダーが見つかりません。", "This folder does not exist."),
        FolderUnreadable = Language.Pick("このフォルダーは読めません。", "This folder cannot be read."),
    };
}
