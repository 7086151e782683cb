using ReamRunner.Services.Quality;

namespace ReamRunner.Tests.Support;

/// <summary>
/// One way to give a test its tuning: a <see cref="CoreConfig"/> from the defaults with the test's
/// own values, handed to the game either as the config contract registered by hand (for systems
/// tested without the managers) or through the config manager, as the boot scene does.
/// </summary>
public static class Tuning
{
    /// <summary>A copy of <paramref name="row"/> at every quality, so whichever quality is current plays with it.</summary>
    /// <remarks>Copies, so that a test that edits the current quality's row leaves the others as they were.</remarks>
    public static CoreConfig WithSpeeds(this CoreConfig core, CoreConfig.SpeedConfig row)
    {
        foreach (var q in Enum.GetValues<Quality>()) core.androidSpeedSettings[q] = row with { };
        return core;
    }

    /// <summary>
    /// The config contract holding this tuning, registered with the common container. It belongs
    /// to <paramref name="owner"/> when one is given, as a manager's contract belongs to its object.
    /// </summary>
    public static CConfig RegisterContract(this CoreConfig core, GameObject? owner = null, ColorConfig? colors = null)
    {
        var config = owner is null ? new CConfig() : Contract<CConfig>.Get(owner);
        config.CoreConfig.Value = core;
        config.ColorConfig.Value = colors ?? new ColorConfig();
        App.Common.Register(config);
        return config;
    }

    /// <summary>The config manager with this tuning; it registers its contract when it starts, on the next frame.</summary>
    public static MConfig AddManager(this CoreConfig core, ColorConfig? colors = null, List<CollectionPageConfig>? pages = null) =>
        new GameObject("MConfig").AddComponent<MConfig>(m =>
        {
            m.coreConfig = core;
            if (colors is not null) m.colorConfig = colors;
            if (pages is not null) m.collectionPagesConfig = pages;
        });
}
