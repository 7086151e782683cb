using Xunit.Abstractions;
using ReamRunner.Engine.Replay;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.Services.Analytics;
using ReamRunner.UI.LevelEnd;
using ReamRunner.UI.Lobby;

namespace ReamRunner.Tests.Gameplay.Autoplay;

/// <summary>
/// The shipped game, headless, at the desktop's frame limits: the play tap, a whole level and the
/// skip offer through the real input path.
/// </summary>
public sealed class FrameLimitTests : WholeGameTest
{
    // A level at the shipped speed lasts well under a minute.
    private const double MaxRunSeconds = 90;
    // A finger held this long is a tap at every frame limit, 30 included.
    private const double TapSeconds = 0.1;

    private readonly ITestOutputHelper _output;

    public FrameLimitTests(ITestOutputHelper output)
    {
        _output = output;
    }

    private static void Run(TestWorld t, double seconds, int fps) => t.AdvanceFrames((int)Math.Round(seconds * fps), fps);

    /// <summary>Boots the game to the lobby and taps Play; gameplay starts in the frame the finger lifts.</summary>
    private static CGame BootAndPlay(RecordedGameWorld t, int fps)
    {
        LoadBootScene(t);
        Run(t, BootSeconds, fps);
        var game = App.Common.Resolve<CGame>()!;
        var play = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Play");
        t.Input.PointerDown(((RectTransform)play.Transform).ScreenRect.Center);
        Run(t, TapSeconds, fps);
        t.Input.PointerUp();
        t.Loop.RunFrame(1.0 / fps);
        Assert.NotNull(game.Player.Value);
        return game;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(500)]
    public void The_play_tap_ends_the_first_hold_and_a_free_pointer_then_steers_nothing(int fps)
    {
        using var t = new RecordedGameWorld();
        t.RunOrKeepReplay(this, () =>
        {
            var game = BootAndPlay(t, fps);
            // The hint of the in-game screen shows once the first hold has ended.
            var hint = EngineObject.FindObjectOfType<UIGameplay>()!.tutor!;
            var tutor = new List<bool>();
            UIManagerX.Windows.Resolve<CUIGameplay>()!.ShowTutor.Subscribe(tutor.Add);
            float x = game.Player.Value!.Transform.Position.X;

            // The mouse wanders over the track without a press, as a desktop pointer does.
            var at = t.Input.State.PointerPosition;
            for (int i = 1; i <= fps; i++)
            {
                t.Input.PointerMove(at + new System.Numerics.Vector2(200f * i / fps, 0f));
                t.Loop.RunFrame(1.0 / fps);
            }

            Assert.Equal(x, game.Player.Value!.Transform.Position.X, 4);
            Assert.True(hint.ActiveSelf, "the steering hint stayed hidden");
            Assert.DoesNotContain(false, tutor);
            Assert.False(Modules.All.Resolve<ReamRunner.Gameplay.Input.CInput>()!.IsPressed.Value);
        });
    }

    /// <summary>What a level's end shows of the drain: who won, how much paper, how big on reaching the finish, where it stopped.</summary>
    private readonly record struct LevelEnd(bool Won, int Paper, float ScaleAtFinish, float StopZ, float Multiplier);

    /// <summary>
    /// Plays the gameplay part of a recorded session at <paramref name="fps"/>: each frame reads the
    /// input of the recorded frame that covers the moment it ends at, timed from the frame the play
    /// tap lifted (a recorded frame's input was read as its time had passed).
    /// </summary>
    private sealed class TimedReplay(IReadOnlyList<(double At, InputRecording.InputSnapshot Input)> frames, GameClock clock, double start) : IInputSource
    {
        private int _next;

        public void Poll(InputFrame frame)
        {
            double now = clock.RealtimeSinceStartup - start;
            while (_next < frames.Count - 1 && frames[_next].At < now - 1e-9) _next++;
            if (_next < frames.Count) frames[_next].Input.ApplyTo(frame);
        }
    }

