/*
 * Plays whole simulated games headless and checks their outcome: equal jobs give equal results,
 * other seeds give other runs, an unsteered roll keeps to its line or inside the corridor, and
 * worker processes agree with play in this process. Tests either go through Play, which pairs a
 * job with its session folder, or call the run or runner directly when they need altered content
 * or workers. A per-frame callback lets a test watch the player's position while the run goes on.
 * xUnit creates a new instance for each test case, so each has its own data root, which Dispose
 * removes.
 */
using ReamRunner.Desktop.Playtest;
using ReamRunner.Tests.EndToEnd;

namespace ReamRunner.Tests.Playtest;

/// <summary>Simulated players on the shipped levels, headless, a whole run each, in this process unless said otherwise.</summary>
public sealed class SimulatedPlayerTests : IDisposable
{
    /// <summary>
    /// Only composes a path; the folder appears when a run writes into it. The GUID keeps test
    /// cases that run side by side out of each other's sessions.
    /// </summary>
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "ream-playtest-" + Guid.NewGuid().ToString("N"));
    private readonly ReamRunner.Gameplay.Autoplay.PlaytestConfig _config = PlaytestRunner.LoadConfig(null);

    public void Dispose()
    {
        // A test that wrote nothing has no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
    }

    private RunResult Play(PlaytestJob job, Action<ReamRunner.Game.Flow.CGame>? everyFrame = null) =>
        PlaytestRun.Play(job, _config, PlaytestRunner.SessionDir(_dataRoot, job), everyFrame: everyFrame);

    [Theory]
    [InlineData("idle")]
    [InlineData("novice")]
    [InlineData("casual")]
    [InlineData("expert")]
    public void The_same_seed_plays_the_same_run(string profile)
    {
        // Level 3 has saws and coin lines: every model's choices show in its figures.
        var job = new PlaytestJob(3, profile, 0, 11);

        // Both calls pass the same job and so the same session folder: the second run must not be
        // swayed by the first having used it.
        var first = Play(job);
        var again = Play(job);

        // Checked before the comparison, because two runs cut short at the same frame would also
        // be equal.
        Assert.True(first.Ended, "the run did not reach its end");
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_novice_aims_with_seeded_noise_so_other_seeds_play_other_runs()
    {
        var runs = new[] { 1, 2, 3, 4 }.Select(seed => Play(new PlaytestJob(3, "novice", 0, seed))).ToList();
        // Two seeds may happen to agree; the test fails only when all four give the same sheets,
        // coins and death position.
        Assert.True(runs.Select(r => (r.Sheets, r.Coins, r.DeathZ)).Distinct().Count() > 1, "four seeds gave one run");
    }

    [Fact]
    public void Idle_never_moves_the_roll_sideways_while_a_novice_does()
    {
        // Plays one run of level 1 and returns the largest sideways distance from the first X seen
        // during live play.
        float Sideways(string profile, out RunResult result)
        {
            float? startX = null;
            float most = 0f;
            result = Play(new PlaytestJob(1, profile, 0, 5), game =>
            {
                // Frames without a living player or with Systems inactive are passed over, so the
                // starting X comes from the first frame of real play.
                if (game.Player.Value is not { IsDead: false } player || ReamRunner.Framework.App.Systems is not { ActiveInHierarchy: true }) return;
                float x = player.Transform.Position.X;
                startX ??= x;
                most = MathF.Max(most, MathF.Abs(x - startX.Value));
            });
            // If no frame had been measured, the distance would stay 0 and the idle check would
            // pass without having tested anything.
            Assert.NotNull(startX);
            return most;
        }

        float idle = Sideways("idle", out var idleRun);
        float novice = Sideways("novice", out _);

        Assert.True(idleRun.Ended);
        // Compared without a tolerance: the slightest drift of the idle roll fails.
        Assert.Equal(0f, idle);
        Assert.True(novice > 0.3f, $"the novice moved at most {novice} sideways");
    }

    [Fact]
    public void An_idle_roll_stays_inside_the_corridor_over_a_whole_level()
    {
        // A level with the walled lane and saws in the idle roll's way: what it runs into pushes it
        // aside, and with no finger steering nothing takes that sideways speed away.
        using var content = new ReamRunner.Tests.Content.ContentFolder();
        content.Edit("levels/level08.json", level =>
        {
            // Matches the seven names listed in specialTiles below.
            level["tilesAmount"] = 7;
            level["specialTiles"] = new System.Text.Json.Nodes.JsonArray(
                "Tiles/paper_lanes", "Tiles/moving_saw", "Tiles/wall_choice", "Tiles/speed", "Tiles/saw_gauntlet", "Tiles/paper_arc", "Tiles/chest");
        });
        var job = new PlaytestJob(8, "idle", 0, 1);
        float most = 0f, atZ = 0f;
        var run = PlaytestRun.Play(job, _config, PlaytestRunner.SessionDir(_dataRoot, job), content.Directory, game =>
        {
            if (game.Player.Value is not { IsDead: false } player) return;
            var p = player.Transform.Position;
            // The z is stored together with a new largest |x|, so the failure message can say
            // where on the track it happened.
            if (MathF.Abs(p.X) > most) (most, atZ) = (MathF.Abs(p.X), p.Z);
        });

        Assert.True(run.Ended, "the run did not reach its end");
        // The small margin leaves room for float rounding at the corridor's edge.
        Assert.True(most <= ReamRunner.Gameplay.Steering.SInputHandler.CorridorHalfWidth + 1e-4f, $"the roll reached |x| {most} at z {atZ}");
        // The lower bound keeps the test honest: a roll that nothing pushed would stay inside the
        // corridor trivially.
        Assert.True(most > 1f, $"the roll went no farther than |x| {most}: the wall did not push it aside");
    }

    [Fact]
    public void Worker_processes_play_the_same_runs_as_this_process_and_keep_each_session()
    {
        var options = new PlaytestOptions(2, 3, 1, ["novice", "expert"], Seed: 4, Workers: 2, Executable: DesktopProcess.DllPath);
        var jobs = PlaytestRunner.Jobs(options);
        // Levels 2 to 3 with two profiles make four jobs, ordered by level and then by profile.
        Assert.Equal([(2, "novice"), (2, "expert"), (3, "novice"), (3, "expert")], jobs.Select(j => (j.Level, j.Profile)));

        var inWorkers = PlaytestRunner.Play(jobs, options, _dataRoot);
        var here = jobs.Select(j => Play(j)).ToList();

        // Compares the lists element by element, so the workers' results must come back in job
        // order, whichever process finishes first.
        Assert.Equal(here, inWorkers);
        foreach (var job in jobs)
        {
            string log = Path.Combine(PlaytestRunner.SessionDir(_dataRoot, job), "analytics.jsonl");
            Assert.Contains("\"complete\"", File.ReadAllText(log));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_broken_content_folder_is_named_by_its_file_and_field_whether_played_here_or_in_workers(int workers)
    {
        using var content = new ReamRunner.Tests.Content.ContentFolder();
        // 5000 lies above the limit of 1000 quoted in the expected message, so the content is
        // refused.
        content.Edit("levels/level01.json", level => level["tilesAmount"] = 5000);
        var options = new PlaytestOptions(1, 1, 1, ["idle"], Workers: workers, Executable: DesktopProcess.DllPath, ContentDirectory: content.Directory);

        // Accepts any exception type, since only the message matters to the person who reads it.
        var e = Assert.ThrowsAny<Exception>(() => PlaytestRunner.Run(options, _dataRoot));

        Assert.Contains("content/levels/level01.json: field 'tilesAmount' must be from 0 to 1000, not 5000", e.Message);
        // The message is said once, without a worker's stack trace.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(e.Message, "tilesAmount"));
        Assert.DoesNotContain("   at ", e.Message);
    }
}
