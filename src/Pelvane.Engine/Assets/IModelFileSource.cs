using System.Diagnostics.CodeAnalysis;

namespace Pelvane.Engine.Assets;

/// <summary>
/// Where a model's material libraries and textures come from: the files its text names ("mtllib", "map_Kd"), looked
/// up next to the model. A source decides which names it follows; <see cref="ModelFolder"/> follows only names that
/// stay inside the model's own folder.
/// </summary>
public interface IModelFileSource
{
    /// <summary>Opens the file the model calls <paramref name="reference"/>, or says why not.</summary>
    bool TryOpen(string reference, [NotNullWhen(true)] out Stream? stream, out string error);
}
