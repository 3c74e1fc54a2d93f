namespace Pelvane.Engine;

/// <summary>
/// Named scenes. Each name maps to a builder that creates the scene's objects and wires their fields.
/// Loads and unloads take effect at the end of the frame that asks for them.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);

    /// <summary>Raised after a scene's builder ran and its objects woke up.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static IEnumerable<string> RegisteredNames => Builders.Keys;

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not known.");
            return;
        }
        SceneGraph.QueueSceneLoad(name, mode);
    }

    public static void UnloadScene(string name) => SceneGraph.QueueSceneUnload(name);

    public static Scene? GetSceneByName(string name) => SceneGraph.LoadedScenes.FirstOrDefault(s => s.name == name);

    public static Scene GetActiveScene() => SceneGraph.ActiveScene;

    public static int sceneCount => SceneGraph.LoadedScenes.Count;

    internal static Action? BuilderFor(string name) => Builders.TryGetValue(name, out Action? b) ? b : null;

    internal static void RaiseLoaded(Scene s, LoadSceneMode m) => sceneLoaded?.Invoke(s, m);

    internal static void RaiseUnloaded(Scene s) => sceneUnloaded?.Invoke(s);

    internal static void ClearEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
