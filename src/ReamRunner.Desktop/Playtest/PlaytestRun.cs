using R3;
using ReamRunner.Content;
using ReamRunner.Desktop.Host;
using ReamRunner.Engine.Storage;
using ReamRunner.Framework;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.Gameplay.Player;
using ReamRunner.Services.Analytics;
using ReamRunner.UI.Framework;
using ReamRunner.UI.LevelEnd;

namespace ReamRunner.Desktop.Playtest;

/// <summary>One level to play: which, by whom, with which seed, and the difficulty the store carries in (null: a fresh store's).</summary>
public sealed record PlaytestJob(int Level, string Profile, int Run, int Seed, float? TimeDamage = null, int? DifficultyCounter = null);

/// <summary>How one run ended. <see cref="Reward"/> is what the level pays without advertisements.</summary>
public sealed record RunResult(
    int Level, string Profile, int Run, bool Won, bool Ended, float Multiplier, int Sheets, int Coins, int Reward,
    string Cause, float DeathZ, int Frames, bool Bonus, float TimeDamage, float TimeDamageAfter, int DifficultyCounterAfter);

/// <summary>
/// Plays one level in a world of its own, headless: a store as a fresh game has it at that level's
/// number (with the scheduled upgrades), the shipped content, and a simulated player on the real
/// input path from the lobby's play button to the level's end.
/// </summary>
public static class PlaytestRun
{
    public const double FrameSeconds = 1.0 / 60.0;
    // Boot, lobby and a long level together stay well inside this.
    private const int MaxFrames = 180 * 60;
    // The flow waits half a second after the end before it weighs the difficulty and reports the end.
    private const int AfterEndFrames = 45;

    /// <param name="dataDir">The run's own folder: its analytics log goes there, like a real session's.</param>
    /// <param name="everyFrame">Called after each frame once the game is up, for tests that watch a run.</param>
    public static RunResult Play(PlaytestJob job, PlaytestConfig config, string dataDir, string? contentDirectory = null, Action<CGame>? everyFrame = null)
    {
        var model = config.Model(job.Profile) ?? throw new ArgumentException($"no player model named \"{job.Profile}\"", nameof(job));
        Directory.CreateDirectory(dataDir);
        ResetProcessState();
        var store = new InMemoryKeyValueStore();
        store.SetInt(MData.Keys.CurrentLevelNumber, job.Level - 1);
        var (speed, size) = config.UpgradesAt(job.Level);
        store.SetInt(MData.Keys.SpeedUpgradeLvl, speed);
        store.SetInt(MData.Keys.StartSizeUpgradeLvl, size);
        if (job.TimeDamage is { } damage) store.SetFloat(MData.Keys.CurrentTimeDamage, damage);
        if (job.DifficultyCounter is { } counter) store.SetInt(MData.Keys.DynamicDifficultyCounter, counter);

        GameRandom.Seed(job.Seed);
        try
        {
            // As in a replay: the network check and the device rating give the same answers every run.
            using var world = new World(new WorldOptions { Platform = new HeadlessPlatform(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, dataDir), Store = store, Replayable = true });
            var loop = new GameLoop(world);
            // As in a headless session: the run's events span the time it played.
            AnalyticsLog.Clock = new LoopRealTimeClock(TimeProvider.System.GetUtcNow());
            GameContent.Register(contentDirectory);
            world.Scenes.LoadSceneNow(GameContent.BootScene);
            var bot = new GameObject("Playtest").AddComponent<AutoplayBot>();
            bot.Simulated = new SimulatedPlayer(model, config.laneWidth, job.Seed);

            CGame? game = null;
            CData? data = null;
            IDisposable? ended = null;
            (bool Won, Player? Player, float Multiplier, int Sheets, int Coins)? end = null;
            float damageAtStart = float.NaN;
            int frames = 0, afterEnd = 0;
            try
            {
                for (; frames < MaxFrames && afterEnd < AfterEndFrames; frames++)
                {
                    loop.RunFrame(FrameSeconds);
                    if (game is not null) everyFrame?.Invoke(game);
                    if (end is not null)
                    {
                        afterEnd++;
                        continue;
                    }
                    if (game is null && App.Common.Resolve<CGame>() is { } g && App.Common.Resolve<CData>() is { } d)
                    {
                        game = g;
                        data = d;
                        damageAtStart = d.CurrentTimeDamage.Value;
                        ended = g.OnLevelCompleted.Subscribe(won =>
                            end = (won, g.Player.Value, g.CurrentMultiplier.Value, d.LevelPaperCollected.Value, g.CurrentReward.Value));
                    }
                }
            }
            finally
            {
                ended?.Dispose();
            }
            bool bonus = game?.BonusLevel.Value ?? false;
            if (end is not { } e)
                return new RunResult(job.Level, job.Profile, job.Run, false, false, 0f, data?.LevelPaperCollected.Value ?? 0, game?.CurrentReward.Value ?? 0, 0,
                    "unfinished", game?.Player.Value?.Transform.Position.Z ?? 0f, frames, bonus, damageAtStart, data?.CurrentTimeDamage.Value ?? float.NaN,
                    data?.DynamicDifficultyCounter.Value ?? 0);
            // The player tells a run lost to a wall (one it stood against) from one that just ran dry.
            var cause = e.Player?.DeathCause ?? PlayerDeathCause.None;
            return new RunResult(job.Level, job.Profile, job.Run, e.Won, true, e.Multiplier, e.Sheets, e.Coins,
                e.Won ? UIWin.Reward(e.Multiplier, e.Coins) : e.Coins, cause.Name(), e.Player?.DeathZ ?? 0f, frames, bonus,
                damageAtStart, data!.CurrentTimeDamage.Value, data.DynamicDifficultyCounter.Value);
        }
        finally
        {
            AnalyticsLog.Flush();
            ResetProcessState();
        }
    }

    /// <summary>The game keeps its contracts, containers and registries process-wide; each run starts them empty.</summary>
    private static void ResetProcessState()
    {
        ProcessState.ResetRegistries();
        ProcessState.ResetLog();
        ProcessState.ResetAnalytics();
        Resources.Clear();
    }
}
