/*
 * Plays chains of simulated attempts on one level and checks that repeated failure lowers the time
 * drain and that the lower drain is easier to pass. The settings are edited in a content folder of
 * the test's own, and the chains keep their data under a temporary directory; both are removed
 * afterwards.
 */
using ReamRunner.Desktop.Playtest;
using ReamRunner.Tests.Content;

namespace ReamRunner.Tests.Playtest;

public sealed class DifficultyTrialTests : IDisposable
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "ream-difficulty-" + Guid.NewGuid().ToString("N"));
    private readonly ContentFolder _content = new();

    public void Dispose()
    {
        _content.Dispose();
        // Deleting a directory that does not exist throws, so a test that fails before anything is
        // written there still cleans up quietly.
        if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
    }

    [Fact]
    public void A_novice_who_fails_three_times_gets_the_easier_drain_and_then_passes_more_often()
    {
        // A drain no one survives, and one step down to a gentle one: the shipped step is too small to see in five attempts.
        _content.Edit("core.json", core =>
        {
            core["timeDamage"] = 0.02;
            core["maxTimeDamage"] = 0.02;
            core["minTimeDamage"] = 0.001;
            // One step goes from 0.02 to 0.001, which is also the minimum, so only two drains can
            // be expected in a chain.
            core["decreaseValue"] = 0.019;
            core["failsForDecrease"] = 3;
        });
        var options = new PlaytestOptions(Seed: 8, ContentDirectory: _content.Directory);

        // Level 4 is the first that the difficulty weighs.
        var chains = DifficultyTrial.Play(4, "novice", chains: 3, attempts: 5, startDamage: null, options, _dataRoot);

        foreach (var chain in chains)
        {
            Assert.All(chain.Take(3), r => Assert.Equal((0.02f, false), (r.TimeDamage, r.Won)));
            // The counter falls by one per loss; the third loss reaches failsForDecrease, lowers
            // the drain and sets the counter back to 0.
            Assert.Equal([-1, -2, 0], chain.Take(3).Select(r => r.DifficultyCounterAfter));
            // Rounded because subtracting 0.019 from 0.02 in floating point need not give exactly
            // 0.001.
            Assert.Equal([0.02f, 0.02f, 0.001f], chain.Take(3).Select(r => MathF.Round(r.TimeDamageAfter, 6)));
            Assert.All(chain.Skip(3), r => Assert.Equal(0.001f, r.TimeDamage, 6));
        }
        var byDamage = DifficultyTrial.ByTimeDamage(chains);
        // Three chains with three lost attempts each make nine runs at the first drain.
        Assert.Equal([(0.02f, 9, 0.0)], byDamage.Take(1).ToList());
        var easier = Assert.Single(byDamage.Skip(1));
        Assert.Equal(0.001f, easier.TimeDamage);
        // The other six runs share the easier drain, so at least four of them must be won.
        Assert.True(easier.PassRate > 0.5, $"at the easier drain the novice passed {easier.PassRate:P0}");
    }
}
