using ReamRunner.Desktop.Host;
using ReamRunner.Tests.EndToEnd;

namespace ReamRunner.Tests.Gameplay.Autoplay;

/// <summary>The executable with --autoplay: the bot starts a level by itself and the session ends cleanly.</summary>
public sealed class AutoplayProcessTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void A_headless_autoplay_session_presses_play_and_the_run_collects_paper()
    {
        var result = DesktopProcess.Run(["--headless", "--autoplay", "--seed", "11", "--frames", "500", "--verbose", "--data-dir", _dataDir]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        string log = File.ReadAllText(Path.Combine(_dataDir, DesktopHost.LogFileName));
        Assert.Contains("[Autoplay] Press \"Play\"", log);
        Assert.DoesNotContain("Exception", log);
        Assert.Contains("Stopped after 500 frames", log);
        // Mid-run, the store holds what the run has collected so far.
        using var store = ReamRunner.Engine.Storage.SqliteKeyValueStore.Open(_dataDir, _ => { });
        Assert.True(store.GetInt(ReamRunner.Game.Data.MData.Keys.LevelPaperCollected) > 0, "no paper collected");
    }
}
