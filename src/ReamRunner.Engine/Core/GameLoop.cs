namespace ReamRunner.Engine;

/// <summary>
/// One frame of the world, the same in the window and headless: input, physics steps, frame
/// callbacks, main-thread continuations, tweens, late callbacks, end of frame.
/// </summary>
public sealed class GameLoop
{
    /// <summary>Physics steps run per frame at most; beyond that the backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    public GameLoop(World world) => World = world;

    public World World { get; }

    /// <summary>Called after the late callbacks and before the end of the frame (the renderer's draw).</summary>
    public Action? Render { get; set; }

    public void RunFrame(double realDeltaSeconds)
    {
        var w = World;
        w.MakeCurrent();
        var clock = w.Clock;
        clock.BeginFrame(realDeltaSeconds);

        w.Input.Poll(w.InputSource, realDeltaSeconds);
        w.UiEvents.Process();
        w.RunStarts();

        int steps = 0;
        while (clock.FixedAccumulator >= clock.FixedDeltaTime && steps < MaxPhysicsStepsPerFrame)
        {
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            clock.AdvanceFixed();
            clock.InFixedStep = true;
            try
            {
                w.RunStarts();
                w.RunFixedUpdate();
                w.FixedFrameProvider.Tick();
                w.Physics.Step(clock.FixedDeltaTime);
            }
            finally
            {
                clock.InFixedStep = false;
            }
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && clock.FixedAccumulator > clock.FixedDeltaTime)
            clock.FixedAccumulator = clock.FixedDeltaTime;

        w.RunStarts();
        w.RunUpdate();
        w.FrameProvider.Tick();
        w.TickTimers();
        w.MainThread.RunPending();
        w.Tweens.Tick(clock.DeltaTime, clock.UnscaledDeltaTime);
        w.RunStarts();
        w.RunLateUpdate();

        Render?.Invoke();

        w.RunEndOfFrame();
        w.ProcessDestroys();
        w.Scenes.ProcessPendingLoad();
        w.Store.Flush();
    }
}
