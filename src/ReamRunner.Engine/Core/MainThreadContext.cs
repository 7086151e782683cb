namespace ReamRunner.Engine;

/// <summary>
/// The main thread's work queue. Continuations posted here (from async routines or from other
/// threads) run during the frame, after the frame callbacks, never inline inside the poster.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    // A few passes let short chains of continuations finish in one frame without letting a
    // routine that re-posts itself forever stall the loop.
    private const int MaxPassesPerFrame = 8;

    private readonly object _gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _pending = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _running = new();
    private volatile int _threadId = Environment.CurrentManagedThreadId;

    /// <summary>Called with any exception that escapes a queued item.</summary>
    public Action<Exception>? UnhandledException { get; set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Makes the calling thread the main thread: a world booted on one thread and run on another.</summary>
    public void BindToCurrentThread()
    {
        _threadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _pending.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued, including what those items queue, up to a few passes.</summary>
    public void RunPending()
    {
        for (int pass = 0; pass < MaxPassesPerFrame; pass++)
        {
            lock (_gate)
            {
                if (_pending.Count == 0) return;
                (_pending, _running) = (_running, _pending);
            }
            while (_running.TryDequeue(out var item))
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    if (UnhandledException is null) throw;
                    UnhandledException(e);
                }
            }
        }
    }
}
