using Xunit;

namespace Pelvane.Engine.Tests.Core;

/// <summary>A scene left while frozen hands the next one a running world.</summary>
public class SceneChangeTests
{
    [Fact]
    public void ASceneChangeStartsTheWorldRunning()
    {
        var host = new HeadlessHost();
        SceneManager.Register("scene-change-tests", () => new GameObject("thing"));
        Time.timeScale = 0f;
        AudioListener.pause = true;
        SceneManager.LoadScene("scene-change-tests");
        host.Frame();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }
}
