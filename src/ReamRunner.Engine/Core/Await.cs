using System.Runtime.CompilerServices;

namespace ReamRunner.Engine;

/// <summary>Frame waits for async routines on the main thread.</summary>
public static class Await
{
    /// <summary>Resumes in the next frame, after its frame callbacks.</summary>
    public static FrameAwaitable NextFrame() => new(endOfFrame: false);

    /// <summary>Resumes at the end of this frame, after the late callbacks and drawing.</summary>
    public static FrameAwaitable EndOfFrame() => new(endOfFrame: true);

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed.</summary>
    public static DelayAwaitable Seconds(float seconds, CancellationToken token = default) => new(seconds, false, token);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static DelayAwaitable SecondsRealtime(float seconds, CancellationToken token = default) => new(seconds, true, token);

    /// <summary>Resumes once the condition holds, checking once per frame.</summary>
    public static async Task Until(Func<bool> condition, CancellationToken token = default)
    {
        while (!condition())
        {
            token.ThrowIfCancellationRequested();
            await NextFrame();
        }
    }

    public readonly struct FrameAwaitable : INotifyCompletion
    {
        private readonly bool _endOfFrame;
        internal FrameAwaitable(bool endOfFrame) => _endOfFrame = endOfFrame;
        public FrameAwaitable GetAwaiter() => this;
        public bool IsCompleted => false;
        public void GetResult() { }

        public void OnCompleted(Action continuation)
        {
            if (_endOfFrame) World.Current.WaitEndOfFrame(continuation);
            else World.Current.WaitNextFrame(continuation);
        }
    }

    public readonly struct DelayAwaitable : INotifyCompletion
    {
        private readonly float _seconds;
        private readonly bool _realtime;
        private readonly CancellationToken _token;

        internal DelayAwaitable(float seconds, bool realtime, CancellationToken token)
        {
            _seconds = seconds; _realtime = realtime; _token = token;
        }

        public DelayAwaitable GetAwaiter() => this;

        /// <summary>A wait of zero or less does not yield.</summary>
        public bool IsCompleted => _seconds <= 0f || _token.IsCancellationRequested;

        public void GetResult() => _token.ThrowIfCancellationRequested();

        public void OnCompleted(Action continuation) =>
            World.Current.WaitSeconds(_seconds, _realtime, _token, continuation);
    }
}

public static class TaskExtensions
{
    /// <summary>Lets a routine run on its own; a failure goes to the unhandled-error log, a cancellation is silent.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t)
    {
        if (!t.IsFaulted || t.Exception is null) return;
        foreach (var e in t.Exception.InnerExceptions)
            if (e is not OperationCanceledException) Debug.LogException(e);
    }
}
