using ReamRunner.Framework;

namespace ReamRunner.Game.Config;

/// <summary>
/// Publishes the tuning assets. It awaits nothing, so <see cref="CConfig"/> is the first game
/// contract to appear.
/// </summary>
public sealed class MConfig : ManagerBase<CConfig>
{
    public CoreConfig coreConfig = new();
    public ColorConfig colorConfig = new();
    public List<CollectionPageConfig> collectionPagesConfig = new();

    protected override Task StartUpAsync()
    {
        _contract.CoreConfig.Value = coreConfig;
        _contract.ColorConfig.Value = colorConfig;
        _contract.CollectionPagesConfig.Value = collectionPagesConfig;
        RegisterContract(App.Common);
        return Task.CompletedTask;
    }
}
