/*
 * Checks that the push listener exists once however often the boot scene is entered, and what it
 * logs. The constructor registers two scenes as builder functions, one that makes a PushObject and
 * one that does not; the tests load them, run frames and count log lines. The log is static and is
 * cleared after the store opens, so the counts cover only the test itself.
 */
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Services;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Services;

[Collection(Pelvane.Tests.Platform.TestServer.Collection)]
public class PushObjectTests
{
    private readonly HeadlessHost _host;

    public PushObjectTests()
    {
        _host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        Log.ClearRecent();
        SceneManager.Register("push-test-boot", () => new GameObject("PushObject").AddComponent<PushObject>());
        SceneManager.Register("push-test-title", () => new GameObject("title"));
    }

    /// <summary>
    /// Compares whole lines, so a line with further text, such as an error after the name, is not
    /// counted.
    /// </summary>
    private int Lines(string text) => Log.RecentLines().Count(l => l == text);

    [Fact]
    public void ASecondBootEntryDoesNotMakeASecondListener()
    {
        _host.Load("push-test-boot");
        _host.Frames(2);
        // Leaving for a scene without a listener and coming back runs the boot builder twice; the
        // first PushObject must survive the change and the second must go.
        SceneManager.LoadScene("push-test-title");
        _host.Frames(2);
        SceneManager.LoadScene("push-test-boot");
        _host.Frames(2);

        PushObject kept = Assert.Single(EngineObject.FindObjectsOfType<PushObject>());
        Assert.True(PushObject._isInitialized);
        Assert.Equal("DontDestroyOnLoad", kept.gameObject.scene.name);
        Assert.Equal(1, Lines("OnRegistrationSucceeded"));

        BackendClient.DeliverPush(new PushPayload("{\"alert\":\"hi\"}"));
        _host.Frames(2);
        Assert.Equal(1, Lines("OnNotificationReceived"));

        // Disabled, it no longer listens.
        kept.enabled = false;
        // The count stays at 1 from the delivery before, so this one left no line.
        BackendClient.DeliverPush(new PushPayload("{}"));
        _host.Frames(2);
        Assert.Equal(1, Lines("OnNotificationReceived"));
    }

    /// <summary>
    /// Null and the empty text both mean success; other text is a failure and is added to the line.
    /// </summary>
    [Theory]
    [InlineData(null, "OnRegistrationSucceeded")]
    [InlineData("", "OnRegistrationSucceeded")]
    [InlineData("no network", "OnRegistrationFailed:no network")]
    public void RegistrationIsLoggedWithItsError(string? error, string line)
    {
        new GameObject("PushObject").AddComponent<PushObject>().OnRegistration(error);
        Assert.Equal(1, Lines(line));
    }
}
