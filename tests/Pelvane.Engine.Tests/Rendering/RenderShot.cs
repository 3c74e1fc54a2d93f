/*
 * Turns a scene-building callback into pixels a test can inspect: the host runs five frames at a
 * fixed step and writes a PNG to a per-process temp path, which is then decoded to RGBA and
 * deleted.
 */
using Pelvane.Engine.Desktop;
using StbImageSharp;
using Xunit;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>Renders a few frames of a small scene in a real window, without edge smoothing, and returns the last one.</summary>
internal static class RenderShot
{
    public static ImageResult Take(string scene, Action build)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"pelvane-{scene}-{Environment.ProcessId}.png");
        // Removes a leftover picture, so a run that writes none fails at the read below instead of
        // returning an old image.
        File.Delete(shot);
        OffscreenAntialiasing aa = SceneRenderer.Antialiasing;
        // The setting is static, so the finally block must put it back for later tests.
        SceneRenderer.Antialiasing = OffscreenAntialiasing.None;
        try
        {
            var host = new DesktopHost(new DesktopOptions { Title = $"Pelvane {scene} test", Frames = 5, ScreenshotPath = shot, FixedFrameSeconds = 1f / 60f, VSync = false });
            int code = host.Run(() =>
            {
                EngineLoop.Reset();
                SceneManager.Register(scene, build);
                EngineLoop.LoadSceneNow(scene);
            });
            Assert.Equal(0, code);
        }
        finally
        {
            SceneRenderer.Antialiasing = aa;
        }
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        File.Delete(shot);
        return img;
    }
}
