namespace ReamRunner.Tests.Support;

/// <summary>A fresh headless world stepped frame by frame at 60 frames per second of virtual time.</summary>
public class TestWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    public TestWorld(WorldOptions? options = null)
    {
        Input = options?.Input as ScriptedInput ?? new ScriptedInput();
        World = new World(options ?? new WorldOptions { Input = Input });
        Loop = new GameLoop(World);
    }

    public World World { get; }
    public GameLoop Loop { get; }
    public ScriptedInput Input { get; }

    public void AdvanceFrames(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.RunFrame(FrameSeconds);
    }

    /// <summary>Frames at another frame rate: each is one loop frame of 1/<paramref name="framesPerSecond"/> seconds.</summary>
    public void AdvanceFrames(int frames, int framesPerSecond)
    {
        double frameSeconds = 1.0 / framesPerSecond;
        for (int i = 0; i < frames; i++) Loop.RunFrame(frameSeconds);
    }

    /// <summary>Frame by frame until <paramref name="done"/> holds, for at most <paramref name="maxFrames"/>; whether it holds.</summary>
    public bool AdvanceUntil(Func<bool> done, int maxFrames)
    {
        for (int frame = 0; frame < maxFrames && !done(); frame++) AdvanceFrames();
        return done();
    }

    /// <summary>
    /// Rounds up to whole frames: 0.01 s is 0.6 of a frame and runs one. The small subtraction
    /// absorbs floating-point error, so a quotient a hair above 60 still gives 60 frames.
    /// </summary>
    public void AdvanceSeconds(double seconds) => AdvanceFrames((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>One frame one physics step long: the backlog left is under a step, so exactly one step runs.</summary>
    public void AdvancePhysicsStep() => Loop.RunFrame(World.Clock.FixedDeltaTime);

    public virtual void Dispose() => World.Dispose();
}
