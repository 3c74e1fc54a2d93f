using System.Reflection;
using Pelvane.Engine;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

public sealed partial class NetworkView
{
    /// <summary>Calls already reported as not taken, so a peer repeating one fills no log (bounded).</summary>
    private static readonly HashSet<string> ReportedMisses = new(StringComparer.Ordinal);

    private const int MaxReportedMisses = 256;

    /// <summary>
    /// A remote call that arrived for this object: every component of the object and its children with a
    /// <see cref="RoomCallAttribute"/> method of that name and those argument types runs it. A call nobody takes is
    /// logged once and dropped.
    /// </summary>
    internal void ReceiveCall(int senderActor, string name, RoomValue[] args)
    {
        args ??= [];
        bool taken = false;
        object[] boxed = Array.ConvertAll(args, a => a.Boxed);
        foreach (Behaviour component in GetComponentsInChildren<Behaviour>(true))
        {
            if (!component) continue;
            MethodInfo? method = RoomCallTargets.Match(component.GetType(), name, args);
            if (method is null) continue;
            taken = true;
            try
            {
                method.Invoke(component, boxed);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, $"realtime: {component.GetType().Name}.{LogText.Safe(name)} on {this.name}");
            }
            catch (Exception e)
            {
                Log.Exception(e, $"realtime: {component.GetType().Name}.{LogText.Safe(name)} on {this.name}");
            }
        }
        if (!taken) ReportMiss(senderActor, name, args);
    }

    private void ReportMiss(int senderActor, string name, RoomValue[] args)
    {
        string shape = $"{TemplateName}:{LogText.Safe(name)}({string.Join(",", args.Select(a => a.Kind))})";
        lock (ReportedMisses)
        {
            if (ReportedMisses.Count >= MaxReportedMisses || !ReportedMisses.Add(shape)) return;
        }
        Log.Warning($"realtime: call {LogText.Safe(name)}({string.Join(", ", args.Select(a => a.Kind))}) from actor {senderActor} to {this.name} has no receiver; dropped");
    }
}
