using ReamRunner.Content;
using ReamRunner.Content.Buildings;
using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;
using ReamRunner.Desktop.Playtest;
using ReamRunner.Engine;
using ReamRunner.Game.Config;
using ReamRunner.Gameplay.Autoplay;
using ReamRunner.Tests.EndToEnd;

namespace ReamRunner.Tests.Content;

/// <summary>
/// The shipped levels played by the simulated players, seeded so every figure is exact, keep the
/// chosen curve: the idle player loses, the novice is taught then tested in a saw-tooth, the expert
/// wins without living in the top zone, and the money and paper of a novice buy upgrades, skins and
/// buildings at a steady pace. One playtest (about a thousand runs in worker processes) serves every check.
/// </summary>
public sealed class DifficultyCurveTests : IClassFixture<DifficultyCurveTests.ShippedPlaytest>
{
    private const int Levels = 30;

    public sealed class ShippedPlaytest : IDisposable
    {
        private readonly string _dataRoot = Directory.CreateTempSubdirectory("ream-curve-").FullName;

        public ShippedPlaytest()
        {
            var options = new PlaytestOptions(1, Levels, Seed: 11, Workers: Math.Clamp(Environment.ProcessorCount / 2, 2, 8), Executable: DesktopProcess.DllPath);
            // The novice's rates are what the bands are about, so it gets the most runs; the casual
            // player's only have to show it is not clearly worse than the novice; the idle player's
            // only chance is the draw of a random level's tiles.
            var jobs = new List<PlaytestJob>();
            foreach (var (profile, runs) in new[] { ("novice", 30), ("casual", 10), ("expert", 8), ("idle", 2) })
                jobs.AddRange(PlaytestRunner.Jobs(options with { Profiles = [profile], Runs = runs }));
            Report = new PlaytestReport(PlaytestRunner.Play(jobs, options, _dataRoot));

            GameContent.RegisterTemplates();
            try
            {
                var content = ContentLoader.Load();
                Core = content.Core;
                Pages = content.CollectionPages;
                TopZone = content.Levels.Tiles["Tiles/finish"].items.Where(i => i.type == TileItemType.FinishZone).Max(i => i.coef);
            }
            finally
            {
                Resources.Clear();
            }
            Upgrades = PlaytestRunner.LoadConfig(null);
        }

        /// <summary>Plays <paramref name="jobs"/> in worker processes, like the playtest itself, each in a session folder of its own under <paramref name="folder"/>.</summary>
        public List<RunResult> Play(IReadOnlyList<PlaytestJob> jobs, string folder) =>
            PlaytestRunner.Play(jobs, new PlaytestOptions(Workers: Math.Clamp(Environment.ProcessorCount / 2, 2, 8), Executable: DesktopProcess.DllPath), Path.Combine(_dataRoot, folder));

        public PlaytestReport Report { get; }
        public CoreConfig Core { get; }
        public IReadOnlyList<CollectionPageConfig> Pages { get; }
        public PlaytestConfig Upgrades { get; }
        public float TopZone { get; }

        public PlaytestCell Cell(int level, string profile) => Report.Cell(level, profile) ?? throw new InvalidOperationException($"level {level} {profile} not played");

        public void Dispose()
        {
            try { Directory.Delete(_dataRoot, recursive: true); } catch (IOException) { }
        }
    }

    private readonly ShippedPlaytest _p;

    public DifficultyCurveTests(ShippedPlaytest playtest) => _p = playtest;

    private IEnumerable<int> Ordinary(int from, int to) => Enumerable.Range(from, to - from + 1).Where(l => !_p.Cell(l, "novice").Bonus);

    private static string Rates(IEnumerable<PlaytestCell> cells) => string.Join(", ", cells.Select(c => $"{c.Level}: {c.PassRate:P0}"));

    [Fact]
    public void The_idle_player_loses_every_ordinary_level_from_the_third_and_never_wins_big_before()
    {
        foreach (int level in Ordinary(3, Levels))
            Assert.True(_p.Cell(level, "idle").PassRate == 0, $"idle passed level {level}");
        foreach (var run in _p.Report.Runs.Where(r => r.Profile == "idle" && r.Level <= 2 && r.Won))
            Assert.True(run.Multiplier <= 2f, $"idle won level {run.Level} at x{run.Multiplier}");
    }

