namespace Pelvane.Engine.Assets;

/// <summary>A model or material file that cannot be read; the message names the file and the line.</summary>
internal sealed class ModelFormatException(string message) : Exception(message)
{
}
