namespace Pelvane.Engine;

/// <summary>
/// The program as a whole. <see cref="Quit"/> asks the host to end the run: the desktop host closes its window
/// after the frame being made; a headless host only records the request, so tests can read it back.
/// </summary>
public static class Application
{
    /// <summary>Whether the game asked to end the program.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit()
    {
        if (!quitRequested) Log.Info("the game asked to quit");
        quitRequested = true;
    }

    internal static void Reset() => quitRequested = false;
}
