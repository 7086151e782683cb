namespace ReamRunner.Engine;

/// <summary>
/// The world's clock: game time follows the time scale, real time does not. The loop advances
/// it once per frame and once per physics step; tests advance it by hand.
/// </summary>
public sealed class GameClock
{
    /// <summary>A stall longer than this is not caught up on; the game just runs on.</summary>
    public const float MaximumDeltaTime = 0.1f;

    public GameClock(float fixedDeltaTime) => FixedDeltaTime = fixedDeltaTime;

    public float FixedDeltaTime { get; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    public float GameTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>True while physics-step callbacks run; DeltaTime then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator;

    internal void BeginFrame(double realDelta)
    {
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        float unscaled = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = unscaled * TimeScale;
        GameTime += DeltaTime;
        FixedAccumulator += DeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}

/// <summary>Reads the current world's clock, the way gameplay code asks for time.</summary>
public static class Time
{
    private static GameClock Clock => World.Current.Clock;

    /// <summary>Seconds of game time since start (scaled).</summary>
    public static float GameTime => Clock.InFixedStep ? Clock.FixedTime : Clock.GameTime;
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float FixedTime => Clock.FixedTime;
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
