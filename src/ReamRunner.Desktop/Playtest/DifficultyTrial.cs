using System.Globalization;
using System.Text;

namespace ReamRunner.Desktop.Playtest;

/// <summary>
/// The dynamic difficulty, played: a player tries one level again and again, each attempt
/// starting from the time damage and the win-or-fail counter the last attempt left in the store,
/// as a restart after a fail does. The game's own flow weighs each result, so the figures show
/// what its rule does to a population of players.
/// </summary>
public static class DifficultyTrial
{
    /// <summary>Attempts of each chain, in order; chains run side by side in the options' workers.</summary>
    /// <param name="startDamage">The time damage of the first attempt; the fresh store's when null.</param>
    public static List<List<RunResult>> Play(int level, string profile, int chains, int attempts, float? startDamage, PlaytestOptions options, string dataRoot)
    {
        var results = Enumerable.Range(0, chains).Select(_ => new List<RunResult>(attempts)).ToList();
        using var workers = options.Workers > 1 ? new PlaytestWorkers(options, dataRoot, Math.Min(options.Workers, chains)) : null;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var jobs = new List<PlaytestJob>(chains);
            for (int c = 0; c < chains; c++)
            {
                var last = attempt == 0 ? null : results[c][^1];
                jobs.Add(new PlaytestJob(level, profile, c * attempts + attempt, PlaytestRunner.RunSeed(options.Seed, level, profile, c * attempts + attempt),
                    last?.TimeDamageAfter ?? startDamage, last?.DifficultyCounterAfter));
            }
            var played = PlaytestRunner.Play(jobs, options, dataRoot, workers: workers);
            for (int c = 0; c < chains; c++) results[c].Add(played[c]);
        }
        return results;
    }

    /// <summary>Pass rate by the time damage the attempts were played at, the hardest first.</summary>
    public static List<(float TimeDamage, int Attempts, double PassRate)> ByTimeDamage(IEnumerable<IEnumerable<RunResult>> chains) =>
        chains.SelectMany(c => c)
            .GroupBy(r => MathF.Round(r.TimeDamage, 6))
            .OrderByDescending(g => g.Key)
            .Select(g => (g.Key, g.Count(), g.Count(r => r.Won) / (double)g.Count()))
            .ToList();

    public static string Table(IEnumerable<IEnumerable<RunResult>> chains)
    {
        var ci = CultureInfo.InvariantCulture;
        var text = new StringBuilder("time_damage  attempts  pass\n");
        foreach (var (damage, attempts, rate) in ByTimeDamage(chains))
            text.Append(string.Create(ci, $"{damage,11:F5}  {attempts,8}  {rate * 100,3:F0}%\n"));
        return text.ToString();
    }
}
