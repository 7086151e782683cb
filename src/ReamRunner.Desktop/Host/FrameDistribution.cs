using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Raylib_cs;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// The frame-time distribution of a first start played by the bot in an open window, each frame
/// simulated with the real time of the last one and drawn, from the first level's start on; and
/// what the slowest of those frames spent their time on: the update, the world's and the
/// interface's draw calls, the swap, collections, methods the JIT compiled, bytes allocated.
/// </summary>
internal static class FrameDistribution
{
    public const double SlowFrameMs = 1000.0 / 60.0;
    public const int SlowestListed = 20;

    /// <summary>What happened in one frame. Times are in stopwatch ticks; counts are this frame's own.</summary>
    public struct Sample
    {
        public int Index;
        public GamePhase Phase;
        public long FrameInPhase;
        public long Whole, Update, Scene, Ui, Swap;
        public int Gen0, Gen1, Gen2;
        public long GcPauseTicks;
        public long JitMain, JitAll;
        public long JitMainTicks, JitAllTicks;
        public long Bytes;

        /// <summary>The frame's own work: the update and the draw calls, not the swap that waits on the rasteriser.</summary>
        public readonly long Work => Update + Scene + Ui;
    }

    /// <summary>Every thread's counters at one moment, so a frame's share is the difference of two.</summary>
    private struct Counters
    {
        public long Timestamp;
        public int Gen0, Gen1, Gen2;
        public TimeSpan Pause;
        public long JitMain, JitAll;
        public TimeSpan JitMainTime, JitAllTime;
        public long Bytes;

        public static Counters Now() => new()
        {
            Timestamp = Stopwatch.GetTimestamp(),
            Gen0 = GC.CollectionCount(0),
            Gen1 = GC.CollectionCount(1),
            Gen2 = GC.CollectionCount(2),
            Pause = GC.GetTotalPauseDuration(),
            JitMain = JitInfo.GetCompiledMethodCount(currentThread: true),
            JitAll = JitInfo.GetCompiledMethodCount(currentThread: false),
            JitMainTime = JitInfo.GetCompilationTime(currentThread: true),
            JitAllTime = JitInfo.GetCompilationTime(currentThread: false),
            Bytes = GC.GetTotalAllocatedBytes(precise: true),
        };
    }

