using System.Diagnostics;
using ReamRunner.Content;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Bench;

/// <param name="StartupMs">From creating the world to the first frame with the lobby built.</param>
/// <param name="LevelLoadMs">One level rebuilt through RestartLevel.</param>
/// <param name="Won">How the bot's run ended (null: it did not end within the frame budget).</param>
/// <param name="AllocBytesPerFrame">Steady play: from <see cref="LevelBenchmark.SteadyAfterFrames"/> frames after play started to the frame before the level ended.</param>
/// <param name="PlayStartAllocBytes">The frame that started play and the warm-up frames after it, together.</param>
/// <param name="LevelEndAllocBytes">The frame in which the level ended.</param>
public readonly record struct LevelResult(
    double StartupMs, double LevelLoadMs, long Frames, double FrameMeanUs, double FrameWorstUs, double SteadyFrameWorstUs,
    long SteadyFrames, double AllocBytesPerFrame, long PlayStartAllocBytes, long LevelEndAllocBytes, bool? Won);

/// <summary>The real game, headless: boot to the lobby, reload a level, then the bot plays the level to its end.</summary>
public static class LevelBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int MaxStartupFrames = 600;
    // The lobby's opening fade and the first advertisement loads end about two seconds after start-up.
    private const int LobbyFrames = 180;

    /// <summary>Frames after the start of play that still count as its warm-up.</summary>
    public const int SteadyAfterFrames = 60;

    public static LevelResult Run(int seed, int maxFrames)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameRandom.Seed(seed);
            // As in a replay: a real web check would end on whatever frame the wall clock says, and a
            // timed device rating would pick the quality by how busy the machine is.
            ReamRunner.Content.Services.ServiceObjects.ReplayableSession = true;
            long started = Stopwatch.GetTimestamp();
            using var world = new World(new WorldOptions { Platform = new HeadlessPlatform(540, 960, dataDir) });
            var loop = new GameLoop(world);
            GameContent.Register();
            world.Scenes.LoadSceneNow(GameContent.BootScene);
            CGame? game = null;
            for (int i = 0; i < MaxStartupFrames && game?.CurrentLevel.Value is null; i++)
            {
                loop.RunFrame(FrameSeconds);
                game = App.Common.Resolve<CGame>();
            }
            double startupMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (game is null) throw new InvalidOperationException("the game did not reach its lobby");

            long loadStart = Stopwatch.GetTimestamp();
            game.RestartLevel.Execute(Unit.Default);
            double levelLoadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;

            for (int i = 0; i < LobbyFrames; i++) loop.RunFrame(FrameSeconds);

            bool? won = null;
            long frames = 0, playStartedAt = -1;
            using var ended = game.OnLevelCompleted.Subscribe(w => won = w);
            using var playing = game.StartGameplay.Subscribe(_ => playStartedAt = playStartedAt < 0 ? frames : playStartedAt);
            new GameObject("Autoplay").AddComponent<AutoplayBot>();

            // The bot presses play within the first second; the level then runs to its end.
            long worstTicks = 0, steadyWorstTicks = 0, totalTicks = 0, steadyAllocated = 0, steadyFrames = 0, startAllocated = 0, endAllocated = 0;
            while (won is null && frames < maxFrames)
            {
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                loop.RunFrame(FrameSeconds);
                long dt = Stopwatch.GetTimestamp() - t;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
                totalTicks += dt;
                worstTicks = Math.Max(worstTicks, dt);
                if (won is not null) endAllocated = bytes;
                else if (playStartedAt >= 0 && frames - playStartedAt < SteadyAfterFrames) startAllocated += bytes;
                else if (playStartedAt >= 0)
                {
                    steadyAllocated += bytes;
                    steadyWorstTicks = Math.Max(steadyWorstTicks, dt);
                    steadyFrames++;
                }
                frames++;
            }
            double us = 1_000_000.0 / Stopwatch.Frequency;
            return new LevelResult(startupMs, levelLoadMs, frames, totalTicks * us / Math.Max(1, frames), worstTicks * us, steadyWorstTicks * us,
                steadyFrames, steadyAllocated / (double)Math.Max(1, steadyFrames), startAllocated, endAllocated, won);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
