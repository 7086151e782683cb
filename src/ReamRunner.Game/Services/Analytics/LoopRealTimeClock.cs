namespace ReamRunner.Services.Analytics;

/// <summary>
/// The wall-clock time the session started, advanced by the game loop's real time: the same as
/// the wall clock in a window, and the played time on a headless virtual clock.
/// </summary>
public sealed class LoopRealTimeClock(DateTimeOffset sessionStart) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => sessionStart.AddSeconds(Time.RealtimeSinceStartup);
}
