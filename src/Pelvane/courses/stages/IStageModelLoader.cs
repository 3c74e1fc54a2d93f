using Pelvane.Engine;

namespace Pelvane.Courses.Stages;

/// <summary>
/// What a stage needs of the stage-model loader on its object: a model from a web address (without extension) or
/// from a file on this computer, each returning the model's object, or null when it could not be loaded.
/// </summary>
public interface IStageModelLoader
{
    GameObject? LoadFromURL(string url);

    GameObject? LoadModel(string path);
}
