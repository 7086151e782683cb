using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.UI.Framework;

namespace ReamRunner.Services.RateUs;

/// <summary>
/// Each time the stored level number advances, asks for a rating on every rate-us level, or else
/// opens the collection on its levels while skins are still locked. Nothing is stored: the prompt
/// comes back at every qualifying level.
/// </summary>
public sealed class MRateUs : Component
{
    private CRateUs? _contract;

    // The contract on this component's scene object, the same one on every enable.
    private CRateUs OwnContract => _contract ??= this.Get<CRateUs>();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CData? _data;
    private CConfig? _config;
    private CCollection? _collection;

    private readonly EnablePeriod _enabled = new();

    public CRateUs Contract => OwnContract;

    protected override void OnEnable() => Run(StartUpAsync(_enabled.Begin()));

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
    }

    private async Task StartUpAsync(EnablePeriod.Ticket period)
    {
        var data = await App.Common.ResolveAsync<CData>();
        var config = await App.Common.ResolveAsync<CConfig>();
        if (!period.IsCurrent) return;
        (_data, _config) = (data, config);
        OwnContract.RateUs.Subscribe(static _ => RateUs()).AddTo(_lifetimeDisposables);
        // The number present at subscription is not a change of level.
        data.CurrentLevelNumber.Skip(1).Subscribe(this, static (n, m) => m.CheckForRateUs(n)).AddTo(_lifetimeDisposables);

        var collection = await App.Common.ResolveAsync<CCollection>();
        if (!period.IsCurrent) return;
        _collection = collection;
        _lifetimeDisposables.Add(App.Common.Register(OwnContract));
    }

    // Runs inside the change of the level number: game flow looks at the top window right after.
    private void CheckForRateUs(int level)
    {
        if (level <= 0) return;
        var core = _config!.Core;
        // A frequency below 1 is a content error; such a rule never fires.
        if (core.rateUsFrequency >= 1 && level % core.rateUsFrequency == 0)
        {
            RateUs();
            return;
        }
        if (core.collectionOpenFrequency >= 1 && level % core.collectionOpenFrequency == 0 && HasLockedSkin())
            UIManagerX.Windows.Resolve<CUICollection>()?.Open.Execute(Unit.Default);
    }

    private bool HasLockedSkin() => _collection is not null && _collection.HasLockedItems();

    private static void RateUs() => UIManagerX.Windows.Resolve<CUIRateUs>()?.Open.Execute(Unit.Default);
}
