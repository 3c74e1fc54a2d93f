using System.Collections;

namespace Pelvane.Engine;

/// <summary>
/// A component with a lifecycle: Awake when created (or first activated), OnEnable/OnDisable, Start once
/// before its first step or frame, FixedUpdate every physics step, Update and LateUpdate every frame,
/// trigger and collision notices, and OnDestroy. Override only what is needed: the loop calls only overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;          // enabled, active in hierarchy and awoken: receives OnEnable'd calls
    internal bool startQueued;
    internal long sequence;      // creation order, the tie-break of the execution order
    internal int phaseMask;      // which phase lists hold this behaviour
    internal bool inBatch;       // created inside a batch that has not finished wiring yet
    internal SceneGraph.TypeInfoCache? typeInfo; // its type's execution order and phases, found when it was added

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneGraph.RefreshLive(this);
        }
    }

    public bool isActiveAndEnabled => live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // Each callback is guarded in place: a stage build runs tens of thousands of them in one frame, and passing
    // each as a delegate would make one for every call.
    internal void CallAwake()
    {
        try { Awake(); }
        catch (Exception e) { ComponentFault.Report(e, this, nameof(Awake)); }
    }

    internal void CallOnEnable()
    {
        try { OnEnable(); }
        catch (Exception e) { ComponentFault.Report(e, this, nameof(OnEnable)); }
    }

    internal void CallOnDisable()
    {
        try { OnDisable(); }
        catch (Exception e) { ComponentFault.Report(e, this, nameof(OnDisable)); }
    }

    internal void CallStart()
    {
        try { Start(); }
        catch (Exception e) { ComponentFault.Report(e, this, nameof(Start)); }
    }
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy()
    {
        try { OnDestroy(); }
        catch (Exception e) { ComponentFault.Report(e, this, nameof(OnDestroy)); }
    }

    internal override void OnHierarchyActiveChanged(bool active) => SceneGraph.RefreshLive(this);

    // ---- delayed and repeating calls -------------------------------------------------------------

    /// <summary>Calls the named parameterless method of this component after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => Timers.Schedule(this, methodName, time, -1f);

    /// <summary>Calls the named method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "A repeating call needs a positive rate.");
        Timers.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke(string methodName) => Timers.Cancel(this, methodName);

    public void CancelInvoke() => Timers.Cancel(this, null);

    public bool IsInvoking(string methodName) => Timers.IsScheduled(this, methodName);

    public bool IsInvoking() => Timers.IsScheduled(this, null);

    // ---- routines -------------------------------------------------------------------------------

    public Routine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Routines.StopAll(this);
}
