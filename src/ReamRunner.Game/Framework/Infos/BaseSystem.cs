/*
 * Closes off the BaseSystemCore classes for concrete systems with zero to five kinds of info;
 * every override only forwards to the core class of the same arity, so no state or logic lives
 * here. Control still enters through the engine callbacks, passes through the core chain and comes
 * back to the system in OnCreate, OnSystemEnable and the typed info and update hooks. A system
 * that replaced Awake or OnEnable without calling base would lose its lists, its registry
 * subscriptions or its initialization, which the sealing rules out.
 */
namespace ReamRunner.Framework.Infos;

// The bases concrete systems derive from: they seal the creation and enable callbacks and the
// pair-taking hooks, so a system only overrides the typed hooks.

/// <summary>A system with no infos of its own.</summary>
public abstract class BaseSystem : BaseSystemCore
{
    /// <summary>
    /// With no info type there is nothing to look up: the core notes which update interfaces the
    /// system carries, then runs OnCreate.
    /// </summary>
    protected sealed override void Awake() => base.Awake();
    protected sealed override void OnEnable() => base.OnEnable();
}

public abstract class BaseSystem<T0> : BaseSystemCore<T0>
    where T0 : BaseInfoCore
{
    protected sealed override void Awake() => base.Awake();
    protected sealed override void OnEnable() => base.OnEnable();
    /// <summary>
    /// The core version sorts the pair by type, so the system sees only the outcome, as a call to
    /// OnInfoRegistered(T0).
    /// </summary>
    protected sealed override void OnNewInfoAdded((Type Type, object Info) infoData) => base.OnNewInfoAdded(infoData);
    protected sealed override void OnInfoRemoved((Type Type, object Info) infoData) => base.OnInfoRemoved(infoData);
}

public abstract class BaseSystem<T0, T1> : BaseSystemCore<T0, T1>
    where T0 : BaseInfoCore
    where T1 : BaseInfoCore
{
    protected sealed override void Awake() => base.Awake();
    protected sealed override void OnEnable() => base.OnEnable();
    protected sealed override void OnNewInfoAdded((Type Type, object Info) infoData) => base.OnNewInfoAdded(infoData);
    protected sealed override void OnInfoRemoved((Type Type, object Info) infoData) => base.OnInfoRemoved(infoData);
}

public abstract class BaseSystem<T0, T1, T2> : BaseSystemCore<T0, T1, T2>
    where T0 : BaseInfoCore
    where T1 : BaseInfoCore
    where T2 : BaseInfoCore
{
    protected sealed override void Awake() => base.Awake();
    protected sealed override void OnEnable() => base.OnEnable();
    protected sealed override void OnNewInfoAdded((Type Type, object Info) infoData) => base.OnNewInfoAdded(infoData);
    protected sealed override void OnInfoRemoved((Type Type, object Info) infoData) => base.OnInfoRemoved(infoData);
}

public abstract class BaseSystem<T0, T1, T2, T3> : BaseSystemCore<T0, T1, T2, T3>
    where T0 : BaseInfoCore
    where T1 : BaseInfoCore
    where T2 : BaseInfoCore
    where T3 : BaseInfoCore
{
    protected sealed override void Awake() => base.Awake();
    protected sealed override void OnEnable() => base.OnEnable();
    protected sealed override void OnNewInfoAdded((Type Type, object Info) infoData) => base.OnNewInfoAdded(infoData);
    protected sealed override void OnInfoRemoved((Type Type, object Info) infoData) => base.OnInfoRemoved(infoData);
}

public abstract class BaseSystem<T0, T1, T2, T3, T4> : BaseSystemCore<T0, T1, T2, T3, T4>
    where T0 : BaseInfoCore
    where T1 : BaseInfoCore
    where T2 : BaseInfoCore
    where T3 : BaseInfoCore
    where T4 : BaseInfoCore
{
    protected sealed override void Awake() => base.Awake();
    /// <summary>
    /// One call runs the whole chain: the enabling starts first, then the lists are walked in order
    /// from T0 to T4.
    /// </summary>
    protected sealed override void OnEnable() => base.OnEnable();
    protected sealed override void OnNewInfoAdded((Type Type, object Info) infoData) => base.OnNewInfoAdded(infoData);
    protected sealed override void OnInfoRemoved((Type Type, object Info) infoData) => base.OnInfoRemoved(infoData);
}
