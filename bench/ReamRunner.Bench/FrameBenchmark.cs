/*
 * Measures the average time and allocation of one frame in a synthetic scene. Run creates the
 * world, then the loop, then the scene, and runs the warm-up frames unmeasured before it reads the
 * counters around the measured loop. Program fills in the BenchOptions and prints the BenchResult.
 */
using System.Diagnostics;
using ReamRunner.Framework.Infos;

namespace ReamRunner.Bench;

public sealed record BenchOptions
{
    public int Infos { get; init; } = 2000;
    public int Systems { get; init; } = 8;
    public int Followers { get; init; } = 8;
    public int Streams { get; init; } = 64;
    public int WarmupFrames { get; init; } = 600;
    public int Frames { get; init; } = 3000;
}

/// <param name="InfosRegistered">Infos the registry held at the end: the systems walked these.</param>
/// <param name="SystemsRunning">Systems whose enabling had finished, so their hooks ran.</param>
public readonly record struct BenchResult(long Frames, double FrameMicroseconds, double AllocBytesPerFrame, int InfosRegistered, int SystemsRunning)
{
    /// <summary>
    /// At 250 us a frame this gives 1,000,000 / 250 = 4000; a zero time gives 0 rather than
    /// infinity.
    /// </summary>
    public double FramesPerSecond => FrameMicroseconds > 0 ? 1_000_000.0 / FrameMicroseconds : 0;
}

/// <summary>Runs the headless loop over the bench scene: warm-up first, then the measured frames.</summary>
public static class FrameBenchmark
{
    public const double FrameSeconds = 1.0 / 60.0;

    public static BenchResult Run(BenchOptions options)
    {
        using var world = new World();
        var loop = new GameLoop(world);
        using var streams = BenchScene.Build(options);

        for (int i = 0; i < options.WarmupFrames; i++) loop.RunFrame(FrameSeconds);

        // Counts this thread's allocations only, and is read outside the clock readings so that
        // its own cost isn't timed.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < options.Frames; i++) loop.RunFrame(FrameSeconds);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        // With 10,000,000 ticks a second, 3,000,000 ticks over 3000 frames make 100 us.
        double us = elapsed * 1_000_000.0 / Stopwatch.Frequency / options.Frames;
        // Both counts are taken before the using declarations dispose the streams and the world.
        int infos = BenchInfo.GetAllInfos().Count;
        int running = EngineObject.FindObjectsOfType<BaseSystemCore>().Count(s => s.Initialized.CurrentValue);
        return new BenchResult(options.Frames, us, allocated / (double)options.Frames, infos, running);
    }
}
