/*
 * Connects a system to the Infos registry: Awake caches the live lists, OnEnable reports the infos
 * already present and subscribes to later additions and removals, and the Invoke methods hand the
 * lists to the widest update hook. The registry subscriptions are made once, at the T0 level, and
 * reach the higher levels through virtual calls. Awake and OnEnable run base first, because the
 * higher levels need the registry reference and the enabling state set below them. Additions that
 * arrive while OnSystemEnable is still running are held back by WhenInitialized; removals in that
 * time are not passed on.
 */
namespace ReamRunner.Framework.Infos;

// Each arity derives from the one below: it adds one info type and its live list, tests its own
// type in the pair-taking hooks after the lower levels, and replaces the update hooks with ones
// that take one more list (the shorter ones are sealed and empty).

/// <summary>A system over one kind of info.</summary>
public abstract class BaseSystemCore<T0> : BaseSystemCore
    where T0 : BaseInfoCore
{
    /// <summary>
    /// Null until Awake, and still null afterwards if no registry existed then; the system then
    /// works on empty lists without subscriptions.
    /// </summary>
    protected Infos? _infosContainer;
    protected Type? _T0Type;
    private LinkedList<T0>? _info0List;

    public Infos? InfosContainer => _infosContainer;
    public Type? T0Type => _T0Type;

    /// <summary>The registry's live list of <typeparamref name="T0"/>.</summary>
    public LinkedList<T0> Info0List => _info0List ??= LiveList<T0>(_infosContainer ?? Singleton<Infos>.Instance);

    protected override void Awake()
    {
        // Runs OnCreate, so the registry and type fields are still null inside that hook.
        // Info0List already works there, because its getter falls back to the singleton; the
        // assignment below then replaces what the getter cached.
        base.Awake();
        _infosContainer = Singleton<Infos>.Instance;
        _T0Type = typeof(T0);
        _info0List = LiveList<T0>(_infosContainer);
    }

    protected override void OnEnable()
    {
        // Must come first: it resets the initialized flag and starts OnSystemEnable.
        // RegisterExisting reads that flag to choose between calling the hook now and waiting, so
        // a true left from the previous enabled period would hand out infos before the new
        // enabling had finished.
        base.OnEnable();
        RegisterExisting(Info0List, OnInfoRegistered);
        // The registry is not looked up again here, so a system created without one stays
        // unsubscribed on later enables too.
        if (_infosContainer is not { } registry) return;
        // Both subscriptions last until OnDisable clears the disposables, and each enable adds a
        // fresh pair. They serve all arities, since the handlers call virtual hooks; a higher
        // level that subscribed as well would report each info twice.
        LifetimeDisposables.Add(registry.NewInfoAdded.Subscribe(OnNewInfoRegistered));
        LifetimeDisposables.Add(registry.InfoRemoved.Subscribe(RemoveInfo));
    }

    /// <summary>Told of every added info, of any type; calls the typed hook of each level whose type it is.</summary>
    protected virtual void OnNewInfoAdded((Type Type, object Info) infoData)
    {
        // Types are compared for equality, not assignability: a pair announced under a type
        // derived from T0 does not match, while a derived object announced under T0 itself does.
        // Infos on inactive objects are skipped.
        if (infoData.Type == _T0Type && infoData.Info is T0 info && info.GameObject.ActiveInHierarchy) OnInfoRegistered(info);
    }

    /// <summary>Told of every removed info, of any type; calls the typed hook of each level whose type it is.</summary>
    protected virtual void OnInfoRemoved((Type Type, object Info) infoData)
    {
        // Unlike the added case there is no activity test, so an info whose object is already
        // inactive is still reported. A removal can therefore arrive for an info that was skipped
        // when it was added.
        if (infoData.Type == _T0Type && infoData.Info is T0 info) OnInfoRemoved(info);
    }

    /// <summary>An info of this type is known to the system; may come again after a re-enable.</summary>
    protected virtual void OnInfoRegistered(T0 info) { }

    protected virtual void OnInfoRemoved(T0 info) { }

    /// <summary>
    /// Sealed so that a system with infos cannot override a hook that InvokeUpdate no longer calls
    /// at this arity.
    /// </summary>
    protected sealed override void OnUpdate() { }

    protected sealed override void OnFixedUpdate() { }

    /// <summary>
    /// Receives the live list, not a snapshot. Disabling an info unlinks its node, which makes a
    /// running foreach throw; a hook that may do so should walk by node and read Next first, as
    /// RegisterExisting does.
    /// </summary>
    protected virtual void OnUpdate(LinkedList<T0> info0LinkedList) { }

    protected virtual void OnFixedUpdate(LinkedList<T0> info0LinkedList) { }

    /// <summary>
    /// Reached only from Update, which has already checked that the system carries
    /// ISystemWithUpdate and is initialized.
    /// </summary>
    private protected override void InvokeUpdate() => OnUpdate(Info0List);

    private protected override void InvokeFixedUpdate() => OnFixedUpdate(Info0List);

    /// <summary>
    /// Without a registry the caller gets a new list that nothing fills, so the hooks can enumerate
    /// it without a null check.
    /// </summary>
    private protected static LinkedList<T> LiveList<T>(Infos? registry) where T : class =>
        registry?.GetInfosOfType<T>() ?? new LinkedList<T>();

    private void OnNewInfoRegistered((Type Type, object Info) infoData)
    {
        // While enabling runs, an info of any type gets a wait, because its type is tested only on
        // release. OnNewInfoAdded then also checks activity as it stands at that moment. The wait
        // needs the info's own LifetimeDisposables, so an object that is not a BaseInfoCore is
        // ignored here.
        if (IsInitialized) OnNewInfoAdded(infoData);
        else if (infoData.Info is BaseInfoCore info) WhenInitialized(info, () => OnNewInfoAdded(infoData));
    }

    private void RemoveInfo((Type Type, object Info) infoData)
    {
        // A removal during enabling is dropped. The info's pending registration goes with it,
        // because BaseInfoCore<T> clears its LifetimeDisposables, which own the wait, before it
        // leaves the registry.
        if (IsInitialized) OnInfoRemoved(infoData);
    }
}

