using ReamRunner.Content.Buildings;
using ReamRunner.Content.Levels;
using ReamRunner.Game.Config;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Content.Config;

/// <summary>The tuning assets as loaded at start, before the managers that publish them are enabled.</summary>
public sealed record TuningSet(
    CoreConfig Core,
    ColorConfig Colors,
    IReadOnlyList<CollectionPageConfig> CollectionPages,
    SoundConfig Sounds,
    VibrationsConfig Vibrations)
{
    /// <summary>The designs behind the building templates that core.json names, by template name.</summary>
    public Dictionary<string, BuildingDesign> Buildings { get; init; } = PaperBuildings.Designs.ToDictionary(d => d.Name);

    /// <summary>The tile and level designs behind the templates that core.json names.</summary>
    public LevelSet Levels { get; init; } = LevelSet.Empty;
}
