using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Scenes;

namespace Pelvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl = CommandLine.Parse(args);
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Error is not null)
        {
            Console.Error.WriteLine($"pelvane: {cl.Error}\n\n{CommandLine.Usage}");
            return 2;
        }
        if (!DesktopHost.DisplayAvailable())
        {
            Console.Error.WriteLine("pelvane: no display found (DISPLAY or WAYLAND_DISPLAY is not set).");
            return 1;
        }

        GameOptions.AutoDrive = cl.AutoDrive;
        // Font files and synthesised sounds are made ready off the main thread while the window opens.
        Task.Run(Engine.UI.Font.Preload);
        Task.Run(Assets.SoundBank.WarmUp);
        GameStartup.Prepare(cl.Data);
        string scene = cl.Scene ?? SceneCatalog.First;
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"pelvane: no scene named \"{scene}\". Scenes: {string.Join(", ", SceneManager.RegisteredNames.Order())}");
            return 2;
        }

        var host = new DesktopHost(new DesktopOptions
        {
            Width = cl.Width,
            Height = cl.Height,
            Frames = cl.Frames,
            ScreenshotPath = cl.Screenshot,
        });
        int code = host.Run(() => EngineLoop.LoadSceneNow(scene));
        Log.Info($"startup_ms {host.StartupMs:F0}");
        Store.ProgressStore.Close();
        Log.CloseFile();
        return code;
    }
}
