namespace Pelvane.Engine.UI;

/// <summary>
/// The file picker's own words: its folder links, the path field, the count line and its messages. The defaults
/// carry Japanese and English side by side; a game that knows its player's language hands the picker one of them.
/// </summary>
public sealed record FilePickerTexts
{
    public static readonly FilePickerTexts Default = new();

    public string Home { get; init; } = "ホーム Home";
    public string Desktop { get; init; } = "デスクトップ Desktop";
    public string Documents { get; init; } = "ドキュメント Documents";
    public string Pictures { get; init; } = "ピクチャ Pictures";
    public string AllFiles { get; init; } = "すべてのファイル All files";
    public string PathPlaceholder { get; init; } = "パス Path";

    /// <summary>The count line under the list: {0} folders, {1} files.</summary>
    public string CountFormat { get; init; } = "{0} フォルダー · {1} ファイル";

    public string ChooseFile { get; init; } = "ファイルを選んでください / Choose a file.";
    public string ChooseFolder { get; init; } = "フォルダーを選んでください / Choose a folder.";
    public string PathNotValid { get; init; } = "このパスは使えません / This path is not valid.";
    public string FolderMissing { get; init; } = "フォルダーが見つかりません / This folder does not exist.";
    public string FolderUnreadable { get; init; } = "このフォルダーは読めません / This folder cannot be read.";
}
