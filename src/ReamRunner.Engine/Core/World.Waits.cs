/*
 * Parks continuations until a later frame, the end of a frame or a moment on a clock, and sets up
 * the providers that R3 uses for frames and time. TickTimers ticks the two time providers, then
 * resumes the next-frame continuations, then the timed waits; RunEndOfFrame serves its own list.
 * The lists have no lock, so adding and ticking must not overlap between threads.
 */
using System.Runtime.ExceptionServices;
using R3;

namespace ReamRunner.Engine;

public sealed partial class World
{
    /// <summary>
    /// Each pair is swapped before it runs, so a continuation that waits again lands in the other
    /// list and resumes on the next tick, not in an endless loop within this one.
    /// </summary>
    private List<Action> _nextFrame = new(32), _nextFrameRunning = new(32);
    private List<Action> _endOfFrame = new(16), _endOfFrameRunning = new(16);
    private readonly List<TimedWait> _timedWaits = new(32);

    private readonly struct TimedWait
    {
        /// <summary>
        /// A moment in seconds on the clock that Realtime selects, not a remaining time.
        /// </summary>
        public readonly double Due;
        public readonly bool Realtime;
        public readonly CancellationToken Token;
        public readonly Action Continuation;

        public TimedWait(double due, bool realtime, CancellationToken token, Action continuation)
        {
            Due = due; Realtime = realtime; Token = token; Continuation = continuation;
        }
    }

    /// <summary>Frame provider ticked once per rendered frame.</summary>
    public EngineFrameProvider FrameProvider { get; private set; } = null!;

    /// <summary>Frame provider ticked once per physics step.</summary>
    public EngineFrameProvider FixedFrameProvider { get; private set; } = null!;

    /// <summary>Timers on game time (scaled, paused by a time scale of 0).</summary>
    public EngineTimeProvider GameTimeProvider { get; private set; } = null!;

    /// <summary>Timers on real (unscaled) time.</summary>
    public EngineTimeProvider RealTimeProvider { get; private set; } = null!;

    /// <summary>
    /// The providers must exist before MakeCurrent, which hands two of them to R3.
    /// </summary>
    private void InitReactive()
    {
        FrameProvider = new EngineFrameProvider(() => Clock.FrameCount);
        long fixedSteps = 0;
        FixedFrameProvider = new EngineFrameProvider(() => fixedSteps, onTick: () => fixedSteps++);
        GameTimeProvider = new EngineTimeProvider(() => Clock.GameTime);
        RealTimeProvider = new EngineTimeProvider(() => Clock.UnscaledTime);
        MakeCurrent();
        ObservableSystem.RegisterUnhandledExceptionHandler(static e =>
        {
            // Rethrown from the handler, an error leaves the observer's own catch and reaches the sender.
            if (e is RaisedToSenderException) ExceptionDispatchInfo.Throw(e);
            Debug.LogException(e);
        });
    }

    internal void WaitNextFrame(Action continuation) => _nextFrame.Add(continuation);

    internal void WaitEndOfFrame(Action continuation) => _endOfFrame.Add(continuation);

    /// <summary>
    /// At game time 5, a wait of 2 seconds gets Due 7. A time scale of 0 holds a game-time wait
    /// back but not a realtime one.
    /// </summary>
    internal void WaitSeconds(double seconds, bool realtime, CancellationToken token, Action continuation)
    {
        double now = realtime ? Clock.UnscaledTime : Clock.GameTime;
        _timedWaits.Add(new TimedWait(now + seconds, realtime, token, continuation));
    }

    internal void TickTimers()
    {
        GameTimeProvider.Tick();
        RealTimeProvider.Tick();

        (_nextFrame, _nextFrameRunning) = (_nextFrameRunning, _nextFrame);
        RunAll(_nextFrameRunning);

        if (_timedWaits.Count > 0)
        {
            double game = Clock.GameTime, real = Clock.UnscaledTime;
            for (int i = 0; i < _timedWaits.Count; i++)
            {
                var wait = _timedWaits[i];
                // Cancellation also resumes the wait, ahead of its time, so the continuation has
                // to look at its token to tell the two apart.
                bool due = wait.Due <= (wait.Realtime ? real : game) || wait.Token.IsCancellationRequested;
                if (!due) continue;
                // Removing before resuming keeps a continuation from finding its own wait still
                // listed; stepping i back stops the next entry from being skipped. Waits resume in
                // the order they were added, not by due time.
                _timedWaits.RemoveAt(i--);
                Resume(wait.Continuation);
            }
        }
    }

    internal void RunEndOfFrame()
    {
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        RunAll(_endOfFrameRunning);
    }

    private static void RunAll(List<Action> running)
    {
        for (int i = 0; i < running.Count; i++) Resume(running[i]);
        running.Clear();
    }

    /// <summary>
    /// Logging here lets the remaining continuations run after one throws.
    /// </summary>
    private static void Resume(Action continuation)
    {
        try { continuation(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
