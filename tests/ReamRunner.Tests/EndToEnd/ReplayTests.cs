using System.Runtime.InteropServices;
using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>
/// A session recorded with --record and played back with --replay ends in the same saved state.
/// The recordings stay in the test's folder, so a failing run can be replayed by hand.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ream-runner-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private string Dir(string name) => Path.Combine(_root, name);

    private void AssertReplayMatches(string recordDir, string recording)
    {
        var replay = DesktopProcess.Run(["--headless", "--replay", recording, "--data-dir", Dir("replayed")]);
        Assert.True(replay.ExitCode == 0, $"replay exit {replay.ExitCode}\n{replay.StdErr}");

        var recorded = DesktopProcess.SavedValues(recordDir);
        Assert.True(recorded.ContainsKey("Money") && recorded.ContainsKey("CurrentLevelNumber"), "the recorded session saved no progress");
        Assert.Equal(recorded, DesktopProcess.SavedValues(Dir("replayed")));
    }

    [Fact]
    public void A_headless_autoplayed_session_replays_to_the_same_store()
    {
        string recording = Path.Combine(_root, "session.replay");
        var run = DesktopProcess.Run(["--headless", "--autoplay", "--seed", "5", "--frames", "3000", "--verbose", "--record", recording, "--data-dir", Dir("recorded")]);
        Assert.True(run.ExitCode == 0, $"record exit {run.ExitCode}\n{run.StdErr}");
        // Not the CPU's timing, which a replay on a busier machine would not repeat.
        Assert.Contains("Device Rating: 4000", File.ReadAllText(Path.Combine(Dir("recorded"), DesktopHost.LogFileName)));

        AssertReplayMatches(Dir("recorded"), recording);
        // The bot won a level in that time: the replay had real play to reproduce.
        Assert.True(DesktopProcess.SavedInt(DesktopProcess.SavedValues(Dir("recorded")), "CurrentLevelNumber") > 0, "the bot won no level");
    }

    [XvfbFact]
    public void A_session_autoplayed_in_the_window_replays_headless_to_the_same_store()
    {
        string recording = Path.Combine(_root, "window.replay");
        string[] args = ["--autoplay", "--seed", "11", "--frames", "600", "--record", recording, "--data-dir", Dir("window")];
        var run = DesktopProcess.RunInWindow(args);
        Assert.True(run.ExitCode == 0, $"record exit {run.ExitCode}\n{run.StdErr}");

        AssertReplayMatches(Dir("window"), recording);
    }

    private const int SigInt = 2;
    private const int SigTerm = 15;

    /// <summary>Frames the bot needs with seed 5 to win its first level (see the test above).</summary>
    private const int FramesToAWin = 3000;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The game records into a pipe that the test reads as it goes: frames arriving while the game
    /// runs show the recording is written as it goes; once enough have come the signal is sent,
    /// and what the pipe carried to its end must be a whole recording of the saved session.
    /// </summary>
    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_session_ended_by_a_signal_saves_and_finishes_the_recording_it_wrote_as_it_went(int signal)
    {
        Directory.CreateDirectory(_root);
        string pipe = Path.Combine(_root, "live.replay");
        Assert.Equal(0, mkfifo(pipe, Convert.ToUInt32("600", 8)));
        using var game = DesktopProcess.Start(["--headless", "--autoplay", "--seed", "5", "--verbose", "--record", pipe, "--data-dir", Dir("signalled")]);
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(DesktopProcess.Timeout);
        var lines = new List<string>();
        try
        {
            using var reader = await Task.Run(() => new StreamReader(pipe), timeout.Token).WaitAsync(timeout.Token);
            bool signalled = false;
            int frames = 0;
            while (await reader.ReadLineAsync(timeout.Token) is { } line)
            {
                lines.Add(line);
                if (line.StartsWith("f ", StringComparison.Ordinal)) frames++;
                if (!signalled && frames >= FramesToAWin)
                {
                    Assert.False(game.HasExited, "the game ended before the signal");
                    Assert.Equal(0, kill(game.Id, signal));
                    signalled = true;
                }
            }
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{await errors}");
        Assert.Equal("end", lines[^1]);
        string recording = Path.Combine(_root, "signalled.replay");
        File.WriteAllLines(recording, lines);
        AssertReplayMatches(Dir("signalled"), recording);
    }

    [Fact]
    public void A_recording_that_cannot_be_made_stops_the_start_saying_so()
    {
        Directory.CreateDirectory(_root);
        string blocker = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(blocker, "");
        var run = DesktopProcess.Run(["--headless", "--frames", "10", "--record", Path.Combine(blocker, "session.replay"), "--data-dir", Dir("blocked")]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot write the recording", run.StdErr);
        Assert.DoesNotContain("   at ", run.StdErr + run.StdOut);
    }

    [Theory]
    [InlineData("ream-runner-replay 1\nseed 1\nscreen 540 960\nf nonsense\nend\n", "bad.replay: line 4: ")]
    [InlineData("ream-runner-replay 1\nseed 99999999999\nscreen 540 960\nend\n", "bad.replay: line 2: ")]
    [InlineData("ream-runner-replay 1\nseed 1\nscreen 99999999999 5\nend\n", "bad.replay: line 3: ")]
    [InlineData("ream-runner-replay 1\nseed abc\nscreen 540 960\nend\n", "bad.replay: line 2: ")]
    [InlineData("ream-runner-replay 1\nseed 1\nscreen 540 960\nf 0.016\nf 0.01", "bad.replay: line 6: ")]
    public void A_malformed_recording_stops_with_its_file_line_and_exit_code_1(string text, string expected)
    {
        Directory.CreateDirectory(_root);
        string bad = Path.Combine(_root, "bad.replay");
        File.WriteAllText(bad, text);
        var run = DesktopProcess.Run(["--headless", "--replay", bad, "--data-dir", Dir("bad")]);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(expected, run.StdErr);
        Assert.DoesNotContain("   at ", run.StdErr + run.StdOut);
    }
}
