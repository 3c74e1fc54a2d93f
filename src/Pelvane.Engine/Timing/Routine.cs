using System.Collections;

namespace Pelvane.Engine;

/// <summary>
/// A running routine: an iterator stepped once per frame that can wait on seconds, frames, conditions,
/// web requests or other routines. Stops when its owner is destroyed or deactivated.
/// </summary>
public sealed class Routine : CustomYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waiting;

    internal Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    public override bool keepWaiting => !IsDone;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public void Stop() => IsDone = true;

    /// <summary>Steps the routine if it is not waiting. Returns false once finished.</summary>
    internal bool Step()
    {
        if (IsDone) return false;
        if (_waiting is CustomYieldInstruction w && w.keepWaiting) return true;
        _waiting = null;
        while (_stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                ComponentFault.Report(e, Owner, "routine " + top.GetType().Name);
                IsDone = true;
                return false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case CustomYieldInstruction cyi:
                    if (!cyi.keepWaiting) continue;
                    _waiting = cyi;
                    return true;
                case Task task:
                    _waiting = new WaitUntil(() => task.IsCompleted);
                    return true;
                default:
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}