/// <summary>A system over 2 kinds of info.</summary>
public abstract class BaseSystemCore<T0, T1> : BaseSystemCore<T0>
    where T0 : BaseInfoCore
    where T1 : BaseInfoCore
{
    protected Type? _T1Type;
    private LinkedList<T1>? _info1List;

    public Type? T1Type => _T1Type;

    /// <summary>The registry's live list of <typeparamref name="T1"/>.</summary>
    public LinkedList<T1> Info1List => _info1List ??= LiveList<T1>(_infosContainer ?? Singleton<Infos>.Instance);

    protected override void Awake()
    {
        base.Awake();
        _T1Type = typeof(T1);
        // Uses the registry that base.Awake has just stored; before that call it would be null and
        // give a detached empty list.
        _info1List = LiveList<T1>(_infosContainer);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Runs after the T0 walk, so on an already initialized system the existing T0 infos are
        // reported before the T1 infos.
        RegisterExisting(Info1List, OnInfoRegistered);
    }

    protected override void OnNewInfoAdded((Type Type, object Info) infoData)
    {
        // Without this call the T0 hook would no longer hear of additions, as the registry handler
        // calls only the most derived override.
        base.OnNewInfoAdded(infoData);
        if (infoData.Type == _T1Type && infoData.Info is T1 info && info.GameObject.ActiveInHierarchy) OnInfoRegistered(info);
    }

    protected override void OnInfoRemoved((Type Type, object Info) infoData)
    {
        base.OnInfoRemoved(infoData);
        if (infoData.Type == _T1Type && infoData.Info is T1 info) OnInfoRemoved(info);
    }

    protected virtual void OnInfoRegistered(T1 info) { }

    protected virtual void OnInfoRemoved(T1 info) { }

    protected sealed override void OnUpdate(LinkedList<T0> info0LinkedList) { }

    protected sealed override void OnFixedUpdate(LinkedList<T0> info0LinkedList) { }

    protected virtual void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList) { }

    protected virtual void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList) { }

    /// <summary>
    /// Replaces the lower override instead of adding to it, so one update makes one hook call, with
    /// both lists.
    /// </summary>
    private protected override void InvokeUpdate() => OnUpdate(Info0List, Info1List);

    private protected override void InvokeFixedUpdate() => OnFixedUpdate(Info0List, Info1List);
}

/// <summary>A system over 3 kinds of info.</summary>
public abstract class BaseSystemCore<T0, T1, T2> : BaseSystemCore<T0, T1>
    where T0 : BaseInfoCore
    where T1 : BaseInfoCore
    where T2 : BaseInfoCore
{
    protected Type? _T2Type;
    private LinkedList<T2>? _info2List;

    public Type? T2Type => _T2Type;

    /// <summary>The registry's live list of <typeparamref name="T2"/>.</summary>
    public LinkedList<T2> Info2List => _info2List ??= LiveList<T2>(_infosContainer ?? Singleton<Infos>.Instance);

    protected override void Awake()
    {
        base.Awake();
        _T2Type = typeof(T2);
        _info2List = LiveList<T2>(_infosContainer);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The element type of the list selects the T2 overload among the three OnInfoRegistered
        // methods.
        RegisterExisting(Info2List, OnInfoRegistered);
    }

    protected override void OnNewInfoAdded((Type Type, object Info) infoData)
    {
        base.OnNewInfoAdded(infoData);
        // For a pair announced under T2, the base call tests T0 and T1 without a match, then this
        // line calls OnInfoRegistered(T2).
        if (infoData.Type == _T2Type && infoData.Info is T2 info && info.GameObject.ActiveInHierarchy) OnInfoRegistered(info);
    }

    protected override void OnInfoRemoved((Type Type, object Info) infoData)
    {
        base.OnInfoRemoved(infoData);
        if (infoData.Type == _T2Type && infoData.Info is T2 info) OnInfoRemoved(info);
    }

    protected virtual void OnInfoRegistered(T2 info) { }

    protected virtual void OnInfoRemoved(T2 info) { }

    protected sealed override void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList) { }

    protected sealed override void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList) { }

    protected virtual void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList) { }

    protected virtual void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList) { }

    private protected override void InvokeUpdate() => OnUpdate(Info0List, Info1List, Info2List);

    private protected override void InvokeFixedUpdate() => OnFixedUpdate(Info0List, Info1List, Info2List);
}