    /// <summary>
    /// Plays <paramref name="frames"/> frames of <paramref name="game"/> and keeps those from the
    /// first level's start on. The samples are kept in an array made before the first frame, so
    /// measuring allocates nothing of its own.
    /// </summary>
    /// <param name="afterFrame">Run after each frame's swap, as the window's loop checks on the lobby there; part of the whole frame.</param>
    public static Sample[] Measure(BenchGame game, int frames, Action<World> drawWorld, Action<World> drawUi, Action<BenchGame>? afterFrame = null)
    {
        var samples = new Sample[frames];
        int kept = 0;
        double dt = BenchGame.FrameSeconds;
        var last = Counters.Now();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            game.Frame(dt);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            drawWorld(game.World);
            long t2 = Stopwatch.GetTimestamp();
            drawUi(game.World);
            long t3 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            afterFrame?.Invoke(game);
            var now = Counters.Now();
            long whole = now.Timestamp - last.Timestamp;
            dt = whole / (double)Stopwatch.Frequency;
            if (game.Phases.LevelsStarted > 0)
            {
                samples[kept++] = new Sample
                {
                    Index = i,
                    Phase = game.Phases.Current,
                    FrameInPhase = game.Phases.FramesInPhase,
                    Whole = whole,
                    Update = t1 - t0,
                    Scene = t2 - t1,
                    Ui = t3 - t2,
                    Swap = now.Timestamp - t3,
                    Gen0 = now.Gen0 - last.Gen0,
                    Gen1 = now.Gen1 - last.Gen1,
                    Gen2 = now.Gen2 - last.Gen2,
                    GcPauseTicks = (now.Pause - last.Pause).Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond,
                    JitMain = now.JitMain - last.JitMain,
                    JitAll = now.JitAll - last.JitAll,
                    JitMainTicks = (now.JitMainTime - last.JitMainTime).Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond,
                    JitAllTicks = (now.JitAllTime - last.JitAllTime).Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond,
                    Bytes = now.Bytes - last.Bytes,
                };
            }
            last = now;
        }
        return samples[..kept];
    }

    /// <summary>The index in a sorted list of <paramref name="count"/> of the <paramref name="fraction"/> quantile.</summary>
    public static int QuantileIndex(int count, double fraction) => Math.Min(count - 1, (int)(count * fraction));

    /// <summary>The frames at or above the 99th percentile of whole frame time, slowest first.</summary>
    public static Sample[] P99Set(Sample[] samples)
    {
        var byWhole = samples.OrderByDescending(s => s.Whole).ToArray();
        if (byWhole.Length == 0) return byWhole;
        long p99 = byWhole[byWhole.Length - 1 - QuantileIndex(byWhole.Length, 0.99)].Whole;
        return byWhole.TakeWhile(s => s.Whole >= p99).ToArray();
    }

    public static void Write(TextWriter output, Sample[] samples)
    {
        if (samples.Length == 0) return;
        var c = CultureInfo.InvariantCulture;
        WriteQuantiles(output, "frame_ms", "frames_over_16_7ms", samples.Select(s => s.Whole));
        WriteQuantiles(output, "frame_work_ms", "frames_work_over_16_7ms", samples.Select(s => s.Work));
        var swaps = samples.Select(s => s.Swap).Order().ToArray();
        output.WriteLine(string.Create(c, $"frame_swap_ms_p50: {Ms(swaps[QuantileIndex(swaps.Length, 0.5)]):F2} ms"));
        output.WriteLine(string.Create(c, $"frame_swap_ms_p99: {Ms(swaps[QuantileIndex(swaps.Length, 0.99)]):F2} ms"));

        // Across every kept frame: what the slow ones below are measured against.
        output.WriteLine($"frames_with_jit_main: {samples.Count(s => s.JitMain > 0)}/{samples.Length} frames");
        output.WriteLine($"jit_methods_main: {samples.Sum(s => s.JitMain)} methods");
        output.WriteLine($"jit_methods_all: {samples.Sum(s => s.JitAll)} methods");
        output.WriteLine(string.Create(c, $"jit_ms_all: {Ms(samples.Sum(s => s.JitAllTicks)):F1} ms"));
        output.WriteLine($"gc_collections: {samples.Sum(s => s.Gen0)} count");
        output.WriteLine(string.Create(c, $"gc_pause_ms: {Ms(samples.Sum(s => s.GcPauseTicks)):F1} ms"));
        output.WriteLine($"alloc_bytes: {samples.Sum(s => s.Bytes)} bytes");

        var slow = P99Set(samples);
        output.WriteLine($"p99_frames: {slow.Length} frames");
        output.WriteLine(string.Create(c, $"p99_update_ms: {Ms(slow.Average(s => (double)s.Update)):F2} ms"));
        output.WriteLine(string.Create(c, $"p99_scene_ms: {Ms(slow.Average(s => (double)s.Scene)):F2} ms"));
        output.WriteLine(string.Create(c, $"p99_ui_ms: {Ms(slow.Average(s => (double)s.Ui)):F2} ms"));
        output.WriteLine(string.Create(c, $"p99_swap_ms: {Ms(slow.Average(s => (double)s.Swap)):F2} ms"));
        output.WriteLine($"p99_frames_with_jit_main: {slow.Count(s => s.JitMain > 0)}/{slow.Length} frames");
        output.WriteLine($"p99_jit_methods_main: {slow.Sum(s => s.JitMain)} methods");
        output.WriteLine(string.Create(c, $"p99_jit_ms_main: {Ms(slow.Sum(s => s.JitMainTicks)):F1} ms"));
        output.WriteLine($"p99_frames_with_gc: {slow.Count(s => s.Gen0 > 0)}/{slow.Length} frames");
        output.WriteLine(string.Create(c, $"p99_gc_pause_ms: {Ms(slow.Sum(s => s.GcPauseTicks)):F1} ms"));
        output.WriteLine($"p99_alloc_bytes: {slow.Sum(s => s.Bytes)} bytes");
        foreach (var group in slow.GroupBy(s => s.Phase).OrderBy(g => g.Key))
            output.WriteLine($"p99_frames_{PhaseName(group.Key)}: {group.Count()} frames");

        output.WriteLine();
        output.WriteLine($"The {Math.Min(SlowestListed, slow.Length)} slowest frames (ms; jit: methods compiled on the main thread / on all threads):");
        output.WriteLine(" frame  phase        in_phase   whole    work  update   scene      ui    swap  gc  gc_ms  jit_main  jit_all  jit_ms   bytes");
        foreach (var s in samples.OrderByDescending(s => s.Whole).Take(SlowestListed))
        {
            output.WriteLine(string.Create(c,
                $"{s.Index,6}  {PhaseName(s.Phase),-11} {s.FrameInPhase,9} {Ms(s.Whole),7:F2} {Ms(s.Work),7:F2} {Ms(s.Update),7:F2} {Ms(s.Scene),7:F2} {Ms(s.Ui),7:F2} {Ms(s.Swap),7:F2} {s.Gen0,3} {Ms(s.GcPauseTicks),6:F2} {s.JitMain,9} {s.JitAll,8} {Ms(s.JitAllTicks),7:F2} {s.Bytes,7}"));
        }
        output.WriteLine();
    }

    private static void WriteQuantiles(TextWriter output, string name, string overName, IEnumerable<long> ticks)
    {
        var c = CultureInfo.InvariantCulture;
        var sorted = ticks.Order().ToArray();
        output.WriteLine(string.Create(c, $"{name}_p50: {Ms(sorted[QuantileIndex(sorted.Length, 0.5)]):F2} ms"));
        output.WriteLine(string.Create(c, $"{name}_p99: {Ms(sorted[QuantileIndex(sorted.Length, 0.99)]):F2} ms"));
        output.WriteLine(string.Create(c, $"{name}_max: {Ms(sorted[^1]):F2} ms"));
        output.WriteLine($"{overName}: {sorted.Count(t => Ms(t) > SlowFrameMs)}/{sorted.Length} frames");
    }

    private static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static string PhaseName(GamePhase phase) => phase switch
    {
        GamePhase.LevelEnd => "level_end",
        GamePhase.AfterBuilding => "end_screens",
        _ => phase.ToString().ToLowerInvariant(),
    };
}
