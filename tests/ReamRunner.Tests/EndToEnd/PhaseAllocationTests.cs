using ReamRunner.Desktop.Host;
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Replay;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>
/// The shipped game headless on its fullest level (15): once a phase has settled, its frames
/// allocate nothing on the game's thread. A first run of each scenario pays for what a process
/// does once (static lambdas, lazily made tables); the second counts. Other threads (the test
/// host has its own) and the times are the benchmark's.
/// </summary>
public sealed class PhaseAllocationTests : IDisposable
{
    private const int FullestLevelNumber = 14;
    // What the start of play sets going (its last one-off lands about 1.5 s in).
    private const int SettleFrames = 120;

    public void Dispose()
    {
        GameTestWorld.ResetGameState();
        Resources.Clear();
    }

    private static BenchGame Game() => new(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber);

    [Fact]
    public void The_lobby_left_alone_allocates_nothing()
    {
        long LobbyIdle()
        {
            using var game = Game();
            for (int i = 0; i < 180; i++) game.Frame();
            using var hold = NoCollection.Hold();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) game.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(GamePhase.Lobby, game.Phases.Current);
            return bytes;
        }

        LobbyIdle();
        Assert.Equal(0, LobbyIdle());
    }

    [Fact]
    public void Play_on_the_fullest_level_allocates_nothing_after_its_first_two_seconds()
    {
        // The bot's run, written down; then the game alone plays it back (the bot's own costs are its own).
        var recording = new InputRecording { Seed = BenchGame.Seed, ScreenWidth = 540, ScreenHeight = 960 };
        using (var bot = new BenchGame(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber, record: recording).WithBot())
            for (int i = 0; i < 6000 && bot.Phases.Current is not GamePhase.Building; i++) bot.Frame();

        using var game = new BenchGame(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber, replay: recording);
        long bytes = 0, frames = 0;
        using (NoCollection.Hold())
        {
            while (!game.ReplayFinished && game.Phases.Current is not (GamePhase.LevelEnd or GamePhase.Building))
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Frame();
                if (game.Phases is not { Current: GamePhase.Play, FramesInPhase: > SettleFrames }) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
        }

        Assert.True(game.Phases.LastResult, "the replayed run did not win the level");
        Assert.True(frames > 1000, $"only {frames} frames of play");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_end_screens_left_standing_after_the_building_allocate_nothing()
    {
        // The bot's run up to the building's end; the game alone plays it back, then stands on its end screens untouched.
        var recording = new InputRecording { Seed = BenchGame.Seed, ScreenWidth = 540, ScreenHeight = 960 };
        using (var bot = new BenchGame(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber, record: recording).WithBot())
            for (int i = 0; i < 12000 && bot.Phases.Current is not GamePhase.AfterBuilding; i++) bot.Frame();

        (long Bytes, long Frames) EndScreens()
        {
            using var game = new BenchGame(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber, replay: recording);
            while (!game.ReplayFinished) game.Frame();
            Assert.Equal(GamePhase.AfterBuilding, game.Phases.Current);
            long bytes = 0, frames = 0;
            using var hold = NoCollection.Hold();
            for (int i = 0; i < 300; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Frame();
                if (game.Phases is not { Current: GamePhase.AfterBuilding, FramesInPhase: > PhaseStats.SettleFrames }) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            return (bytes, frames);
        }

        EndScreens();
        var (bytes, frames) = EndScreens();
        Assert.True(frames > 200, $"only {frames} frames on the end screens");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_click_on_the_end_screens_that_opens_the_gift_screen_allocates_nothing()
    {
        // The bot's run until the gift screen has come in over the win screen; the game alone plays it back.
        const int AfterOpening = 30;
        var recording = new InputRecording { Seed = BenchGame.Seed, ScreenWidth = 540, ScreenHeight = 960 };
        using (var bot = new BenchGame(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber, record: recording).WithBot())
        {
            int onTop = 0;
            for (int i = 0; i < 12000 && onTop < AfterOpening; i++)
            {
                bot.Frame();
                if (bot.Phases.Current is GamePhase.AfterBuilding && GiftScreenOnTop()) onTop++;
            }
            Assert.Equal(AfterOpening, onTop);
        }

        (long Bytes, long Frames) EndScreens()
        {
            using var game = new BenchGame(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber, replay: recording);
            long bytes = 0, frames = 0;
            using var hold = NoCollection.Hold();
            while (!game.ReplayFinished)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Frame();
                if (game.Phases is not { Current: GamePhase.AfterBuilding, FramesInPhase: > PhaseStats.SettleFrames }) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            Assert.True(GiftScreenOnTop(), "the replayed run did not reach the gift screen");
            return (bytes, frames);
        }

        EndScreens();
        var (bytes, frames) = EndScreens();
        Assert.True(frames > AfterOpening, $"only {frames} frames on the end screens");
        Assert.Equal(0, bytes);
    }

    private static bool GiftScreenOnTop() => Modules.All.Resolve<CUI>()?.CurrentWindow.Value is ReamRunner.UI.Collection.UIGiftSkin;

    // What the first frames of play may still make: the systems' own start (subscriptions, timers) and the top-up's
    // scratch arrays; the pooled effects built there came to about 300 KB.
    private const long PlayStartBound = 40 * 1024;
    private const int PlayStartFrames = 10;

    [Fact]
    public void Pressing_play_after_the_lobby_has_stood_finds_the_run_effects_already_built()
    {
        // The bot presses PLAY once the lobby has stood a while; the game alone plays the press back.
        var recording = new InputRecording { Seed = BenchGame.Seed, ScreenWidth = 540, ScreenHeight = 960 };
        using (var bot = new BenchGame(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber, record: recording).WithBot())
            for (int i = 0; i < 3000 && bot.Phases is not { Current: GamePhase.Play, FramesInPhase: > PlayStartFrames }; i++) bot.Frame();

        long PlayStart()
        {
            using var game = new BenchGame(dir => new HeadlessPlatform(540, 960, dir), FullestLevelNumber, replay: recording);
            int lobbyFrames = 0;
            long bytes = 0;
            using var hold = NoCollection.Hold();
            while (!game.ReplayFinished && game.Phases is not { Current: GamePhase.Play, FramesInPhase: >= PlayStartFrames })
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Frame();
                if (game.Phases.Current is GamePhase.Play) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                else lobbyFrames++;
            }
            Assert.Equal(GamePhase.Play, game.Phases.Current);
            Assert.True(lobbyFrames > PlayWarmup.LobbyFramesFirst + 10, $"play was pressed after only {lobbyFrames} lobby frames");
            return bytes;
        }

        PlayStart();
        long bytes = PlayStart();
        Assert.True(bytes < PlayStartBound, $"the first {PlayStartFrames} frames of play allocated {bytes} bytes");
    }
}
