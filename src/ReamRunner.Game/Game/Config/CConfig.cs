using ReamRunner.Framework;

namespace ReamRunner.Game.Config;

/// <summary>The tuning assets, published by <see cref="MConfig"/> before anything else.</summary>
public sealed class CConfig : Contract<CConfig>
{
    // Set by MConfig before it registers the contract, so a resolved contract never holds null.
    [Output]
    public ReactiveProperty<CoreConfig> CoreConfig { get; } = new(null!);

    [Output]
    public ReactiveProperty<ColorConfig> ColorConfig { get; } = new(null!);

    /// <summary>The skin pages in page order.</summary>
    [Output]
    public ReactiveProperty<IReadOnlyList<CollectionPageConfig>> CollectionPagesConfig { get; } = new(Array.Empty<CollectionPageConfig>());

    public CoreConfig Core => CoreConfig.Value;
    public ColorConfig Color => ColorConfig.Value;
    public IReadOnlyList<CollectionPageConfig> CollectionPages => CollectionPagesConfig.Value;
}
