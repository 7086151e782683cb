namespace ReamRunner.Framework.Infos;

/// <summary>Continues on the engine's main thread once an enable routine has finished.</summary>
internal static class MainThreadCompletion
{
    /// <summary>
    /// Calls <paramref name="then"/> at once when <paramref name="routine"/> has already finished,
    /// otherwise from the main-thread queue, whichever thread finished it.
    /// </summary>
    public static void When(Task routine, Action<Task> then)
    {
        if (routine.IsCompleted)
        {
            then(routine);
            return;
        }
        var main = World.Current.MainThread;
        routine.ContinueWith(
            t => main.Post(static state => ((Action)state!)(), (Action)(() => then(t))),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Starts a routine; one that throws before its first await counts as a faulted one.</summary>
    public static Task Start(Func<Task> routine)
    {
        try
        {
            return routine();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>Sends what made a routine fail to the unhandled-error log; a cancellation is silent.</summary>
    public static void ReportFailure(Task finished)
    {
        if (!finished.IsFaulted || finished.Exception is null) return;
        foreach (var e in finished.Exception.InnerExceptions)
            if (e is not OperationCanceledException) Debug.LogException(e);
    }
}
