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
        if (cl.CheckStage is string stageFile) return Courses.Stages.StageChecker.Run(stageFile, Console.Out, Console.Error);
        // Before anything is started: the window library would bring the process down on a display it cannot open.
        if (DisplayProbe.WhyNot() is { } noDisplay)
        {
            Console.Error.WriteLine($"pelvane: no display could be opened ({noDisplay}).");
            return 1;
        }

        // Font files and synthesised sounds are made ready off the main thread while the window opens.
        Task.Run(Engine.UI.Font.Preload);
        Task.Run(Assets.SoundBank.WarmUp);
        GameStartup.Prepare(cl.Data, firstScene: cl.Scene ?? SceneCatalog.First);
        UseForThisRun(cl);
        // The server: the one named by --server or the environment, else the game's own, started in the background.
        EmbeddedServer? server = null;
        if ((cl.Server ?? Platform.ServerConfig.FromEnvironment()) is string address)
        {
            if (!Platform.ServerConfig.TryParse(address, out Uri uri))
            {
                Console.Error.WriteLine($"pelvane: the server address \"{address}\" is not an http or https address.");
                return 2;
            }
            Platform.ServerConfig.Use(uri);
        }
        else server = EmbeddedServer.Start(Platform.DataFolder.Path);
        string scene = cl.Scene ?? SceneCatalog.First;
        // A ranking board opens over a small host scene that submits --score to it.
        if (RankingScenes.IsBoard(scene)) scene = RankingScenes.RegisterPreview(scene, cl.Score);
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"pelvane: no scene named \"{scene}\". Scenes: {string.Join(", ", SceneManager.RegisteredNames.Order())}");
            server?.Stop();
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
        server?.Stop();
        Store.ProgressStore.Close();
        Log.CloseFile();
        return code;
    }

    /// <summary>
    /// The options that change how this run plays, once the progress store is open. They last for this run only:
    /// --time is held in memory, not stored, so a later start without it opens with the player's own time of day.
    /// </summary>
    public static void UseForThisRun(CommandLine cl)
    {
        GameOptions.AutoDrive = cl.AutoDrive;
        if (cl.Quality is { } quality) Menus.OptionValues.GraphicsForThisRun = quality;
        if (cl.TimeOfDay is int timeOfDay) Store.ProgressStore.SetIntForThisRun(Store.StoreKeys.TimeOfDay, timeOfDay);
        if (cl.Date is DateOnly date)
        {
            Menus.Title.YEAR = date.Year;
            Menus.Title.MONTH = date.Month;
            Menus.Title.DAY = date.Day;
        }
    }
}
