namespace ReamRunner.Tests.Support;

/// <summary>
/// A synchronization context of some other thread, as a test runner or a host has current around
/// the code it calls: it counts what is posted to it and never runs it, so work that went there
/// instead of to the world's queue never happens. <see cref="Install"/> makes it current until disposed.
/// </summary>
public sealed class ForeignContext : SynchronizationContext, IDisposable
{
    private SynchronizationContext? _previous;

    public int Posts { get; private set; }

    public static ForeignContext Install()
    {
        var context = new ForeignContext { _previous = Current };
        SetSynchronizationContext(context);
        return context;
    }

    public override void Post(SendOrPostCallback d, object? state) => Posts++;

    public void Dispose() => SetSynchronizationContext(_previous);
}
