using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Services;

/// <summary>
/// A headless game talking to the test server: a submitting object with a <see cref="RankingLoader"/>, and the
/// ranking scene it opens, read back through its manager's labels, button and list rows.
/// </summary>
public sealed class BoardHarness
{
    public BoardHarness(TestServer server) : this()
    {
        ProgressStore.OpenInMemory();
        ServerConfig.Use(server.Address);
    }

    /// <summary>A game on the progress store and server address already set.</summary>
    public BoardHarness()
    {
        Host = new HeadlessHost();
        RankingScenes.RegisterAll();
        RankingSceneManager.eventRankingData = false;
    }

    public HeadlessHost Host { get; }

    public RankingSceneManager Manager { get; private set; } = null!;

    /// <summary>Submits <paramref name="score"/> to a board and lets the board load; a board other than the event's uses <paramref name="className"/>.</summary>
    public RankingSceneManager Open(double score, int board, string? className = null, ScoreOrder order = ScoreOrder.OrderByDescending, string format = "")
    {
        var loader = new GameObject("submitter").AddComponent<RankingLoader>();
        loader.setting = new ScoreTypeSetting { Order = order, CustomFormat = format };
        loader.SendScoreAndShowRanking(score, board);
        Host.Frame();
        Manager = EngineObject.FindObjectOfType<RankingSceneManager>()!;
        if (className is not null) Manager.RankingDataClassName = className;
        Frames.Settle(Host);
        return Manager;
    }

    /// <summary>Types the name into the field (replacing what it holds) and clicks the send button, as a player would.</summary>
    public void Send(string name)
    {
        InputField field = Manager.nameInputField!;
        Tap(field.rectTransform);
        field.SelectAll();
        Host.Input.Type(name.Length > 0 ? name : "\b");
        Host.Frame();
        Assert.Equal(name, field.text);
        Tap(Manager.sendScoreButton!.rectTransform);
        Frames.Settle(Host);
    }

    /// <summary>A mouse click in the middle of a control.</summary>
    public void Tap(RectTransform target)
    {
        Vector2 at = target.screenRect.center;
        Host.Input.Mouse(at, true);
        Host.Frame();
        Host.Input.Mouse(at, false);
        Host.Frame();
    }

    public bool CanSend => Manager.sendScoreButton!.interactable;

    public string Best => Manager.highScoreLabel!.text;

    /// <summary>The list as shown: (place, name, score) of every row, and the names of the other rows.</summary>
    public List<(string No, string Name, string Score)> Rows => Children()
        .Select(c => c.GetComponent<RankingNode>())
        .Where(n => n is not null)
        .Select(n => (n!.NoText!.text, n.NameText!.text, n.ScoreText!.text))
        .ToList();

    public List<string> RowKinds => Children().Select(c => c.name).ToList();

    public List<Text> RowTexts => Children().SelectMany(c => c.GetComponentsInChildren<Text>()).ToList();

    private IEnumerable<GameObject> Children() => Manager.scrollViewContent!.transform.children.Select(t => t.gameObject).Where(g => !g.IsDestroyed);
}