    private static LevelEnd PlayLevel(RecordedGameWorld t, int fps, Func<CGame, double, IInputSource?> gameplayInput)
    {
        var game = BootAndPlay(t, fps);
        var data = App.Common.Resolve<CData>()!;
        var player = game.Player.Value!;
        var source = gameplayInput(game, t.World.Clock.RealtimeSinceStartup);
        if (source is not null) t.World.InputSource = source;

        bool? won = null;
        int paper = 0;
        float? scaleAtFinish = null;
        game.OnLevelCompleted.Subscribe(w =>
        {
            won ??= w;
            paper = data.LevelPaperCollected.Value;
        });
        int frames = (int)(MaxRunSeconds * fps);
        for (int i = 0; i < frames && won is null; i++)
        {
            t.Loop.RunFrame(1.0 / fps);
            if (scaleAtFinish is null && player.currentFinishZone is not null) scaleAtFinish = player.currentScale;
        }
        Assert.True(won.HasValue, "the level never ended");
        return new LevelEnd(won!.Value, paper, scaleAtFinish ?? 0f, player.DeathZ, game.CurrentMultiplier.Value);
    }

    [Fact]
    public void One_recorded_level_ends_alike_at_30_60_144_and_500_frames_a_second()
    {
        // The bot plays the level once at 60 frames a second; that session is the recording.
        var recorded = new List<(double At, InputRecording.InputSnapshot Input)>();
        LevelEnd original;
        using (var t = new RecordedGameWorld())
        {
            int firstGameplayFrame = 0;
            original = default;
            t.RunOrKeepReplay(this, () =>
            {
                original = PlayLevel(t, 60, (_, _) =>
                {
                    firstGameplayFrame = t.Recording.Frames.Count;
                    new GameObject("Autoplay").AddComponent<AutoplayBot>();
                    return null;
                });
            });
            double at = 0;
            InputRecording.InputSnapshot? input = null;
            foreach (var f in t.Recording.Frames.Skip(firstGameplayFrame))
            {
                at += f.Delta;
                input = f.Input ?? input;
                if (input is { } i) recorded.Add((at, i));
            }
        }
        Assert.True(original.Paper > 0, "the bot steered into no paper");

        var ends = new Dictionary<int, LevelEnd>();
        foreach (int fps in new[] { 30, 60, 144, 500 })
        {
            ClearShared();
            using var t = new RecordedGameWorld();
            t.RunOrKeepReplay(this, () =>
                ends[fps] = PlayLevel(t, fps, (_, start) => new TimedReplay(recorded, t.World.Clock, start)));
        }

        string seen = $"recorded: {original}; " + string.Join("; ", ends.Select(e => $"{e.Key} fps: {e.Value}"));
        _output.WriteLine(seen);
        Assert.All(ends.Values, end =>
        {
            Assert.True(end.Won == original.Won, seen);
            // The recorded finger meets the physics steps at other moments, so a sheet or two may differ.
            Assert.True(Math.Abs(end.Paper - original.Paper) <= original.Paper / 10, seen);
            Assert.True(Math.Abs(end.ScaleAtFinish - original.ScaleAtFinish) <= 0.03f, seen);
            Assert.True(Math.Abs(end.StopZ - original.StopZ) <= 0.5f, seen);
            Assert.True(end.Multiplier == original.Multiplier, seen);
        });
    }

    [Fact]
    public void Two_quick_declines_of_the_skip_offer_fail_the_level_once()
    {
        using var t = new RecordedGameWorld();
        t.RunOrKeepReplay(this, () =>
        {
            var sink = new InMemoryAnalyticsSink();
            var game = BootAndPlay(t, 60);
            EventAnalytics.Initialize(sink);
            var fails = new List<bool>();
            game.OnLevelCompleted.Subscribe(fails.Add);
            int failOpened = 0;
            UIManagerX.Windows.Resolve<CUIFail>()!.Open.Subscribe(_ => failOpened++);
            var ui = Modules.All.Resolve<CUI>()!;

            Run(t, 1, 60);
            t.NoteUnrecorded("the roll is shrunk to nothing to die on the track");
            game.Player.Value!.currentScale = 0.001f;
            t.AdvanceUntil(() => ui.CurrentWindow.Value?.GetContract() is CUIRevive, 120);
            Assert.IsType<CUIRevive>(ui.CurrentWindow.Value?.GetContract());
            Run(t, 2, 60); // past the delay before the decline shows

            var decline = EngineObject.FindObjectOfType<UIRevive>()!.noButton!;
            Assert.True(decline.IsActiveAndEnabled);
            t.Click((RectTransform)decline.Transform);
            t.Click((RectTransform)decline.Transform);
            Run(t, 2, 60);

            Assert.Equal([false], fails);
            Assert.Equal(1, failOpened);
            Assert.Single(sink.Events, e => e.Name == DevToDevHelper.EventNames.FAIL_MASS);
        });
    }
}
