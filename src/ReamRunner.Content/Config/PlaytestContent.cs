/*
 * Loads the playtest settings and refuses them at the first unusable value. Load reads the file
 * through ContentLoader, hands the result to Problem, and turns a reported field into a
 * ContentException. Problem only reads the config, checking lane width, then player models, then
 * upgrades, so one call reports one mistake.
 */
using ReamRunner.Gameplay.Autoplay;

namespace ReamRunner.Content.Config;

/// <summary>The playtest's simulated players and upgrade schedule, read from the content folder and checked.</summary>
public static class PlaytestContent
{
    public const string FileName = "playtest.json";

    public static PlaytestConfig Load(string directory)
    {
        var config = ContentLoader.LoadFile<PlaytestConfig>(directory, FileName);
        // The path in the error is built from the constant folder name, so it stays the same
        // whatever directory was passed in.
        if (Problem(config) is { } problem) throw new ContentException($"{ContentLoader.FolderName}/{FileName}", problem.Field, $"{ContentLoader.FolderName}/{FileName}: {problem.Field} {problem.Message}");
        return config;
    }

    /// <summary>The first value the simulator cannot use, or null.</summary>
    public static (string Field, string Message)? Problem(PlaytestConfig config)
    {
        // Written as a negated comparison so that NaN, which fails every comparison, is rejected
        // too; `<= 0f` would let it through. The float checks below rely on the same form.
        if (!(config.laneWidth > 0f)) return ("laneWidth", "must be above 0");
        if (config.models.Count == 0) return ("models", "must list at least one player model");
        // Ordinal comparison makes names case-sensitive: "Bot" and "bot" count as two models.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < config.models.Count; i++)
        {
            var m = config.models[i];
            string at = $"models[{i}]";
            if (string.IsNullOrWhiteSpace(m.name) || m.name.Contains(',')) return ($"{at}.name", "must be a name without commas");
            if (!names.Add(m.name)) return ($"{at}.name", $"\"{m.name}\" appears twice");
            if (!(m.reactionSeconds >= 0f)) return ($"{at}.reactionSeconds", "must be 0 or more");
            // A model that does not steer may leave this at 0.
            if (m.steers && !(m.lookAheadSeconds > 0f)) return ($"{at}.lookAheadSeconds", "must be above 0 for a model that steers");
            if (!(m.aimErrorLanes >= 0f)) return ($"{at}.aimErrorLanes", "must be 0 or more");
            if (!(m.aimHoldSeconds > 0f)) return ($"{at}.aimHoldSeconds", "must be above 0");
            if (!(m.coinChaseChance is >= 0f and <= 1f)) return ($"{at}.coinChaseChance", "must be between 0 and 1");
            if (!(m.coinValue >= 0f)) return ($"{at}.coinValue", "must be 0 or more");
            if (!(m.boosterValue >= 0f)) return ($"{at}.boosterValue", "must be 0 or more");
            if (!(m.sawAversion >= 0f)) return ($"{at}.sawAversion", "must be 0 or more");
        }
        // Unlike models, an empty upgrade list passes.
        for (int i = 0; i < config.upgrades.Count; i++)
        {
            var u = config.upgrades[i];
            string at = $"upgrades[{i}]";
            if (u.level < 1) return ($"{at}.level", "must be 1 or more (1 is the first level)");
            if (u.speed < 0) return ($"{at}.speed", "must be 0 or more");
            if (u.startSize < 0) return ($"{at}.startSize", "must be 0 or more");
            // Levels must strictly rise: 2, 5, 5 is refused at upgrades[2].
            if (i > 0 && u.level <= config.upgrades[i - 1].level) return ($"{at}.level", "must come after the level of the entry before it");
        }
        return null;
    }
}
