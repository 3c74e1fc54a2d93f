namespace Pelvane.Engine;

/// <summary>Something a routine can yield to wait on; it resumes once <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : CustomYieldInstruction
{
    private float _until = float.NaN;
    public float seconds { get; } = seconds;

    public override bool keepWaiting
    {
        get
        {
            if (float.IsNaN(_until)) _until = Time.time + seconds;
            return Time.time < _until;
        }
    }
}

/// <summary>Waits the given seconds of real time, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : CustomYieldInstruction
{
    private float _until = float.NaN;

    public override bool keepWaiting
    {
        get
        {
            if (float.IsNaN(_until)) _until = Time.unscaledTime + seconds;
            return Time.unscaledTime < _until;
        }
    }
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool keepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool keepWaiting => condition();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : CustomYieldInstruction
{
    private long _step = -1;

    public override bool keepWaiting
    {
        get
        {
            if (_step < 0) _step = Time.fixedStepCount;
            return Time.fixedStepCount == _step;
        }
    }
}

/// <summary>Resumes at the end of the current frame (after late updates), which here is the next routine pass.</summary>
public sealed class WaitForEndOfFrame : CustomYieldInstruction
{
    private int _frame = -1;

    public override bool keepWaiting
    {
        get
        {
            if (_frame < 0) _frame = Time.frameCount;
            return Time.frameCount == _frame;
        }
    }
}
