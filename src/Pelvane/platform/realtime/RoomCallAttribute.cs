namespace Pelvane.Platform.Realtime;

/// <summary>
/// Marks a method other clients may run through <see cref="NetworkView.RPC"/>: only marked methods are called,
/// and only with arguments of their exact parameter types (bool, int, float, string).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RoomCallAttribute : Attribute
{
}
