using ReamRunner.Content;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Bench;

/// <param name="Levels">Levels ended (won or lost) before the frame budget ran out.</param>
/// <param name="HeapBytesAt">The managed heap after a full collection, at each level asked for that was reached.</param>
public readonly record struct SoakResult(int Levels, long Frames, IReadOnlyDictionary<int, long> HeapBytesAt);

/// <summary>
/// The real game, headless, played by the bot level after level, with the managed heap measured
/// after full collections: what one level leaves behind shows as growth from one mark to the next.
/// </summary>
public static class SoakBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>No level of the bot's takes this long; a budget the soak cannot outrun if the game stalls.</summary>
    private const int FramesPerLevelBudget = 20_000;

    public static SoakResult Run(int seed, IReadOnlyList<int> marks)
    {
        int levels = marks.Max();
        string dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameRandom.Seed(seed);
            using var world = new World(new WorldOptions { Platform = new HeadlessPlatform(540, 960, dataDir), Replayable = true });
            var loop = new GameLoop(world);
            GameContent.Register();
            world.Scenes.LoadSceneNow(GameContent.BootScene);
            new GameObject("Autoplay").AddComponent<AutoplayBot>();

            int ended = 0;
            long frames = 0;
            CGame? game = null;
            IDisposable? counting = null;
            var heap = new SortedDictionary<int, long>();
            while (ended < levels && frames < (long)levels * FramesPerLevelBudget)
            {
                loop.RunFrame(FrameSeconds);
                frames++;
                if (game is null && App.Common.Resolve<CGame>() is { } g)
                {
                    game = g;
                    counting = g.OnLevelCompleted.Subscribe(_ => ended++);
                }
                if (marks.Contains(ended) && !heap.ContainsKey(ended)) heap[ended] = HeapAfterFullCollection();
            }
            counting?.Dispose();
            return new SoakResult(ended, frames, heap);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
