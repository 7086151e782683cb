/*
 * Checks that RunOrKeepReplay saves the input of a failing session to a file, and that the file
 * reproduces the session. The main test lets the bot win a level in a recorded world, fails on
 * purpose, replays the file through DesktopHost.Run in the same process and compares the two
 * stores key by key. The recorded world must be disposed and the shared game state reset before
 * the replay. The other tests cover what the file and the message hold, and that a passing body
 * leaves no file.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using ReamRunner.Content.Services;
using ReamRunner.Desktop;
using ReamRunner.Desktop.Host;
using ReamRunner.Engine.Replay;
using ReamRunner.Engine.Storage;
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>A whole-game test that fails keeps its session in a file that --replay plays back to the same state.</summary>
public sealed class FailureReplayTests : WholeGameTest
{
    // The bot wins a level and is paid within a few tries; a generous ceiling.
    private const int MaxFrames = 60 * 60 * 6;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-failure-replay-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // The replay runs inside the test process, so static game state has to be cleared for the
        // tests that follow.
        GameTestWorld.ResetGameState();
        base.Dispose();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// A type of its own tells the deliberate end of a session from a real failure in the body: an
    /// assertion that fails there is wrapped too, but is not a Failure.
    /// </summary>
    private sealed class Failure(string message) : Exception(message);

    /// <summary>Every key with its type and value, in one text form for both stores.</summary>
    private static SortedDictionary<string, string> Contents(InMemoryKeyValueStore store)
    {
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            store.TryGet(key, out var v);
            // The string arm leaves the switch without a common type, so each value is boxed as it
            // is and an int is not turned into a float.
            rows[key] = Row((int)v.Kind, v.Kind switch { StoredKind.Int => v.Int, StoredKind.Float => v.Float, _ => v.String! });
        }
        return rows;
    }

    private static SortedDictionary<string, string> Contents(string dataDir)
    {
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Without pooling the file is closed together with the connection, so Dispose can delete
        // the folder on systems that lock open files.
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, "settings.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            int kind = r.GetInt32(1);
            // SQLite returns a real number as a double, so it is narrowed to match the float in
            // memory: 0.1f widened to double prints as 0.10000000149011612, and narrowed again as
            // 0.1.
            rows[r.GetString(0)] = Row(kind, kind switch { 0 => r.GetInt32(2), 1 => (float)r.GetDouble(2), _ => r.GetString(2) });
        }
        return rows;
    }

    /// <summary>
    /// The kind is part of the text, so an int 1 ("0:1") and a float 1 ("1:1") differ. The
    /// invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Row(int kind, object value) => kind + ":" + Convert.ToString(value, CultureInfo.InvariantCulture);

    [Fact]
    public void A_failed_whole_game_session_replays_headless_from_its_file_to_the_same_store()
    {
        var store = new InMemoryKeyValueStore();
        ReplayKeptException kept;
        (int Money, int Level, int Paper) played = default;
        // The block ends the recorded world before the replay builds its own in the same process;
        // only the store, the kept exception and the played values outlive it.
        using (var t = new RecordedGameWorld(store))
        {
            kept = Assert.Throws<ReplayKeptException>(() => t.RunOrKeepReplay(this, () =>
            {
                Boot(t);
                var game = App.Common.Resolve<CGame>()!;
                var data = App.Common.Resolve<CData>()!;

                // The test's own finger presses play; the bot, started afterwards, plays the level.
                var play = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Play");
                t.Click(play.rectTransform);
                new GameObject("Autoplay").AddComponent<AutoplayBot>();
                // A level won and its reward paid (at the next level's load; coins taken on the way count at once): state worth reproducing.
                t.AdvanceUntil(() => data.CurrentLevelNumber.Value != 0, MaxFrames);
                Assert.True(data.Money.Value > 0 && data.CurrentLevelNumber.Value > 0, "the bot won no level");
                t.AdvanceSeconds(1);

                // Taken directly before the throw, with no frame in between, so these values
                // belong to the last recorded frame.
                played = (data.Money.Value, data.CurrentLevelNumber.Value, data.LevelPaperCollected.Value);
                throw new Failure("the recorded session ends here");
            }));
        }
        Assert.IsType<Failure>(kept.InnerException);
        // The message says "by hand" when a change was noted that the recording cannot hold. This
        // session must have none, or the replay could not be expected to match.
        Assert.DoesNotContain("by hand", kept.Message);

        GameTestWorld.ResetGameState();
        ClearShared();
        var stderr = new StringWriter();
        int code = DesktopHost.Run(new CommandLine { Headless = true, ReplayFile = kept.File, DataDir = _dataDir }, stderr: stderr);
        // Deleted before the exit code is checked, so a replay that ends with an error does not
        // leave the file behind.
        File.Delete(kept.File);
        Assert.True(code == DesktopHost.ExitOk, $"replay exit {code}\n{stderr}");

        var recorded = Contents(store);
        var replayed = Contents(_dataDir);
        // Goes through the keys of both stores, so a key present on one side only is reported too,
        // with "none" for the other.
        var differing = recorded.Keys.Union(replayed.Keys)
            .Where(k => recorded.GetValueOrDefault(k) != replayed.GetValueOrDefault(k))
            .Select(k => $"{k}: {recorded.GetValueOrDefault(k) ?? "none"} recorded, {replayed.GetValueOrDefault(k) ?? "none"} replayed");
        Assert.Empty(differing);
        // Ties the replayed store to values read from the live game, which two stores that were
        // both empty could not satisfy.
        Assert.Equal(Row(0, played.Money), replayed[MData.Keys.Money]);
        Assert.Equal(Row(0, played.Level), replayed[MData.Keys.CurrentLevelNumber]);
        // Paper may have no row when none was collected, so a missing key counts as a saved zero,
        // "0:0".
        Assert.Equal(Row(0, played.Paper), replayed.GetValueOrDefault(MData.Keys.LevelPaperCollected, Row(0, 0)));
    }

    [Fact]
    public void A_failing_body_keeps_its_session_and_names_the_file_and_how_to_watch_it()
    {
        using var t = new RecordedGameWorld();
        // The path is built from the class and test names, so it must name this very method to
        // match the file RunOrKeepReplay chooses.
        string file = RecordedGameWorld.PathOf(nameof(FailureReplayTests), nameof(A_failing_body_keeps_its_session_and_names_the_file_and_how_to_watch_it));

        var kept = Assert.Throws<ReplayKeptException>(() => t.RunOrKeepReplay(this, () =>
        {
            t.AdvanceFrames(5);
            t.TapAt(100, 200);
            t.NoteUnrecorded("paper set by hand");
            t.AdvanceFrames(3);
            throw new Failure("broken on purpose");
        }));

        try
        {
            Assert.Equal(file, kept.File);
            Assert.Equal("broken on purpose", Assert.IsType<Failure>(kept.InnerException).Message);
            Assert.Contains($"dotnet run --project src/ReamRunner.Desktop -- --replay {file}", kept.Message);
            // Five frames and the two of the tap come before the note, so it counts from the
            // eighth frame.
            Assert.Contains("by hand from frame 8: paper set by hand", kept.Message);
            var loaded = InputRecording.Load(new StreamReader(file));
            Assert.Equal((GameTestWorld.Seed, 540, 960), (loaded.Seed, loaded.ScreenWidth, loaded.ScreenHeight));
            // 5 frames, 2 for the tap and 3 more make 10.
            Assert.Equal(10, loaded.Frames.Count);
            Assert.All(loaded.Frames, f => Assert.Equal(TestWorld.FrameSeconds, f.Delta));
            // The tap: pressed on frame 6, lifted on frame 7, nothing new afterwards.
            Assert.Equal(new Vector2(100, 200), loaded.Frames[5].Input?.Pointer);
            // Frames 8 to 10 carry no input, and OfType drops their nulls, leaving only the press
            // and the lift.
            Assert.Equal([true, false], loaded.Frames.Skip(5).Select(f => f.Input?.Held).OfType<bool>());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_passing_body_leaves_no_file_and_removes_one_an_earlier_failure_left()
    {
        string file = RecordedGameWorld.PathOf(nameof(FailureReplayTests), nameof(A_passing_body_leaves_no_file_and_removes_one_an_earlier_failure_left));
        Directory.CreateDirectory(RecordedGameWorld.Folder);
        // Planted so that the check below proves a deletion and not merely that nothing was
        // written.
        File.WriteAllText(file, "left by an earlier run");
        using var t = new RecordedGameWorld();

        t.RunOrKeepReplay(this, () => t.TapAt(100, 200));

        Assert.False(File.Exists(file));
        // The tap alone takes two frames, press and lift, and they are recorded even though the
        // body passes.
        Assert.Equal(2, t.Recording.Frames.Count);
    }
}
