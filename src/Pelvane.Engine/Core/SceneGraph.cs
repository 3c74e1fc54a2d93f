/*
 * Keeps the live objects and loaded scenes in static state and takes each behaviour from being
 * added, through Awake, OnEnable and Start, to OnDisable and OnDestroy. A new behaviour enters
 * through OnBehaviourAdded, waits there if a batch is open, and then reaches RefreshLive, which
 * puts it on the phase lists and the start queue. EngineLoop.Frame calls RunStarts ahead of each
 * phase, then drains the destroy queue and after it the scene queue once LateUpdate has run.
 * LoadNow unloads, builds inside a batch and announces the scene, while Reset tears everything
 * down between runs.
 */
using System.Reflection;

namespace Pelvane.Engine;

/// <summary>
/// Every live scene object, the loaded scenes, and the bookkeeping of the component lifecycle:
/// wake-ups, enables, the start queue, the per-phase call lists, destruction and scene loads.
/// </summary>
internal static class SceneGraph
{
    private static readonly ObjectRegistry Objects = new();
    private static readonly List<Scene> Scenes = new();
    private static Scene _active = new("(none)") { isLoaded = true };
    /// <summary>
    /// Never entered in Scenes, so neither a Single load nor an unload by name reaches the objects
    /// that belong to it; Reset still destroys them.
    /// </summary>
    private static readonly Scene Persistent = new("DontDestroyOnLoad") { isLoaded = true };
    /// <summary>
    /// The scene whose builder is running, or null. It takes precedence over the active scene for
    /// new objects, so an additive load does not drop its objects into the scene already in play.
    /// </summary>
    private static Scene? _building;
    private static long _sequence;

    private static int _batchDepth;
    private static readonly List<Behaviour> BatchPending = new();
    private static readonly List<Behaviour> BatchWaking = new();
    private static readonly List<Behaviour> StartQueue = new();

    /// <summary>
    /// "at" is the game time from which the object may be destroyed, compared with FrameTime;
    /// negative infinity means the next pass, whatever the clock says.
    /// </summary>
    private static readonly List<(EngineObject obj, float at)> DestroyQueue = new();
    private static readonly List<(string name, LoadSceneMode mode, bool unload)> SceneQueue = new();

    internal static readonly PhaseList FixedPhase = new(1, "FixedUpdate");
    internal static readonly PhaseList UpdatePhase = new(2, "Update");
    internal static readonly PhaseList LatePhase = new(4, "LateUpdate");

    /// <summary>
    /// Reflection results per concrete type. They depend on the type alone, so Reset leaves them in
    /// place.
    /// </summary>
    private static readonly Dictionary<Type, TypeInfoCache> TypeCache = new();

    /// <summary>Scaled game time of the current frame; timers are due against it.</summary>
    internal static float FrameTime;

    internal static IReadOnlyList<Scene> LoadedScenes => Scenes;

    internal static Scene ActiveScene => _active;

    internal static Scene SceneForNewObjects => _building ?? _active;

    internal static int LiveObjectCount => Objects.Count;

    internal sealed class TypeInfoCache
    {
        public int Order;
        /// <summary>
        /// Whether the type overrides each per-frame method; RefreshLive uses these to keep a
        /// behaviour off the lists of phases it has no code for.
        /// </summary>
        public bool Fixed, Update, Late;
    }

    // ---- registration ----------------------------------------------------------------------------

    internal static void Register(GameObject go)
    {
        Objects.Add(go);
    }

    /// <summary>
    /// Numbers the behaviour in order of arrival, then either parks it for the open batch or brings
    /// it live at once. In the second case Awake and OnEnable may already have run when this
    /// returns.
    /// </summary>
    internal static void OnBehaviourAdded(Behaviour b)
    {
        b.sequence = ++_sequence;
        // Looked up once here: sorting a batch and making a behaviour live read it many times.
        b.typeInfo = Info(b.GetType());
        if (_batchDepth > 0)
        {
            b.inBatch = true;
            BatchPending.Add(b);
            return;
        }
        RefreshLive(b);
    }

    /// <summary>
    /// While a batch is open, new components do not wake; when the outermost batch ends they all wake in
    /// execution order, so builders can wire fields before Awake and OnEnable read them.
    /// </summary>
    internal static IDisposable BeginBatch()
    {
        // Batches nest by counting: with two open, disposing the inner one takes the depth from 2
        // to 1 and wakes nothing, and disposing the outer one reaches 0 and wakes everything
        // pending.
        _batchDepth++;
        return new BatchScope();
    }

