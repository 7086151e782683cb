namespace ReamRunner.Framework;

public static class IDisposableExtension
{
    /// <summary>
    /// Ties <paramref name="disposable"/> to the scene object the contract belongs to: disposed when
    /// that object is destroyed, or at once when there is no such object.
    /// </summary>
    public static T AddTo<T>(this T disposable, Contract? contract) where T : IDisposable
    {
        if (contract?.Target is GameObject { IsDestroyed: false } go)
        {
            var holder = go.GetComponent<DisposeOnDestroy>() ?? go.AddComponent<DisposeOnDestroy>();
            holder.Add(disposable);
        }
        else
        {
            disposable.Dispose();
        }
        return disposable;
    }
}

/// <summary>Disposes what it holds when its scene object is destroyed, active or not.</summary>
public sealed class DisposeOnDestroy : Component
{
    private readonly CompositeDisposable _disposables = new();
    private bool _hooked;

    internal void Add(IDisposable disposable)
    {
        // The destroy token fires even for an object that never woke, where OnDestroy does not run.
        if (!_hooked)
        {
            _hooked = true;
            DestroyToken.Register(static s => ((DisposeOnDestroy)s!)._disposables.Dispose(), this);
        }
        _disposables.Add(disposable);
    }
}

public static class SharedLifetimeExtension
{
    /// <summary>
    /// Ties <paramref name="disposable"/> to two lifetimes, a long one and a shorter one (a level's
    /// player): it ends with whichever ends first. When the shorter one ends it is also taken out of
    /// the long one, which would otherwise keep every ended subscription, and all they hold, for as
    /// long as it lives.
    /// </summary>
    public static T AddToBoth<T>(this T disposable, CompositeDisposable longLived, CompositeDisposable shorter) where T : IDisposable
    {
        longLived.Add(disposable);
        shorter.Add(new Unlink(longLived, disposable));
        return disposable;
    }

    private sealed class Unlink(CompositeDisposable longLived, IDisposable disposable) : IDisposable
    {
        // Remove disposes what it takes out; what the long lifetime no longer holds it has disposed already.
        public void Dispose() => longLived.Remove(disposable);
    }
}
