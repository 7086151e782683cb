/*
 * Runs DesktopHost.Run headless inside the test process and judges it from outside: by exit code,
 * standard error, the log file and the saved data. A test passes a command line and a callback, in
 * which it registers content and hooks into the new world before the first scene loads. Components
 * planted in a scene then act from within, quitting at a set frame or when the game reaches a
 * certain screen. They report through static fields, which a test must reset before the run and
 * read after it.
 */
using ContentException = ReamRunner.Content.Config.ContentException;
using ContentLoader = ReamRunner.Content.Config.ContentLoader;
using ReamRunner.Desktop;
using ReamRunner.Desktop.Host;
using ReamRunner.Tests.Content;

namespace ReamRunner.Tests.EndToEnd;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps logs and saves apart. The folder is only named here;
    /// the host or the test creates it.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-host-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _stderr = new();

    // The host runs the real boot, which leaves process-wide game state behind.
    public HeadlessHostTests() => GameTestWorld.ResetGameState();

    public void Dispose()
    {
        GameTestWorld.ResetGameState();
        // Directory.Delete throws on a missing folder, and a run may end before making one.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// With null frames there is no frame limit, and something in the game has to call
    /// Application.Quit to end the run.
    /// </summary>
    private CommandLine Headless(long? frames, bool verbose = false) =>
        new() { Headless = true, Frames = frames, DataDir = _dataDir, Verbose = verbose };

    /// <summary>
    /// Read from disk at each use, so it belongs after Run has returned.
    /// </summary>
    private string Log => File.ReadAllText(Path.Combine(_dataDir, DesktopHost.LogFileName));

    private sealed class QuitAtFrame : Component
    {
        public long Frame;

        protected internal override void Update()
        {
            if (Time.FrameCount == Frame) Application.Quit();
        }
    }

    private sealed class Listener : Component
    {
        /// <summary>
        /// Static because the component lives and dies with the host's world, while the test reads
        /// the list afterwards.
        /// </summary>
        public static readonly List<string> Heard = new();

        protected internal override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Boot_loads_the_game_scene_with_the_shipped_tuning_and_the_run_stops_after_its_frames()
    {
        var loaded = new List<string>();
        CConfig? config = null;
        LoadedContent? content = null;
        World? world = null;
        IDisposable? watch = null;

        // The callback keeps the world, content and config in locals, since the assertions run
        // once the host has shut down. SceneLoaded is hooked here, early enough to hear the boot
        // scene too.
        int code = DesktopHost.Run(Headless(frames: 30, verbose: true), () =>
        {
            world = World.Current;
            content = GameContent.Register();
            World.Current.Scenes.SceneLoaded += s => loaded.Add(s.Name);
            watch = App.Common.ResolveStream<CConfig>().Subscribe(c => config = c);
        }, _stderr);
        watch?.Dispose();

        Assert.Equal(0, code);
        Assert.Equal([GameContent.BootScene, GameContent.GameScene], loaded);
        Assert.NotNull(content?.Tuning);
        // The game must resolve the very tuning object that was loaded, not an equal copy or
        // defaults.
        Assert.Same(content.Tuning.Core, config?.Core);
        Assert.Contains("Stopped after 30 frames", Log);
        // The headless clock is virtual: its real time is the frames' steps, however long they took to run.
        Assert.Equal(30 * DesktopHost.HeadlessFrameSeconds, world!.Clock.RealtimeSinceStartup, 9);
        Assert.Equal("", _stderr.ToString());
    }

    [Fact]
    public void Quitting_from_the_game_ends_the_loop_and_shuts_the_world_down()
    {
        Listener.Heard.Clear();

        // Registers its own boot scene in place of the game's content, so only these two
        // components run. With no frame limit, the quit on frame 12 is what ends the loop.
        int code = DesktopHost.Run(Headless(frames: null, verbose: true), () =>
            World.Current.Scenes.Register(GameContent.BootScene, () =>
            {
                var go = new GameObject("quitter");
                go.AddComponent<QuitAtFrame>(q => q.Frame = 12);
                go.AddComponent<Listener>();
            }), _stderr);

        Assert.Equal(0, code);
        Assert.Contains("Stopped after 12 frames", Log);
        // One entry means OnApplicationQuit reached the component exactly once.
        Assert.Equal(["quit"], Listener.Heard);
    }

    [Theory]
    [InlineData("missing file")]
    [InlineData("malformed field")]
    [InlineData("failing game scene")]
    public void Broken_content_prints_its_message_logs_it_and_exits_1(string fault)
    {
        using var content = new ContentFolder();
        string expected;
        // Two faults damage the content folder before registration; the third replaces this action
        // to fail later.
        Action register = () => GameContent.Register(content.Directory);
        switch (fault)
        {
            case "missing file":
                content.Delete(ContentLoader.SoundsFile);
                expected = "content/sounds.json";
                break;
            case "malformed field":
                content.Edit(ContentLoader.CoreFile, core => core["paperAdd"] = "lots");
                expected = "paperAdd";
                break;
            default:
                expected = "content/levels.json: the file is missing";
                // Registration succeeds here and the game scene throws only when it is loaded,
                // which tests errors raised after boot has begun. The scene has to be registered
                // after the content, so that it takes the place of the real one.
                register = () =>
                {
                    GameContent.Register(content.Directory);
                    World.Current.Scenes.Register(GameContent.GameScene, () => throw new ContentException("content/levels.json", null, expected));
                };
                break;
        }

        int code = DesktopHost.Run(Headless(frames: 60), register, _stderr);

        Assert.Equal(1, code);
        // Trim drops the final line break, so any break still found means more than one line was
        // printed.
        string printed = _stderr.ToString().Trim();
        Assert.Contains(expected, printed);
        Assert.DoesNotContain(Environment.NewLine, printed); // the message, not a stack trace
        Assert.Contains(printed, Log);
    }

    [Theory]
    [InlineData("missing.rec")]
    [InlineData("no-such-folder/missing.rec")]
    public void A_replay_of_a_missing_file_says_so_and_exits_1(string name)
    {
        // The data folder exists, so the first case lacks only the file, while the second lacks
        // its parent folder as well; both must give the same message.
        Directory.CreateDirectory(_dataDir);
        string missing = Path.Combine(_dataDir, name);

        int code = DesktopHost.Run(Headless(frames: 10) with { ReplayFile = missing }, null, _stderr);

        Assert.Equal(1, code);
        Assert.Equal($"Ream Runner cannot read the recording {missing}: there is no such file", _stderr.ToString().Trim());
    }

    [Fact]
    public void A_replay_given_a_folder_says_it_is_a_folder_and_exits_1()
    {
        string folder = Path.Combine(_dataDir, "recordings");
        Directory.CreateDirectory(folder);

        int code = DesktopHost.Run(Headless(frames: 10) with { ReplayFile = folder }, null, _stderr);

        Assert.Equal(1, code);
        Assert.Equal($"Ream Runner cannot read the recording {folder}: it is a folder, not a recording file", _stderr.ToString().Trim());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_and_exits_1()
    {
        Directory.CreateDirectory(_dataDir);
        // A folder cannot be created beneath a plain file, whatever rights the user has, so this
        // fails for an administrator too.
        string blocker = Path.Combine(_dataDir, "a-file");
        File.WriteAllText(blocker, "not a folder");

        int code = DesktopHost.Run(new CommandLine { Headless = true, Frames = 1, DataDir = Path.Combine(blocker, "saves") }, () => GameContent.Register(), _stderr);

        Assert.Equal(1, code);
        Assert.StartsWith("Ream Runner cannot use its data folder", _stderr.ToString());
    }

    // A folder in the log's place refuses it for root too, as a read-only folder does for a player.
    [Fact]
    public void A_log_that_cannot_be_opened_goes_to_standard_error_and_the_game_plays_on()
    {
        Directory.CreateDirectory(Path.Combine(_dataDir, DesktopHost.LogFileName));
        // Kept to check at the end that the host puts back the console it found, as Debug.Console
        // outlives the run.
        var console = Debug.Console;

        int code = DesktopHost.Run(Headless(frames: 30), () =>
        {
            GameContent.Register();
            // Gives the log a known line, written after the failed opening, to look for on
            // standard error.
            World.Current.Scenes.SceneLoaded += _ => Debug.LogWarning("scene up");
        }, _stderr);

        Assert.Equal(0, code);
        // The notice has to come first, ahead of the log lines that follow it there.
        var lines = _stderr.ToString().Split(Environment.NewLine);
        Assert.StartsWith("ream-runner.log cannot be opened", lines[0]);
        Assert.Contains("the log goes to standard error", lines[0]);
        Assert.Contains(lines, line => line.EndsWith("Warning: scene up"));
        Assert.Same(console, Debug.Console);
    }

    /// <summary>Leaves the game the first time <see cref="Due"/> holds: a quit, or a pause, a resume and a quit some frames later.</summary>
    private abstract class LeaveTheGame : Component
    {
        /// <summary>
        /// Static because the host's scene creates the component, out of the test's reach; set it
        /// before PlayWith.
        /// </summary>
        public static bool PauseFirst;
        /// <summary>
        /// The largest value means no quit is planned yet.
        /// </summary>
        private long _quitAtFrame = long.MaxValue;
        private bool _left;

        protected abstract int FramesFromPauseToQuit { get; }

        protected abstract bool Due();

        protected internal override void Update()
        {
            // Comes before the _left check, which returns on each frame after leaving; placed
            // below it, the planned quit would not be reached.
            if (Time.FrameCount >= _quitAtFrame) Application.Quit();
            if (_left || !Due()) return;
            // Set before acting, so a Due that stays true on later frames cannot pause the game
            // again or move the planned quit.
            _left = true;
            if (!PauseFirst)
            {
                Application.Quit();
                return;
            }
            // Pause and resume happen within one Update, so what the game does on a pause is done
            // at once and play carries on. With 300 frames to quit, a pause on frame 2000 leads to
            // a quit on frame 2300.
            World.Current.SetPaused(true);
            World.Current.SetPaused(false);
            _quitAtFrame = Time.FrameCount + FramesFromPauseToQuit;
        }
    }

    /// <summary>Plays the first level with the bot, the leaving component in the game scene.</summary>
    private int PlayWith<TLeave>() where TLeave : LeaveTheGame, new()
    {
        // The fixed seed is there to make the bot's run repeatable. The 6000 frames are only a
        // ceiling: if the screen waited for never shows, the run still ends and the test fails on
        // its unset static field.
        var options = new CommandLine { Headless = true, Frames = 6000, DataDir = _dataDir, Autoplay = true, Seed = 3 };
        return DesktopHost.Run(options, () =>
        {
            GameContent.Register();
            World.Current.Scenes.SceneLoaded += scene =>
            {
                // SceneLoaded also fires for the boot scene, where the component is not wanted.
                if (scene.Name == GameContent.GameScene) new GameObject("leave").AddComponent<TLeave>();
            };
        }, _stderr);
    }

    /// <summary>
    /// Leaves the game the first time the win screen shows its reward, or once the bot has
    /// continued from it to the gift-skin screen.
    /// </summary>
    private sealed class LeaveOnWinScreen : LeaveTheGame
    {
        public static int? RewardShown;
        public static bool OnGiftScreen;

        // Long enough for the lobby's screens to settle, too short for the bot to win another level.
        protected override int FramesFromPauseToQuit => 300;

        protected override bool Due()
        {
            // Resolve may give null before the UI is registered; Due then answers false and asks
            // again next frame.
            var current = Modules.All.Resolve<ReamRunner.UI.Framework.CUI>()?.CurrentWindow.Value;
            // The window can be current before its text is filled, so an empty text is passed
            // over. The first amount read is kept by ??=, even if the label changes later.
            if (current is ReamRunner.UI.LevelEnd.UIWin win && win.rewardAmountText?.text is { Length: > 0 } shown)
                RewardShown ??= int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture);
            // The reward must have been seen first, so the gift screen counts only when it follows
            // a win screen.
            return RewardShown is not null && (OnGiftScreen ? current is ReamRunner.UI.Collection.UIGiftSkin : current is ReamRunner.UI.LevelEnd.UIWin);
        }
    }

    // The player closes the window on "LEVEL COMPLETE!" before pressing Continue, or leaves the
    // window (a pause) and comes back, then quits.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Leaving_the_game_after_a_won_level_keeps_it_and_its_coins_once(bool pauseFirst, bool onGiftScreen)
    {
        // These fields survive from the previous case; an old reward would make Due hold without a
        // win screen.
        LeaveOnWinScreen.RewardShown = null;
        LeaveTheGame.PauseFirst = pauseFirst;
        LeaveOnWinScreen.OnGiftScreen = onGiftScreen;

        int code = PlayWith<LeaveOnWinScreen>();

        Assert.Equal(0, code);
        var reward = Assert.NotNull(LeaveOnWinScreen.RewardShown);
        // Opens the saved data directly once the host has ended, so the check does not depend on
        // the game's own loading.
        using var store = ReamRunner.Engine.Storage.SqliteKeyValueStore.Open(_dataDir, _ => { });
        // The first level is number 0, so one win stores 1; a win counted twice, on pause and
        // again on quit, would store 2.
        Assert.Equal(1, store.GetInt("CurrentLevelNumber"));
        Assert.True(store.GetInt("Money") >= reward, $"money {store.GetInt("Money")}, reward {reward}");
    }

    /// <summary>
    /// Leaves the game in the building finale once every sheet is thrown and some are still in
    /// flight, noting what Continue would then store.
    /// </summary>
    private sealed class LeaveInTheBuilding : LeaveTheGame
    {
        /// <summary>
        /// Stays null until Due holds, so the test can tell a run that never reached this moment.
        /// </summary>
        public static (int Level, int Money, int Parts)? Expected;

        // Within the last sheets' flight: the quit finds the building still unsettled unless the pause settled it.
        protected override int FramesFromPauseToQuit => 10;

        protected override bool Due()
        {
            if (Modules.All.Resolve<ReamRunner.UI.Framework.CUI>()?.CurrentWindow.Value is not ReamRunner.UI.Building.UIBuilding) return false;
            var game = App.Common.Resolve<CGame>()!;
            var data = App.Common.Resolve<CData>()!;
            // Throwing must be over while sheets are still on their way: with 40 collected, 35
            // activated qualifies and 40 does not.
            if (game.Building.Value is not { IsBuilding: false } b || b.PartsActivated >= b.PartsCollected) return false;
            int reward = ReamRunner.UI.LevelEnd.UIWin.Reward(game.CurrentMultiplier.Value, game.CurrentReward.Value);
            // Worked out before the quit or pause, which may change these values. Level 0 with 100
            // coins and a reward of 50 would give level 1 and 150 coins.
            Expected = (data.CurrentLevelNumber.Value + 1, data.Money.Value + reward, b.PartsCollected);
            return true;
        }
    }

    // The player closes the window while the last sheets fly into the building, or leaves the window
    // (a pause) and comes back, then quits; the next start is where Continue would have led.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_game_in_the_building_finale_keeps_the_won_level_its_coins_and_its_sheets(bool pauseFirst)
    {
        LeaveTheGame.PauseFirst = pauseFirst;
        LeaveInTheBuilding.Expected = null;

        int code = PlayWith<LeaveInTheBuilding>();
        Assert.Equal(0, code);
        var expected = Assert.NotNull(LeaveInTheBuilding.Expected);
        // With no sheets, the comparison of stored parts below would prove little.
        Assert.True(expected.Parts > 0);

        // The second start shares the process with the first, so state in memory is dropped and
        // the values have to come from the data folder.
        GameTestWorld.ResetGameState();
        CData? data = null;
        IDisposable? watch = null;
        // Runs without the bot, so nobody plays on and changes the loaded values in these 30
        // frames.
        code = DesktopHost.Run(Headless(frames: 30), () =>
        {
            GameContent.Register();
            watch = App.Common.ResolveStream<CData>().Subscribe(d => data = d);
        }, _stderr);
        watch?.Dispose();

        Assert.Equal(0, code);
        Assert.NotNull(data);
        // Level, coins and sheets are compared exactly, so a reward lost or paid twice fails here.
        Assert.Equal(expected, (data.CurrentLevelNumber.Value, data.Money.Value, data.CurrentBuildingPartsCollected.Value));
    }
}