    [Fact]
    public void The_novice_is_taught_then_tested_in_a_saw_tooth_and_enjoys_every_bonus_level()
    {
        var cells = Enumerable.Range(1, Levels).Select(l => _p.Cell(l, "novice")).ToList();
        Assert.True(cells[0].PassRate >= 0.95, $"level 1: {cells[0].PassRate:P0}");
        Assert.All(cells.Where(c => c.Bonus), c => Assert.True(c.PassRate >= 0.9, $"bonus level {c.Level}: {c.PassRate:P0}"));

        // A few dozen runs a level leave each rate a few points either way, so the bands hold for
        // each stretch between two bonus levels, and a single level may stray from its band by a
        // little but never far.
        foreach (var (from, to, low, high) in new[] { (11, 14, 0.55, 0.75), (16, 19, 0.45, 0.70), (21, 24, 0.45, 0.70), (26, 29, 0.45, 0.70) })
        {
            var stretch = cells.Where(c => !c.Bonus && c.Level >= from && c.Level <= to).ToList();
            double mean = stretch.Average(c => c.PassRate);
            Assert.True(mean >= low && mean <= high, $"levels {from}-{to} pass {mean:P0} on average, outside {low:P0}-{high:P0}: " + Rates(stretch));
            Assert.True(stretch.All(c => c.PassRate >= low - Stray && c.PassRate <= high + Stray), $"a level of {from}-{to} far outside {low:P0}-{high:P0}: " + Rates(stretch));

            // The level after the hardest of the stretch is easier.
            var hardest = stretch.MinBy(c => c.PassRate)!;
            if (cells[hardest.Level] is { Bonus: false } next)
                Assert.True(next.PassRate > hardest.PassRate, $"level {next.Level} ({next.PassRate:P0}) is no easier than the hard level {hardest.Level} ({hardest.PassRate:P0})");
        }
    }

    private const double Stray = 0.15;

    [Fact]
    public void No_player_passes_an_ordinary_level_clearly_less_often_than_a_weaker_one()
    {
        // A level that pays a sloppier line (a roll bounced into a rich lane it meant to avoid)
        // shows as a better player losing it more often. Ten casual runs make a level's rate a
        // step of ten points, so only a gap wider than two steps counts.
        string[] weakestFirst = ["idle", "novice", "casual", "expert"];
        foreach (int level in Ordinary(1, Levels))
            for (int i = 1; i < weakestFirst.Length; i++)
            {
                var weaker = _p.Cell(level, weakestFirst[i - 1]);
                var stronger = _p.Cell(level, weakestFirst[i]);
                Assert.True(stronger.PassRate >= weaker.PassRate - OrderMargin,
                    $"level {level}: {stronger.Profile} passes {stronger.PassRate:P0}, the weaker {weaker.Profile} {weaker.PassRate:P0}");
            }
    }

    private const double OrderMargin = 0.2;

    [Fact]
    public void The_expert_wins_everywhere_and_reaches_the_top_zone_on_at_most_half_the_runs_from_level_ten()
    {
        var expert = _p.Report.Runs.Where(r => r.Profile == "expert").ToList();
        foreach (var level in expert.GroupBy(r => r.Level))
            Assert.True(level.Count(r => r.Won) >= 0.95 * level.Count(), $"expert won {level.Count(r => r.Won)} of {level.Count()} on level {level.Key}");

        float top = _p.TopZone;
        var late = expert.Where(r => r.Level >= 10).ToList();
        Assert.True(late.Count(r => r.Multiplier >= top) <= late.Count / 2, $"x{top} on {late.Count(r => r.Multiplier >= top)} of {late.Count} runs");
        foreach (var level in late.Where(r => !r.Bonus).GroupBy(r => r.Level))
            Assert.True(level.Count(r => r.Multiplier >= top) <= level.Count() / 2, $"x{top} on most runs of level {level.Key}");
    }

    /// <summary>
    /// What a novice has earned after each level: a level pays the mean of its runs (coins plus the
    /// reward) once per attempt, and takes one attempt per expected win, so a hard level pays its
    /// failed tries too. No advertisement money.
    /// </summary>
    private double[] NoviceMoneyAfterEachLevel()
    {
        var money = new double[Levels + 1];
        for (int level = 1; level <= Levels; level++)
        {
            var cell = _p.Cell(level, "novice");
            money[level] = money[level - 1] + (cell.CoinsMean + cell.RewardMean) / Math.Max(cell.PassRate, 0.05);
        }
        return money;
    }

    private int UpgradeSpending(int level)
    {
        var (speed, size) = _p.Upgrades.UpgradesAt(level);
        return _p.Core.speedPrices.Take(speed).Sum() + _p.Core.startSizePrices.Take(size).Sum();
    }

