/*
 * Tests which window MRateUs opens when the level number changes: the rating request, the skin
 * collection or none. The constructor registers both windows and records each opening by name in
 * _opened. Start then fills the configuration and registers the data and collection contracts
 * before it adds the component, so the component finds all it needs. After that a test writes
 * CurrentLevelNumber and reads _opened straight away, with no frame in between.
 */
using ReamRunner.Game.Collection;
using ReamRunner.Services.RateUs;

namespace ReamRunner.Tests.Services.RateUs;

public class MRateUsTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly CData _data = new();
    private readonly CCollection _collection = new();
    private readonly CoreConfig _core = new();
    private readonly List<string> _opened = new();
    private MRateUs? _manager;

    public MRateUsTests()
    {
        var rateUs = new CUIRateUs();
        var skins = new CUICollection();
        rateUs.Open.Subscribe(_ => _opened.Add("rate us"));
        skins.Open.Subscribe(_ => _opened.Add("collection"));
        UIManagerX.Windows.Register(rateUs);
        UIManagerX.Windows.Register(skins);
        // Item 1 is left locked, so the condition for showing the collection holds until UnlockAll
        // is called.
        _collection.Items.Add([new CollectionItem { Id = 0, IsUnlocked = true }, new CollectionItem { Id = 1 }]);
    }

    public void Dispose() => _t.Dispose();

    private MRateUs Start(int rateUsFrequency = 5, int collectionOpenFrequency = 5, int level = 0)
    {
        _core.rateUsFrequency = rateUsFrequency;
        _core.collectionOpenFrequency = collectionOpenFrequency;
        // Set before the component exists, so this number is its starting point and not a change
        // it reacts to.
        _data.CurrentLevelNumber.Value = level;
        _core.AddManager();
        App.Common.Register(_data);
        App.Common.Register(_collection);
        _manager = new GameObject("MRateUs").AddComponent<MRateUs>();
        return _manager;
    }

    private void UnlockAll()
    {
        foreach (var item in _collection.Items.SelectMany(p => p)) item.IsUnlocked = true;
    }

    [Theory]
    // rate-us frequency, collection frequency, skins locked, new level -> window opened
    [InlineData(5, 5, true, 5, "rate us")]
    [InlineData(5, 5, true, 10, "rate us")]
    [InlineData(5, 5, true, 4, null)]
    [InlineData(5, 5, true, 0, null)]
    [InlineData(5, 3, true, 3, "collection")]
    [InlineData(5, 3, false, 3, null)]
    [InlineData(5, 3, true, 15, "rate us")]
    [InlineData(5, 3, false, 15, "rate us")]
    [InlineData(5, 3, true, 6, "collection")]
    [InlineData(5, 3, false, 6, null)]
    [InlineData(5, 3, true, -3, null)]
    public void A_new_level_number_asks_for_a_rating_first_and_else_shows_the_skins_while_one_is_locked(
        int rateUsFrequency, int collectionFrequency, bool locked, int level, string? opened)
    {
        // Starts from 1, a number none of the rows uses, so each assignment is a real change.
        Start(rateUsFrequency, collectionFrequency, level: 1);
        if (!locked) UnlockAll();

        _data.CurrentLevelNumber.Value = level;

        // A level counts when it is positive and a multiple of the frequency. With 5 and 3, level
        // 15 fits both and the rating wins; level 6 fits 3 alone and shows the collection if a
        // skin is locked; 0 and -3 open nothing.
        Assert.Equal(opened is null ? [] : [opened], _opened);
    }

    [Fact]
    public void Going_from_4_to_5_and_from_9_to_10_asks_each_time_and_the_window_is_open_when_the_change_returns()
    {
        Start(level: 4);
        _data.CurrentLevelNumber.Value = 5;
        Assert.Equal(["rate us"], _opened);
        // Passes through 6, 7, 8 and 9 without a request; 10 adds the second entry.
        for (int n = 6; n <= 10; n++) _data.CurrentLevelNumber.Value = n;
        Assert.Equal(["rate us", "rate us"], _opened);
    }

    [Fact]
    public void The_number_present_when_it_subscribes_is_not_checked()
    {
        Start(level: 5);
        Assert.Empty(_opened);
    }

    [Fact]
    public void Its_contract_opens_the_rate_us_window_and_is_published_only_once_the_collection_is()
    {
        _core.rateUsFrequency = 5;
        _core.AddManager();
        App.Common.Register(_data);
        _manager = new GameObject("MRateUs").AddComponent<MRateUs>();
        // The collection contract is still absent, so the component must hold back its own
        // contract even though the data is there.
        Assert.Null(App.Common.Resolve<CRateUs>());

        App.Common.Register(_collection);
        // The component notices the late registration by the next frame, so the contract is looked
        // up after advancing.
        _t.AdvanceFrames(1);
        var contract = App.Common.Resolve<CRateUs>();
        Assert.Same(_manager.Contract, contract);
        contract!.RateUs.Execute(Unit.Default);
        Assert.Equal(["rate us"], _opened);
    }

    [Fact]
    public void Disabled_it_unregisters_and_stops_watching_and_enabled_again_it_comes_back()
    {
        var manager = Start();
        manager.Enabled = false;
        Assert.Null(App.Common.Resolve<CRateUs>());
        _data.CurrentLevelNumber.Value = 5;
        // A caller may still hold the contract of a disabled component; executing it then must
        // open nothing.
        manager.Contract.RateUs.Execute(Unit.Default);
        Assert.Empty(_opened);

        manager.Enabled = true;
        Assert.Same(manager.Contract, App.Common.Resolve<CRateUs>());
        // Level 5 was reached while disabled and is not made up for on enabling, so the single
        // entry expected below belongs to this change to 10.
        _data.CurrentLevelNumber.Value = 10;
        Assert.Equal(["rate us"], _opened);
    }
}
