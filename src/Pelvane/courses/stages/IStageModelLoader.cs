using Pelvane.Engine;

namespace Pelvane.Courses.Stages;

/// <summary>
/// What a stage needs of the stage-model loader on its object: a model from a web address (without extension) or
/// from a file on this computer, each returning the model's object, or null when it could not be loaded. A web
/// model's object comes at once and its parts when the text has arrived; the stage holds its race until then.
/// </summary>
public interface IStageModelLoader
{
    GameObject? LoadFromURL(string url);

    GameObject? LoadModel(string path);

    /// <summary>Web models asked for that are neither built nor failed yet.</summary>
    int pendingDownloads { get; }

    /// <summary>A model's colliders are still joining the physics world (large models join over several frames).</summary>
    bool collidersJoining => false;

    /// <summary>The web models that could not be loaded, in the order they failed: the address as given, and why.</summary>
    IReadOnlyList<(string url, string reason)> failedDownloads { get; }
}
