/*
 * Checks that MConfig registers a CConfig contract in App.Common when enabled and takes it out
 * when disabled. AddManager hands over three assets, and the tests resolve the contract without
 * advancing the world, so registration has to happen during enabling itself.
 */
namespace ReamRunner.Tests.Game.Config;

public class MConfigTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly CoreConfig _core = new() { paperAdd = 0.07f };
    private readonly ColorConfig _colors = new() { colorSchemes = [new() { id = 0 }, new() { id = 1 }] };
    private readonly List<CollectionPageConfig> _pages = [new() { skinPrices = [10] }, new() { skinPrices = [20] }];

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The assets are assigned in the AddComponent callback so that they are in place when enabling
    /// publishes them.
    /// </summary>
    private MConfig AddManager() => new GameObject("config").AddComponent<MConfig>(m =>
    {
        m.coreConfig = _core;
        m.colorConfig = _colors;
        m.collectionPagesConfig = _pages;
    });

    [Fact]
    public void Enabling_publishes_the_three_assets_at_once_without_waiting_a_frame()
    {
        CConfig? awaited = null;
        // Subscribed before the manager exists, so awaited can be filled by the registration
        // alone.
        App.Common.ResolveAsync<CConfig>().Subscribe(c => awaited = c);

        var manager = AddManager();

        var contract = App.Common.Resolve<CConfig>();
        Assert.NotNull(contract);
        Assert.Same(manager.Get<CConfig>(), contract);
        Assert.Same(contract, awaited);
        Assert.Same(_core, contract.Core);
        Assert.Same(_colors, contract.Color);
        Assert.Equal(_pages, contract.CollectionPages);
        Assert.Same(_core, contract.CoreConfig.Value);
    }

    [Fact]
    public void Disabling_unregisters_and_enabling_again_publishes_the_same_contract()
    {
        var manager = AddManager();
        var first = App.Common.Resolve<CConfig>();

        manager.Enabled = false;
        Assert.Null(App.Common.Resolve<CConfig>());

        manager.Enabled = true;
        // The same object comes back, so a reference taken before disabling still matches the
        // registered contract.
        Assert.Same(first, App.Common.Resolve<CConfig>());
        Assert.Same(_core, first!.Core);
    }
}