    [Fact]
    public void A_novice_pays_for_an_upgrade_after_level_two_and_for_a_skin_about_every_four_levels()
    {
        foreach (int level in Ordinary(1, Levels))
            Assert.True(_p.Cell(level, "novice").RewardMean > 0, $"level {level} pays the novice nothing");

        var money = NoviceMoneyAfterEachLevel();
        Assert.True(money[2] >= Math.Min(_p.Core.speedPrices[0], _p.Core.startSizePrices[0]), $"{money[2]:0} after level 2");

        // The cheapest locked skin of any page is bought as soon as the money left after the
        // upgrades a typical player owns by then covers it.
        var owned = new int[_p.Pages.Count];
        double spentOnSkins = 0;
        var boughtAfter = new List<int>();
        for (int level = 1; level <= Levels; level++)
        {
            while (true)
            {
                int page = -1;
                for (int i = 0; i < _p.Pages.Count; i++)
                    if (owned[i] < _p.Pages[i].skinItemConfigs.Count && (page < 0 || _p.Pages[i].GetSkinItemPrice(owned[i]) < _p.Pages[page].GetSkinItemPrice(owned[page])))
                        page = i;
                if (page < 0) break;
                int price = _p.Pages[page].GetSkinItemPrice(owned[page]);
                if (money[level] - UpgradeSpending(level + 1) - spentOnSkins < price) break;
                spentOnSkins += price;
                owned[page]++;
                boughtAfter.Add(level);
            }
        }
        string when = string.Join(", ", boughtAfter);
        Assert.InRange(boughtAfter.Count, Levels / 5, Levels / 3);
        Assert.True(boughtAfter[0] <= 5, "the first skin after level " + when);
        for (int i = 1; i < boughtAfter.Count; i++)
            Assert.True(boughtAfter[i] - boughtAfter[i - 1] <= 8, "skins after levels " + when);
    }

    [Fact]
    public void The_novice_completes_each_building_in_three_to_six_won_levels()
    {
        var parts = BuildingDesigns.All.ToDictionary(d => d.Name, d => d.Parts.Count);
        var buildings = _p.Core.buildingPrefabs.Select(p => parts[p.Name]).ToList();
        int building = 0, standing = 0, levelsOnIt = 0;
        var taken = new List<int>();
        for (int level = 1; level <= Levels; level++)
        {
            // A level's paper reaches the building only when the level is won.
            var won = _p.Report.Runs.Where(r => r.Profile == "novice" && r.Level == level && r.Won).ToList();
            standing += won.Count > 0 ? (int)won.Average(r => r.Sheets) : 0;
            levelsOnIt++;
            if (standing < buildings[building]) continue;
            taken.Add(levelsOnIt);
            (building, standing, levelsOnIt) = ((building + 1) % buildings.Count, 0, 0);
        }
        Assert.True(taken.Count >= buildings.Count, $"only {taken.Count} buildings completed in {Levels} levels");
        Assert.All(taken, n => Assert.InRange(n, 3, 6));
    }

    [Fact]
    public void A_novice_who_fails_three_times_gets_the_easier_drain_and_then_passes_more_often()
    {
        // The hardest ordinary level of the last third for the novice, played after two fails in a
        // row at the starting drain, then again at the drain that a third fail leaves.
        int level = Ordinary(21, Levels).MinBy(l => _p.Cell(l, "novice").PassRate);
        float start = _p.Core.timeDamage;
        const int Runs = 30;
        var jobs = Enumerable.Range(0, Runs)
            .Select(run => new PlaytestJob(level, "novice", run, PlaytestRunner.RunSeed(23, level, "novice", run), TimeDamage: start, DifficultyCounter: -(_p.Core.failsForDecrease - 1)))
            .ToList();
        var first = _p.Play(jobs, "two-fails");

        var failed = first.Where(r => !r.Won).ToList();
        Assert.NotEmpty(failed);
        float easier = Math.Max(_p.Core.minTimeDamage, start - _p.Core.decreaseValue);
        Assert.All(failed, r => Assert.Equal(easier, r.TimeDamageAfter, 6));
        Assert.All(failed, r => Assert.Equal(0, r.DifficultyCounterAfter));
        Assert.All(first.Where(r => r.Won), r => Assert.Equal(start, r.TimeDamageAfter, 6));

        var again = _p.Play(jobs.Select(j => j with { TimeDamage = easier, DifficultyCounter = 0 }).ToList(), "easier");
        double before = first.Count(r => r.Won) / (double)Runs, after = again.Count(r => r.Won) / (double)Runs;
        Assert.True(after >= before + 0.1, $"level {level}: {before:P0} at {start}, {after:P0} at {easier}");
    }
}
