/*
 * Start steps a new routine at once and queues it in Added if unfinished; Run moves that queue
 * into Running and steps the list. Routines started during a pass wait in Added, so Running keeps
 * its length while it is walked. StopAll only marks routines done, and the end of Run drops them.
 */
using System.Collections;

namespace Pelvane.Engine;

/// <summary>All running routines, stepped once per frame after the timers.</summary>
internal static class Routines
{
    private static readonly List<Routine> Running = new();
    private static readonly List<Routine> Added = new();

    public static Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // A routine runs up to its first wait at once, like a call.
        if (!r.Step()) return r;
        Added.Add(r);
        return r;
    }

    public static void StopAll(Behaviour owner)
    {
        foreach (Routine r in Running) if (ReferenceEquals(r.Owner, owner)) r.Stop();
        foreach (Routine r in Added) if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    public static void Run()
    {
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }
        for (int i = 0; i < Running.Count; i++)
        {
            Routine r = Running[i];
            // Deactivation ends the routine for good; activating the owner again does not resume
            // it.
            if (r.Owner.destroyed || !r.Owner.gameObject.activeInHierarchy)
            {
                r.Stop();
                continue;
            }
            r.Step();
        }
        Running.RemoveAll(r => r.IsDone);
    }

    public static void Clear()
    {
        Running.Clear();
        Added.Clear();
    }
}