    private sealed class BatchScope : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or it would close a batch that
            // someone else still holds open.
            if (_done) return;
            _done = true;
            if (--_batchDepth > 0) return;
            while (BatchPending.Count > 0)
            {
                // The pending behaviours move to a kept list of their own: waking one may start another batch.
                List<Behaviour> list = BatchWaking.Count == 0 ? BatchWaking : new List<Behaviour>();
                list.AddRange(BatchPending);
                BatchPending.Clear();
                list.Sort(PhaseList.Compare);
                // All flags are cleared before the first wake, because an Awake may cause
                // RefreshLive to be called on another member of the list, which would be ignored
                // while that member is still marked. The later turn of a member woken early this
                // way finds its state already matching and does nothing.
                foreach (Behaviour b in list) b.inBatch = false;
                foreach (Behaviour b in list)
                    if (!b.destroyed) RefreshLive(b);
                list.Clear();
            }
        }
    }

    internal static int OrderOf(Behaviour b) => (b.typeInfo ??= Info(b.GetType())).Order;

    private static TypeInfoCache Info(Type t)
    {
        if (TypeCache.TryGetValue(t, out TypeInfoCache? info)) return info;
        info = new TypeInfoCache
        {
            Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
            Fixed = Overrides(t, "FixedUpdate"),
            Update = Overrides(t, "Update"),
            Late = Overrides(t, "LateUpdate"),
        };
        TypeCache[t] = info;
        return info;
    }

    private static bool Overrides(Type t, string method)
    {
        // Reflection returns the most derived parameterless method, so an override anywhere
        // between Behaviour and t counts. If A overrides Update and B derives from A without
        // overriding it, B yields A as the declaring type and is still called each frame.
        MethodInfo? m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Brings a behaviour's awake / enabled state in line with its object and its enabled flag.</summary>
    internal static void RefreshLive(Behaviour b)
    {
        // A batched behaviour is left alone here; the end of the batch clears the mark and calls
        // again.
        if (b.inBatch || b.destroyed) return;
        bool active = b.gameObject.activeInHierarchy;
        if (!b.awoken)
        {
            // Awake waits until the object is active in the hierarchy, but not for the enabled
            // flag: a disabled behaviour on an active object gets Awake and no OnEnable.
            if (!active) return;
            // Set before the call, so that a RefreshLive reached from inside Awake cannot run
            // Awake a second time.
            b.awoken = true;
            b.CallAwake();
            if (b.destroyed) return;
            // Awake may have deactivated the object or destroyed the behaviour, so both are read
            // again before deciding on OnEnable.
            active = b.gameObject.activeInHierarchy;
        }
        bool shouldLive = active && b.enabled;
        if (shouldLive == b.live) return;
        // Recorded before the callbacks, so a nested call that wants the same state returns at the
        // check above and OnEnable or OnDisable is not repeated.
        b.live = shouldLive;
        if (shouldLive)
        {
            TypeInfoCache info = b.typeInfo ??= Info(b.GetType());
            if (info.Fixed) FixedPhase.Add(b);
            if (info.Update) UpdatePhase.Add(b);
            if (info.Late) LatePhase.Add(b);
            // Being switched off and on before the queue is drained must not add a second entry,
            // and a behaviour that has started is not queued again.
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                StartQueue.Add(b);
            }
            b.CallOnEnable();
        }
        else
        {
            FixedPhase.MarkForSweep();
            UpdatePhase.MarkForSweep();
            LatePhase.MarkForSweep();
            b.CallOnDisable();
        }
    }

    /// <summary>Runs Start on every behaviour that became live since the last call.</summary>
    internal static void RunStarts()
    {
        // A Start may bring further behaviours live; they land in the emptied queue and are
        // started by the next round, before this method returns.
        while (StartQueue.Count > 0)
        {
            var list = StartQueue.ToList();
            StartQueue.Clear();
            list.Sort(PhaseList.Compare);
            foreach (Behaviour b in list)
            {
                // Cleared even when Start is skipped below, since otherwise RefreshLive would not
                // queue the behaviour again on its next enable.
                b.startQueued = false;
                if (b.destroyed || b.started) continue;
                if (!b.live)
                {
                    // Disabled before it started: it starts when it is next enabled.
                    continue;
                }
                b.started = true;
                b.CallStart();
            }
        }
    }

    // ---- lookups ---------------------------------------------------------------------------------

    internal static GameObject? FindByName(string name)
    {
        foreach (GameObject go in Objects)
            if (!go.destroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in Objects)
            if (!go.destroyed && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    internal static GameObject[] FindAllWithTag(string tag)
        => Objects.Where(go => !go.destroyed && go.activeInHierarchy && go.tag == tag).ToArray();

    internal static T? FindObjectOfType<T>() where T : Component
    {
        foreach (GameObject go in Objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            T? c = go.GetComponent<T>();
            // A disabled behaviour is passed over here, whereas FindObjectsOfType includes it;
            // components that are not behaviours have no such flag and count as found.
            if (c is not null && (c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    internal static List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (GameObject go in Objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (T c in go.GetComponents<T>()) list.Add(c);
        }
        return list;
    }

    internal static List<GameObject> RootsOf(Scene s)
        => Objects.Where(go => !go.destroyed && go.scene == s && go.transform.parent is null);

    private static readonly Dictionary<(Type, string), MethodInfo?> MessageCache = new();

    internal static void SendMessage(GameObject go, string method, object? arg)
    {
        foreach (Component c in go.Components.ToArray())
        {
            if (c is not Behaviour b || c.destroyed) continue;
            Type t = b.GetType();
            // A null result is cached too, so a type without the method is searched once per
            // message name. The method chosen is the first of that name taking at most one
            // parameter.
            if (!MessageCache.TryGetValue((t, method), out MethodInfo? m))
            {
                m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .FirstOrDefault(x => x.Name == method && x.GetParameters().Length <= 1);
                MessageCache[(t, method)] = m;
            }
            if (m is null) continue;
            try
            {
                // The argument is dropped when the method takes none. An exception thrown by the
                // method arrives wrapped, is logged under its inner exception, and the remaining
                // components still get the message.
                m.Invoke(b, m.GetParameters().Length == 0 ? null : new[] { arg });
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, $"{t.Name}.{method}");
            }
        }
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject obj, float delay)
        => DestroyQueue.Add((obj, delay <= 0f ? float.NegativeInfinity : FrameTime + delay));

    internal static void ProcessDestroyQueue()
    {
        if (DestroyQueue.Count == 0) return;
        var due = new List<EngineObject>();
        // Scanning backwards lets RemoveAt leave the unread indices alone; the Reverse afterwards
        // restores the order of scheduling. With A due, B not yet and C due, the scan collects C,
        // A and the objects are destroyed as A, C. Destroying starts only after the scan, so a
        // callback may schedule more without disturbing it.
        for (int i = DestroyQueue.Count - 1; i >= 0; i--)
        {
            if (DestroyQueue[i].at <= FrameTime)
            {
                due.Add(DestroyQueue[i].obj);
                DestroyQueue.RemoveAt(i);
            }
        }
        due.Reverse();
        foreach (EngineObject o in due) DestroyNow(o);
    }

    internal static void DestroyNow(EngineObject obj)
    {
        // The same object can be queued twice or go down with its parent first, so a repeat is
        // simply ignored.
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                // Only the top of the destroyed tree is unhooked from its parent; the objects
                // below it go together with the parents that list them.
                go.transform.parent?.DetachChildForDestroy(go.transform);
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the object, not its transform.");
            case Component c:
                DestroyComponent(c);
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        // Children go first, so a parent's OnDisable and OnDestroy run after those of its whole
        // subtree. Copies are walked because callbacks may alter the lists. The object's own
        // destroyed flag is set last, once its components have been told.
        foreach (Transform child in go.transform.children.ToArray()) DestroyObject(child.gameObject);
        foreach (Component c in go.Components.ToArray())
            if (c is not Transform) DestroyComponent(c);
        go.destroyed = true;
        go.transform.destroyed = true;
        Objects.Remove(go);
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.live)
            {
                b.live = false;
                FixedPhase.MarkForSweep();
                UpdatePhase.MarkForSweep();
                LatePhase.MarkForSweep();
                b.CallOnDisable();
            }
            // A behaviour whose object was never active has had no Awake and so gets no OnDestroy
            // either. Timers and routines are dropped after the callbacks, which covers ones
            // started by OnDisable or OnDestroy.
            if (b.awoken) b.CallOnDestroy();
            Timers.Cancel(b, null);
            Routines.StopAll(b);
        }
        c.OnDestroyInternal();
        c.destroyed = true;
    }

    // ---- scenes ----------------------------------------------------------------------------------

    internal static void KeepAcrossLoads(GameObject root)
    {
        // Unloading picks out objects by scene and by having no parent, so the argument should be
        // a root: a child would still be destroyed along with its parent.
        SetSceneRecursive(root, Persistent);
    }

    private static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (Transform c in go.transform.children) SetSceneRecursive(c.gameObject, s);
    }

    internal static void QueueSceneLoad(string name, LoadSceneMode mode) => SceneQueue.Add((name, mode, false));

    /// <summary>
    /// The mode in an unload entry is only a filler; ProcessSceneQueue does not read it when the
    /// unload flag is set.
    /// </summary>
    internal static void QueueSceneUnload(string name) => SceneQueue.Add((name, LoadSceneMode.Additive, true));

    internal static bool HasPendingSceneChange => SceneQueue.Count > 0;

    internal static void ProcessSceneQueue()
    {
        while (SceneQueue.Count > 0)
        {
            var (name, mode, unload) = SceneQueue[0];
            // Taken off before it is handled, so a load that throws for an unknown name is not met
            // again on the next pass. Requests made while a scene is being built run in this same
            // loop, in order.
            SceneQueue.RemoveAt(0);
            if (unload) UnloadNow(name);
            else LoadNow(name, mode);
        }
    }

    /// <summary>Builds a scene at once. Used by hosts at start-up and by the queue at the end of a frame.</summary>
    internal static Scene LoadNow(string name, LoadSceneMode mode)
    {
        // Looked up before anything is torn down: an unknown name throws and leaves the current
        // scenes untouched.
        Action builder = SceneManager.BuilderFor(name) ?? throw new ArgumentException($"Scene '{name}' is not known.");
        if (mode == LoadSceneMode.Single)
        {
            // Objects made while no scene was loaded belong to the placeholder scene, which is in no list: they go
            // too, or a later Find by name could return one of them instead of the new scene's object.
            if (!Scenes.Contains(_active))
                foreach (GameObject go in RootsOf(_active)) DestroyNow(go);
            foreach (Scene s in Scenes.ToList()) UnloadNow(s.name);
            ProcessDestroyQueueAll();
            RenderSettings.Reset();
            // A scene left while frozen (a pause menu, a file choice) must not hand its frozen clock or its held
            // sound to the next one: every scene change starts the world running.
            Time.timeScale = 1f;
            AudioMixer.ListenerPaused = false;
        }
        Physics.NoteSceneLoaded();
        var scene = new Scene(name) { isLoaded = true };
        Scenes.Add(scene);
        // An additive load leaves the active scene as it is, unless no other scene is loaded; then
        // the new one takes the place of the placeholder.
        if (mode == LoadSceneMode.Single || Scenes.Count == 1) _active = scene;
        Scene? previous = _building;
        _building = scene;
        try
        {
            // The batch closes before the finally block restores _building, so objects created by
            // an Awake at that point still join this scene. A builder that throws is logged, and
            // whatever it had made stays, wakes and is announced as loaded.
            using (BeginBatch())
            {
                try
                {
                    builder();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"building scene {name}");
                }
            }
        }
        finally
        {
            _building = previous;
        }
        Log.Info($"scene loaded: {name} ({mode})");
        SceneManager.RaiseLoaded(scene, mode);
        return scene;
    }

    private static void ProcessDestroyQueueAll()
    {
        // Ignores due times: a destroy still seconds away is carried out now, before the new scene
        // is built.
        foreach (var (obj, _) in DestroyQueue.ToList()) DestroyNow(obj);
        DestroyQueue.Clear();
    }

    private static void UnloadNow(string name)
    {
        Scene? scene = Scenes.FirstOrDefault(s => s.name == name);
        if (scene is null) return;
        foreach (GameObject go in RootsOf(scene)) DestroyNow(go);
        scene.isLoaded = false;
        Scenes.Remove(scene);
        // When the active scene goes, the most recently loaded one left takes over: with A, B and
        // C loaded and C active, unloading C makes B active. With none left, a fresh placeholder
        // does.
        if (_active == scene) _active = Scenes.Count > 0 ? Scenes[^1] : new Scene("(none)") { isLoaded = true };
        SceneManager.RaiseUnloaded(scene);
    }

    /// <summary>Drops every object, scene, timer and routine: a fresh world for the next test or run.</summary>
    internal static void Reset()
    {
        // Objects are destroyed first, with their callbacks, and the queues are cleared
        // afterwards, so anything those callbacks scheduled does not leak into the next run.
        foreach (GameObject go in Objects.Where(o => o.transform.parent is null)) DestroyNow(go);
        Objects.Clear();
        Scenes.Clear();
        _active = new Scene("(none)") { isLoaded = true };
        _building = null;
        _batchDepth = 0;
        BatchPending.Clear();
        BatchWaking.Clear();
        StartQueue.Clear();
        DestroyQueue.Clear();
        SceneQueue.Clear();
        FixedPhase.Clear();
        UpdatePhase.Clear();
        LatePhase.Clear();
        Timers.Clear();
        Routines.Clear();
        FrameTime = 0f;
    }
}