/// <summary>A system over 4 kinds of info.</summary>
public abstract class BaseSystemCore<T0, T1, T2, T3> : BaseSystemCore<T0, T1, T2>
    where T0 : BaseInfoCore
    where T1 : BaseInfoCore
    where T2 : BaseInfoCore
    where T3 : BaseInfoCore
{
    protected Type? _T3Type;
    private LinkedList<T3>? _info3List;

    public Type? T3Type => _T3Type;

    /// <summary>The registry's live list of <typeparamref name="T3"/>.</summary>
    public LinkedList<T3> Info3List => _info3List ??= LiveList<T3>(_infosContainer ?? Singleton<Infos>.Instance);

    protected override void Awake()
    {
        base.Awake();
        _T3Type = typeof(T3);
        _info3List = LiveList<T3>(_infosContainer);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // If enabling is still running, each active info gets its own wait, and its activity is
        // checked again before the hook is called.
        RegisterExisting(Info3List, OnInfoRegistered);
    }

    protected override void OnNewInfoAdded((Type Type, object Info) infoData)
    {
        base.OnNewInfoAdded(infoData);
        if (infoData.Type == _T3Type && infoData.Info is T3 info && info.GameObject.ActiveInHierarchy) OnInfoRegistered(info);
    }

    protected override void OnInfoRemoved((Type Type, object Info) infoData)
    {
        base.OnInfoRemoved(infoData);
        if (infoData.Type == _T3Type && infoData.Info is T3 info) OnInfoRemoved(info);
    }

    protected virtual void OnInfoRegistered(T3 info) { }

    protected virtual void OnInfoRemoved(T3 info) { }

    protected sealed override void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList) { }

    protected sealed override void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList) { }

    protected virtual void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList) { }

    protected virtual void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList) { }

    /// <summary>
    /// The argument order follows the type parameters, so a system reads its T3 infos from the
    /// fourth list.
    /// </summary>
    private protected override void InvokeUpdate() => OnUpdate(Info0List, Info1List, Info2List, Info3List);

    private protected override void InvokeFixedUpdate() => OnFixedUpdate(Info0List, Info1List, Info2List, Info3List);
}

/// <summary>A system over 5 kinds of info.</summary>
public abstract class BaseSystemCore<T0, T1, T2, T3, T4> : BaseSystemCore<T0, T1, T2, T3>
    where T0 : BaseInfoCore
    where T1 : BaseInfoCore
    where T2 : BaseInfoCore
    where T3 : BaseInfoCore
    where T4 : BaseInfoCore
{
    protected Type? _T4Type;
    private LinkedList<T4>? _info4List;

    public Type? T4Type => _T4Type;

    /// <summary>The registry's live list of <typeparamref name="T4"/>.</summary>
    public LinkedList<T4> Info4List => _info4List ??= LiveList<T4>(_infosContainer ?? Singleton<Infos>.Instance);

    protected override void Awake()
    {
        base.Awake();
        _T4Type = typeof(T4);
        _info4List = LiveList<T4>(_infosContainer);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RegisterExisting(Info4List, OnInfoRegistered);
    }

    protected override void OnNewInfoAdded((Type Type, object Info) infoData)
    {
        base.OnNewInfoAdded(infoData);
        // Last of five tests made for every added info; one announced under another type passes
        // through them all without a hook call.
        if (infoData.Type == _T4Type && infoData.Info is T4 info && info.GameObject.ActiveInHierarchy) OnInfoRegistered(info);
    }

    protected override void OnInfoRemoved((Type Type, object Info) infoData)
    {
        base.OnInfoRemoved(infoData);
        if (infoData.Type == _T4Type && infoData.Info is T4 info) OnInfoRemoved(info);
    }

    /// <summary>
    /// Empty by default, so a system overrides only the kinds whose arrival matters to it.
    /// </summary>
    protected virtual void OnInfoRegistered(T4 info) { }

    protected virtual void OnInfoRemoved(T4 info) { }

    protected sealed override void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList) { }

    protected sealed override void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList) { }

    protected virtual void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList, LinkedList<T4> info4LinkedList) { }

    protected virtual void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList, LinkedList<T4> info4LinkedList) { }

    private protected override void InvokeUpdate() => OnUpdate(Info0List, Info1List, Info2List, Info3List, Info4List);

    /// <summary>
    /// Depends on ISystemWithFixedUpdate alone; a system that also wants InvokeUpdate must carry
    /// both interfaces.
    /// </summary>
    private protected override void InvokeFixedUpdate() => OnFixedUpdate(Info0List, Info1List, Info2List, Info3List, Info4List);
}
