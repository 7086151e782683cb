namespace ReamRunner.Framework.Infos;

/// <summary>The base for concrete infos: the engine callbacks are sealed, subclasses use the hooks.</summary>
public abstract class BaseInfo<T> : BaseInfoCore<T> where T : BaseInfoCore<T>
{
    protected sealed override void Awake() => base.Awake();
    protected sealed override void Start() => base.Start();
    protected sealed override void OnEnable() => base.OnEnable();
    protected sealed override void OnDisable() => base.OnDisable();
    protected sealed override void OnDestroy() => base.OnDestroy();
}

/// <summary>A data component with lifetime disposables that is never registered.</summary>
public abstract class BaseInfo : BaseInfoCore
{
    // Nothing else ends these subscriptions, so they end with the component.
    protected sealed override void OnDestroy() => LifetimeDisposables.Dispose();
}
