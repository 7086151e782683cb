using System.Text.Json;
using ReamRunner.Content.Config;
using ReamRunner.Content.Services;
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Tests.Gameplay.Autoplay;

/// <summary>
/// Every shipped level played by the bot from the boot scene: once play has warmed up, its frames
/// allocate nothing — sheets, coins, saws, movers, boosters and the steering all included. What play
/// uses for the first time is made at its start, so a level played first in the process passes too.
/// </summary>
public sealed class SteadyPlayAllocationTests : WholeGameTest
{
    private const int MaxRunFrames = 90 * 60;
    // The start of play builds and wakes what the run uses (the level's effects among them); that is its own event.
    private const int WarmUpFrames = 60;
    private const int MinSteadyFrames = 300;

    private readonly GameTestWorld _t = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public SteadyPlayAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        // A real web check ends at a moment of wall time, which lands on any frame of this
        // fast-forwarded run; the timed device rating may pick another quality on a busy machine.
        _t.World.Replayable = true;
    }

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    // Level numbers below the list's length play the list in order. Read from the file as it ships,
    // so the table follows the content without building its templates at discovery.
    public static TheoryData<int> ShippedLevels()
    {
        using var core = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ContentLoader.DefaultDirectory, ContentLoader.CoreFile)));
        var levels = new TheoryData<int>();
        for (int i = 0; i < core.RootElement.GetProperty("levels").GetArrayLength(); i++) levels.Add(i);
        return levels;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_bot_plays_a_level_to_its_end_and_steady_frames_allocate_nothing(int levelNumber)
    {
        Boot(_t); // and the first advertisement loads

        var game = App.Common.Resolve<CGame>()!;
        var data = App.Common.Resolve<CData>()!;
        data.CurrentLevelNumber.Value = levelNumber;
        game.RestartLevel.Execute(Unit.Default);
        _t.AdvanceFrames(2);

        int frame = 0, startedAt = -1, paper = 0;
        bool? won = null;
        using var playing = game.StartGameplay.Subscribe(_ => startedAt = startedAt < 0 ? frame : startedAt);
        using var ended = game.OnLevelCompleted.Subscribe(w => (won, paper) = (w, data.LevelPaperCollected.Value));
        new GameObject("Autoplay").AddComponent<AutoplayBot>();

        long steadyBytes = 0;
        int steadyFrames = 0;
        using (NoCollection.Hold())
        {
            for (; frame < MaxRunFrames && won is null; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                _t.AdvanceFrames();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The frame that ends the level opens the next screen, and a run that ran dry opens the
                // skip offer: events, not steady play.
                if (won is not null || startedAt < 0 || frame - startedAt < WarmUpFrames || game.Player.Value is not { IsDead: false }) continue;
                steadyBytes += bytes;
                steadyFrames++;
                if (bytes > 0) _output.WriteLine($"frame {frame - startedAt} after the start allocated {bytes} bytes");
            }
        }

        Assert.NotNull(won);
        Assert.True(steadyFrames >= MinSteadyFrames, $"only {steadyFrames} steady frames");
        Assert.True(paper > 0, "the bot steered into no paper");
        Assert.Equal(0, steadyBytes);
    }
}
