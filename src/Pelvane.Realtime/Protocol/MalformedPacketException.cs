namespace Pelvane.Realtime.Protocol;

/// <summary>A message that does not parse: too short, a bad length or kind, a value out of bounds.</summary>
public sealed class MalformedPacketException(string message) : Exception(message);
