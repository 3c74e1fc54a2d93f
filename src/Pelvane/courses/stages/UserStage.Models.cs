using System.Collections;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Courses.Stages;

/// <summary>The stage models of a text: waiting for web models before the race, and the file picker of "#OBJ".</summary>
public partial class UserStage
{
    /// <summary>
    /// A model of the text is not ready: a web model on its way, a file being chosen, or a model's colliders still
    /// joining the physics world (a large model's triangles are built over several frames).
    /// </summary>
    private bool ModelsLoading =>
        _picking || loadStageModel is { pendingDownloads: > 0 } || loadStageModel is { collidersJoining: true };

    /// <summary>
    /// The text is built but models are not ready (<see cref="ModelsLoading"/>): the course is shown with "loading…"
    /// where the countdown will be, and the race starts when every model is built and its colliders are in. A model
    /// that failed, or that has not come within <see cref="modelWaitLimit"/> (the time a file choice is open not
    /// counted), brings the loader screen back with the error and Reset.
    /// </summary>
    private IEnumerator AwaitModels()
    {
        waitingForModels = true;
        lcanvas?.SetActive(false);
        Text? notice = strtctrl?.count;
        if (notice is not null) notice.text = LoadingText;
        float since = Time.realtimeSinceStartup;
        bool late = false;
        while (ModelsLoading)
        {
            if (_picking) since = Time.realtimeSinceStartup;
            if (Time.realtimeSinceStartup - since > modelWaitLimit)
            {
                late = true;
                break;
            }
            yield return null;
        }
        waitingForModels = false;
        if (notice is not null && notice.text == LoadingText) notice.text = "";
        if (late)
        {
            string url = _webModels.Select(m => m.url).FirstOrDefault(u => loadStageModel!.failedDownloads.All(f => f.url != u)) ?? "";
            string seconds = modelWaitLimit.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
            ShowModelFailure(url, Language.Pick($"{seconds} 秒待っても届きませんでした", $"it did not arrive within {seconds} s"));
            yield break;
        }
        if (err || ModelFailed()) yield break;
        Go();
    }

    /// <summary>Shows the first web model of the text that could not be loaded; false when every one was built.</summary>
    private bool ModelFailed()
    {
        if (loadStageModel is not { failedDownloads.Count: > 0 } loader) return false;
        (string url, string reason) = loader.failedDownloads[0];
        ShowModelFailure(url, reason);
        return true;
    }

    /// <summary>A web model that could not be loaded, shown as the game shows every error: the loader, the statement, Reset.</summary>
    private void ShowModelFailure(string url, string reason)
    {
        string statement = _webModels.FirstOrDefault(m => m.url == url).statement ?? "#OBJ " + url;
        Fail(2, ModelProblem(statement, reason));
    }

    /// <summary>The statement of a stage model that could not be loaded, and why, in the player's language.</summary>
    public static string ModelProblem(string statement, string reason) =>
        statement + "\n" + Language.Pick("ステージモデルを読み込めませんでした: ", "The stage model could not be loaded: ") + reason;

    /// <summary>"#OBJ" without an address: the player picks a model file; the game waits meanwhile.</summary>
    private IEnumerator PickModel()
    {
        var options = new FilePickerOptions
        {
            title = Language.Pick("ファイルとフォルダを読み込む", "Load Files and Folders"),
            confirmText = Language.Pick("読み込む", "Load"),
            cancelText = Language.Pick("キャンセル", "Cancel"),
            allowMultiple = true,
            texts = Platform.PickerTexts.Current(),
        };
        options.filters.Add(new FileFilter("OBJ", ".obj"));
        FilePickerResult pick = FilePicker.Show(options);
        _picking = true;
        try
        {
            yield return pick;
            if (pick.cancelled || pick.path is null)
            {
                // Nothing chosen: the race goes on without a model.
                Time.timeScale = 1f;
                yield break;
            }
            GameObject? model = loadStageModel?.LoadModel(pick.path);
            if (model is not null) yield break;
            Time.timeScale = 1f;
            Fail(2, "file cannot be loaded");
        }
        finally
        {
            _picking = false;
        }
    }
}
