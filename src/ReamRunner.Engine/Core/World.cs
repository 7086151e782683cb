/*
 * Carries objects and their components from creation to destruction and supplies the phase methods
 * for starts, updates and end-of-frame destroys. A component goes through Awake, then Enable, then
 * Start from RunStarts; the flags Awoken, Live and Started record how far it has come and prevent
 * repeats. Changes to the active state, the parent or the enabled switch lead to the same Enable
 * and Disable pair, and destruction disables before it destroys. Exceptions from these lifecycle
 * callbacks are logged, so one failing component does not stop the others. The state has no lock,
 * so calls must not overlap between threads.
 */
using R3;
using ReamRunner.Engine.Storage;

namespace ReamRunner.Engine;

/// <summary>
/// Everything the engine holds for one running game: objects and their callbacks, scenes, the
/// clock, the main-thread queue, physics, tweens, interface events, the store and the platform.
/// One world is current at a time; tests make a fresh one each.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? s_current;

    /// <summary>
    /// Each list gets a selector for a different slot on the component, so one component can be in
    /// all three lists at once.
    /// </summary>
    private readonly CallbackList _update = new(static c => ref c.UpdateSlot);
    private readonly CallbackList _fixedUpdate = new(static c => ref c.FixedSlot);
    private readonly CallbackList _lateUpdate = new(static c => ref c.LateSlot);
    private readonly List<Component> _applicationListeners = new();
    /// <summary>
    /// Swapped by RunStarts, so components enabled by a Start callback are queued in one list while
    /// the other is being read.
    /// </summary>
    private List<Component> _startQueue = new(64);
    private List<Component> _startRunning = new(64);
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<GameObject> _hideQueue = new(64);
    private readonly List<(EngineObject Obj, float At)> _delayedDestroys = new();
    /// <summary>
    /// Components added while a construction scope is open, in creation order, waiting for the
    /// outermost scope to end.
    /// </summary>
    private readonly List<Component> _pendingConstruction = new(256);
    private int _constructionDepth;
    private readonly Dictionary<Type, object> _attached = new();

    /// <summary>
    /// A recorded or replayed session: the game asks the outside world nothing whose answer a
    /// replay could not reproduce (wall-clock checks, timed ratings). Read when scenes are built.
    /// </summary>
    public bool Replayable { get; set; }

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        // Set before the rest is built, so anything constructed below that asks for World.Current
        // gets this world. The subsystems that take this world come after the clock, scenes,
        // platform, input and store, and InitReactive comes last because it needs MainThread.
        s_current = this;
        Clock = new GameClock(Options.FixedDeltaTime);
        MainThread = new MainThreadContext { UnhandledException = static e => Debug.LogException(e) };
        Scenes = new SceneManager(this);
        Platform = Options.Platform ?? new HeadlessPlatform();
        InputSource = Options.Input ?? new ScriptedInput();
        Input = new InputState();
        Store = Options.Store ?? new InMemoryKeyValueStore();
        Replayable = Options.Replayable;
        PlayerPrefs.Current = Store;
        Physics = new Physics.PhysicsWorld(this);
        Tweens = new Tweening.TweenRunner(this);
        UiEvents = new UI.UIEventSystem(this);
        InitReactive();
    }

    /// <summary>The running world. Engine statics (Time, Input, Screen, Destroy) act on it.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>
    /// Makes this the running world: the engine statics, R3's default frame and time providers and
    /// this thread's continuations then go to it. A new world is made current; so is a world whose
    /// loop runs a frame, so several worlds can be stepped in turn on one thread.
    /// </summary>
    public void MakeCurrent()
    {
        s_current = this;
        // This affects the calling thread only, whereas s_current is shared by all threads. It
        // does not change which thread MainThread takes for its own; BindToCurrentThread does
        // that.
        SynchronizationContext.SetSynchronizationContext(MainThread);
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = GameTimeProvider;
    }

    /// <summary>Keeps an object of the layers above with this world, one per type: the content it is built from.</summary>
    public void Attach<T>(T value) where T : class => _attached[typeof(T)] = value;

    /// <summary>The object of this type attached to the world, or null.</summary>
    public T? Attached<T>() where T : class => _attached.TryGetValue(typeof(T), out var value) ? (T)value : null;

    public static bool HasCurrent => s_current is not null;

    public WorldOptions Options { get; }
    public GameClock Clock { get; }
    public MainThreadContext MainThread { get; }
    public SceneManager Scenes { get; }
    public IPlatform Platform { get; }
    public IInputSource InputSource { get; set; }
    public InputState Input { get; }
    public IKeyValueStore Store { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Tweening.TweenRunner Tweens { get; }
    public UI.UIEventSystem UiEvents { get; }

    public bool QuitRequested { get; internal set; }
    public bool IsPaused { get; private set; }

    /// <summary>Set once quitting begins: the quit listeners run and the scenes are torn down.</summary>
    public bool IsQuitting { get; private set; }

    internal bool Constructing => _constructionDepth > 0;

    // ---- construction ------------------------------------------------------------------------

    /// <summary>
    /// Objects built inside the scope wake up together when it ends, so a template can set the
    /// fields of its components before any of them runs its creation callback.
    /// </summary>
    public ConstructionScope BeginConstruction()
    {
        // Scopes nest by count: with two open, ending the inner one brings the depth to 1 and
        // wakes nothing, and ending the outer one brings it to 0 and wakes everything.
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        // The depth is already 0 while the loop below runs, so a component added by a callback
        // outside a new scope wakes at once in OnComponentAdded. A scope opened and closed by a
        // callback comes back through here and clears the list, which also ends the outer loop.
        if (--_constructionDepth > 0) return;
        // Wake in creation order; callbacks may build more objects, which are appended.
        for (int i = 0; i < _pendingConstruction.Count; i++)
        {
            var c = _pendingConstruction[i];
            if (c.IsDestroyed || c.IsDestroyPending) continue;
            var go = c.GameObject;
            // A component on an inactive object is dropped from the list without waking; Propagate
            // wakes it when the object first becomes active.
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            if (!c.Awoken) Awake(c);
            // The active state is read again because Awake may have switched the object off.
            if (c.Enabled && !c.Live && go.ActiveInHierarchy) Enable(c);
        }
        _pendingConstruction.Clear();
    }

    /// <summary>
    /// Dispose it exactly once, as using does: each call lowers the world's depth, and an extra one
    /// would end an enclosing scope early.
    /// </summary>
    public readonly struct ConstructionScope : IDisposable
    {
        private readonly World _world;
        internal ConstructionScope(World world) => _world = world;
        public void Dispose() => _world.EndConstruction();
    }

    // ---- object lifecycle ----------------------------------------------------------------------

    internal void OnObjectCreated(GameObject go, Transform? parent)
    {
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Scenes.AddRoot(go);
            // A root has no ancestor to inherit from, so its own switch alone decides whether it
            // is active.
            go.ActiveInHierarchy = go.ActiveSelf;
        }
    }

    /// <summary>
    /// Outside a scope, a component on an active object has run Awake and OnEnable before this
    /// returns. Inside one it waits for EndConstruction, and on an inactive object it waits for
    /// Propagate.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (Constructing)
        {
            _pendingConstruction.Add(c);
            return;
        }
        var go = c.GameObject;
        if (!go.ActiveInHierarchy) return;
        Awake(c);
        if (c.Enabled && go.ActiveInHierarchy && !c.IsDestroyPending) Enable(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        // Before Awake the change needs no action, because the code that wakes the component reads
        // Enabled itself.
        if (!c.Awoken || c.IsDestroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);
        else Disable(c);
    }

    /// <summary>
    /// An object without a parent is treated as if its parent were active.
    /// </summary>
    internal void OnActiveChanged(GameObject go) =>
        Propagate(go, go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    internal void OnParentChanged(GameObject go)
    {
        Scenes.OnParentChanged(go);
        UiEvents.MarkOrderDirty();
        Propagate(go, go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
    }

    internal void OnHierarchyOrderChanged() => UiEvents.MarkOrderDirty();

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        bool now = go.ActiveSelf && parentActive;
        // Stopping here spares the whole subtree: if a parent goes inactive and a child was
        // already switched off itself, the child's state stays false and nothing beneath it
        // changes.
        if (now == go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = now;
        // Inside a scope only the flags are updated; EndConstruction reads them when it decides
        // what to wake.
        if (!Constructing)
        {
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyPending) continue;
                if (now)
                {
                    // An earlier component's callback may have switched the object off again, and
                    // that nested call has already disabled what was live.
                    if (!go.ActiveInHierarchy) break;
                    if (!c.Awoken) Awake(c);
                    if (c.Enabled && !c.Live && go.ActiveInHierarchy) Enable(c);
                }
                else
                {
                    Disable(c);
                }
            }
        }
        var children = go.Transform.Children;
        // Passes the current flag, not now, since the callbacks above may have changed it.
        for (int i = 0; i < children.Count; i++)
            Propagate(children[i].GameObject, go.ActiveInHierarchy);
    }

    private void Awake(Component c)
    {
        // Set before the callback, so that a nested activation cannot wake the component twice. An
        // Awake that throws is not tried again.
        c.Awoken = true;
        if (c is Transform) return;
        var mask = CallbackMasks.Of(c.GetType());
        // Listeners are registered on waking and removed on destruction, so a disabled component
        // still hears of pause, focus and quit.
        if ((mask & CallbackMask.Application) != 0) _applicationListeners.Add(c);
        try { c.Awake(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private void Enable(Component c)
    {
        if (c.Live || c is Transform) return;
        c.Live = true;
        try { c.OnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
        // OnEnable may have disabled or destroyed its own component. Disable has then already run,
        // and adding to the lists now would leave callbacks going to a component that is not live.
        if (!c.Live) return;
        var mask = CallbackMasks.Of(c.GetType());
        if ((mask & CallbackMask.Update) != 0) _update.Add(c);
        if ((mask & CallbackMask.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((mask & CallbackMask.LateUpdate) != 0) _lateUpdate.Add(c);
        if (!c.Started) _startQueue.Add(c);
    }

    private void Disable(Component c)
    {
        // A component that was never enabled, or is already disabled, gets no OnDisable. Its entry
        // in the start queue stays, and RunStarts skips it while it is not live.
        if (!c.Live) return;
        c.Live = false;
        _update.Remove(c);
        _fixedUpdate.Remove(c);
        _lateUpdate.Remove(c);
        try { c.OnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal void RunStarts()
    {
        // Repeats until the queue stays empty, so a component enabled by a Start callback gets its
        // own Start in the same call.
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startRunning) = (_startRunning, _startQueue);
            foreach (var c in _startRunning)
            {
                // A component switched off and on before its start is queued twice; Started lets
                // only the first entry through.
                if (c.Started || !c.Live) continue;
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            _startRunning.Clear();
        }
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // The delay runs on game time: at 10 with a delay of 2, the object goes in the first
            // ProcessDestroys at 12 or later. It is not marked as pending until then.
            _delayedDestroys.Add((obj, Clock.GameTime + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Clearing IsHidePending before ProcessDestroys runs cancels the hide; the queue entry stays
    /// and is passed over.
    /// </summary>
    internal void HideAtEndOfFrame(GameObject go)
    {
        if (go.IsHidePending || go.IsDestroyed) return;
        go.IsHidePending = true;
        _hideQueue.Add(go);
    }

        /// <summary>
        /// Runs the callbacks before returning, unlike Destroy, which only queues. A second call on
        /// a destroyed object does nothing.
        /// </summary>
        internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is GameObject go) DestroyObject(go);
        else if (obj is Component c) DestroyComponent(c, detach: true);
    }

    private void DestroyObject(GameObject go)
    {
        go.IsDestroyPending = true;
        // Disable the whole subtree first, then destroy it, as scene objects go away together.
        if (go.ActiveInHierarchy)
        {
            // Cleared before the callbacks, so OnDisable already sees its object as inactive.
            go.ActiveInHierarchy = false;
            DisableSubtree(go);
        }
        DestroySubtree(go);
        go.Transform.DetachFromParentForDestroy();
        Scenes.RemoveRoot(go);
        UiEvents.MarkOrderDirty();
    }

    private void DisableSubtree(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // The components of an inactive child were disabled when it went inactive, so its
            // branch is left alone.
            if (!child.ActiveInHierarchy) continue;
            child.ActiveInHierarchy = false;
            DisableSubtree(child);
        }
    }

    /// <summary>
    /// Works from the leaves up and from the last component to the first, so a child's OnDestroy
    /// runs before its parent's. Components are not detached here, which keeps the list unchanged
    /// by this loop.
    /// </summary>
    private void DestroySubtree(GameObject go)
    {
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroySubtree(children[i].GameObject);
        var comps = go._components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i], detach: false);
        go.IsDestroyed = true;
        go.IsDestroyPending = true;
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        // An object cannot go on without its Transform, so destroying that takes the whole object
        // with it.
        if (detach && c is Transform) { DestroyObject(c.GameObject); return; }
        Disable(c);
        c.IsDestroyPending = true;
        // OnDestroy is paired with Awake: a component that never woke gets neither. During the
        // callback IsDestroyPending is true and IsDestroyed still false.
        if (c.Awoken && c is not Transform)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        c.IsDestroyed = true;
        c.CancelDestroyToken();
        _applicationListeners.Remove(c);
        if (detach) c.GameObject._components.Remove(c);
    }

    /// <summary>
    /// Delayed destroys that have come due join the queue first, then hides are applied, then the
    /// queue is emptied. Objects destroyed by an OnDisable callback during hiding therefore still
    /// go in this pass.
    /// </summary>
    internal void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = Clock.GameTime;
            // Going backwards keeps RemoveAt from shifting entries not yet visited. It also means
            // that of two objects due together, the one requested later is queued first.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At > now) continue;
                var obj = _delayedDestroys[i].Obj;
                _delayedDestroys.RemoveAt(i);
                Destroy(obj, 0f);
            }
        }
        for (int i = 0; i < _hideQueue.Count; i++)
        {
            var go = _hideQueue[i];
            if (!go.IsHidePending) continue; // shown again meanwhile
            go.IsHidePending = false;
            if (!go.IsDestroyed) go.SetActive(false);
        }
        _hideQueue.Clear();
        // Destroy callbacks may destroy more; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---- frame phases ----------------------------------------------------------------------------

    internal void RunUpdate() => _update.Invoke(static c => c.Update());
    internal void RunFixedUpdate() => _fixedUpdate.Invoke(static c => c.FixedUpdate());
    internal void RunLateUpdate() => _lateUpdate.Invoke(static c => c.LateUpdate());

    /// <summary>Tells every component that listens that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        // Loops over a copy, because a callback may destroy components and so shorten the list;
        // the check in the loop skips those destroyed meanwhile.
        foreach (var c in _applicationListeners.ToArray())
            if (c.Awoken && !c.IsDestroyed) Safe(() => c.OnApplicationPause(paused));
        // Saved after the listeners, so what they write to the store on pausing is included.
        if (paused) Safe(Store.Save);
    }

    /// <summary>
    /// Unlike SetPaused, this keeps no earlier value to compare, so a repeated call notifies the
    /// listeners again.
    /// </summary>
    public void SetFocused(bool focused)
    {
        foreach (var c in _applicationListeners.ToArray())
            if (c.Awoken && !c.IsDestroyed) Safe(() => c.OnApplicationFocus(focused));
    }

    /// <summary>Quit: tells the listeners, destroys the scenes and saves the store.</summary>
    public void Shutdown()
    {
        // Set first, so callbacks during the teardown can tell quitting from an ordinary destroy.
        // The store is saved last to take in what OnApplicationQuit and OnDestroy write.
        IsQuitting = true;
        foreach (var c in _applicationListeners.ToArray())
            if (c.Awoken && !c.IsDestroyed) Safe(c.OnApplicationQuit);
        Scenes.DestroyAll();
        ProcessDestroys();
        Safe(Store.Save);
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- queries -------------------------------------------------------------------------------------

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.AllRoots()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>
    /// Fills the caller's list after emptying it, so one list can be reused between calls without
    /// allocating a new one.
    /// </summary>
    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        Scenes.CollectInRoots(results, includeInactive);
    }

    public void Dispose()
    {
        Shutdown();
        // The world disposes of its store even when it came in through the options, so a store
        // cannot be shared with a world that outlives this one. Shutdown has to come first because
        // it saves.
        Store.Dispose();
        // Disposing of a world that is not current leaves the current one in place.
        if (s_current == this) s_current = null;
    }
}

/// <summary>
/// Settings read once by the constructor. Platform, Input and Store left null become a headless
/// platform, scripted input and an in-memory store, so a world made without options needs no
/// window.
/// </summary>
public sealed class WorldOptions
{
    /// <summary>
    /// Seconds of game time per physics step; 0.02 gives 50 steps per second.
    /// </summary>
    public float FixedDeltaTime { get; init; } = 0.02f;
    public IPlatform? Platform { get; init; }
    public IInputSource? Input { get; init; }
    public IKeyValueStore? Store { get; init; }

    /// <summary>Starts the world as <see cref="World.Replayable"/>.</summary>
    public bool Replayable { get; init; }
}
