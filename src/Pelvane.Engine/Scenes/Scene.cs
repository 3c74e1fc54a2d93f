namespace Pelvane.Engine;

/// <summary>A loaded named scene: the root objects that its builder created, plus what was created into it later.</summary>
public sealed class Scene
{
    internal Scene(string name) => this.name = name;

    public string name { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>The root objects that belong to this scene.</summary>
    public List<GameObject> GetRootGameObjects() => SceneGraph.RootsOf(this);

    public override string ToString() => name;
}
