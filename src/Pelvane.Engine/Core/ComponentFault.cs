namespace Pelvane.Engine;

/// <summary>
/// How the runtime reports a component callback that threw: one error line naming the component's type, the
/// callback and its object, then the exception. The loop catches every callback's exception and goes on, so one
/// faulty behaviour (game code, or code fed a player's bad stage text) never ends the session.
/// </summary>
internal static class ComponentFault
{
    public static string Where(Component c, string callback) => $"{c.GetType().Name}.{callback} on \"{c.name}\"";

    public static void Report(Exception e, Component c, string callback) => Log.Exception(e, Where(c, callback));

    /// <summary>Runs one callback of <paramref name="c"/>; an exception out of it is reported, not passed on.</summary>
    public static void Guard(Component c, string callback, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Report(e, c, callback);
        }
    }
}
