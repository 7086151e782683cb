using ReamRunner.Content.Config;

namespace ReamRunner.Content.Levels;

/// <summary>
/// Reads the tile and level files again while the game runs and puts the new templates where the
/// game takes its levels from. A file with a mistake leaves everything as it was and keeps the
/// message in <see cref="Error"/>, so a designer sees it and fixes it without a restart.
/// </summary>
public sealed class ContentReloader(string directory, TuningSet tuning)
{
    public string Directory { get; } = directory;

    /// <summary>The tuning in use, with the level designs of the last good reload.</summary>
    public TuningSet Tuning { get; private set; } = tuning;

    /// <summary>Why the last reload was refused; null after a good one.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the new levels and tiles are in place.</summary>
    public bool Reload()
    {
        var core = Tuning.Core;
        var previous = Tuning.Levels.Tiles.Keys.Concat(Tuning.Levels.Levels.Keys)
            .Select(Resources.LoadPrefab).OfType<Prefab>().ToList();
        LevelSet loaded;
        try
        {
            loaded = LevelContent.Load(Directory);
            var names = core.levels.Select(p => p.Name).Append(core.buildingLevel?.Name).OfType<string>();
            if (names.FirstOrDefault(n => !loaded.Levels.ContainsKey(n)) is { } gone)
                throw new ContentException($"{ContentLoader.FolderName}/{ContentLoader.CoreFile}", null,
                    $"{ContentLoader.FolderName}/{ContentLoader.CoreFile} names '{gone}', which is no longer a level file");
            ContentChecks.Enforce(Tuning with { Levels = loaded });
        }
        catch (ContentException e)
        {
            // Loading registers as it goes: put back what the running game was built from.
            foreach (var prefab in previous) Resources.Register(prefab);
            Error = e.Message;
            Debug.LogError($"[ContentReloader] {e.Message}; the previous content stays");
            return false;
        }

        for (int i = 0; i < core.levels.Count; i++) core.levels[i] = Resources.GetPrefab(core.levels[i].Name);
        if (core.buildingLevel is { } building) core.buildingLevel = Resources.GetPrefab(building.Name);
        Tuning = Tuning with { Levels = loaded };
        Error = null;
        Debug.Log($"[ContentReloader] Reloaded {loaded.Levels.Count} levels and {loaded.Tiles.Count} tiles");
        return true;
    }
}
