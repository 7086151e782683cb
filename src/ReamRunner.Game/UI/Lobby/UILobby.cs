using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.Lobby;

/// <summary>
/// Between levels: the play button, the skin collection, the current group of levels and the two
/// upgrades (speed and starting size).
/// </summary>
public sealed class UILobby : UIWindowX<CUILobby>
{
    public Button? playButton;
    public Button? collectionButton;
    public GameObject? reminder;
    public LevelsProgressToggle[] levelProgressToggles = [];
    public UpgradeButton? speedBtn;
    public UpgradeButton? sizeBtn;

    private CGame? _game;
    private CData _data = null!;
    private CConfig _config = null!;
    private CCollection _collection = null!;

    // A routine still waiting when the zone unloads, or the window hides, binds nothing stale.
    private readonly EnablePeriod _zone = new();
    private readonly EnablePeriod _shown = new();

    protected override void OnZoneLoaded()
    {
        base.OnZoneLoaded();
        Run(BindZoneAsync(_zone.Begin()));
    }

    protected override void OnZoneUnloaded()
    {
        _zone.End();
        base.OnZoneUnloaded();
    }

    private async Task BindZoneAsync(EnablePeriod.Ticket period)
    {
        var data = await App.Common.ResolveAsync<CData>();
        var config = await App.Common.ResolveAsync<CConfig>();
        var collection = await App.Common.ResolveAsync<CCollection>();
        if (!period.IsCurrent) return;
        _data = data;
        _config = config;
        _collection = collection;

        speedBtn?.Init(config.Core.speedPrices, data.SpeedUpgradeLvl, paidByAd =>
        {
            DevToDevHelper.Track.UpgradeSpeed(_data.CurrentLevelNumber.Value);
            if (paidByAd) DevToDevHelper.Track.AdSpeed();
        }).Forget();
        sizeBtn?.Init(config.Core.startSizePrices, data.StartSizeUpgradeLvl, paidByAd =>
        {
            DevToDevHelper.Track.UpgradeMass(_data.CurrentLevelNumber.Value);
            if (paidByAd) DevToDevHelper.Track.AdMass();
        }).Forget();

        data.CurrentLevelNumber.Subscribe(this, static (n, w) => w.ShowLevelGroup(n)).AddTo(_lifetimeDisposables);
        collection.EnoughMoney.Subscribe(this, static (enough, w) => w.reminder?.SetActive(enough)).AddTo(_lifetimeDisposables);
    }

    /// <summary>The levels of the current group by their 1-based numbers: finished ones ticked, the current one highlighted.</summary>
    private void ShowLevelGroup(int levelNumber)
    {
        int inGroup = levelNumber % _config.Core.bonusLevelFrequency;
        // In long: the stored number stops at int.MaxValue, and the group's 1-based numbers run past it.
        long first = (long)levelNumber - inGroup + 1;
        for (int i = 0; i < levelProgressToggles.Length; i++)
            levelProgressToggles[i].Show(first + i, done: i < inGroup, current: i == inGroup);
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        Run(BindButtonsAsync(_shown.Begin()));
    }

    protected override void OnHideBegin()
    {
        _shown.End();
        base.OnHideBegin();
    }

    private async Task BindButtonsAsync(EnablePeriod.Ticket period)
    {
        var game = await App.Common.ResolveAsync<CGame>();
        if (!period.IsCurrent) return;
        _game = game;
        // On the press itself, so play starts before the finger is lifted.
        playButton?.OnPointerDownAsObservable().Subscribe(this, static (_, w) => w.Play()).AddTo(_buttonBindings);
        collectionButton?.OnClickAsObservable()
            .Subscribe(static _ => UIManagerX.Windows.Resolve<CUICollection>()?.Open.Execute(Unit.Default))
            .AddTo(_buttonBindings);
    }

    private void Play()
    {
        UIManagerX.Windows.Resolve<CUIGameplay>()?.Open.Execute(Unit.Default);
        _game!.StartGameplay.Execute(Unit.Default);
        if (_game.CurrentLevel.Value is { tiles.Count: > 0 } level)
            DevToDevHelper.Track.LevelStartOnTrack(_data.CurrentLevelNumber.Value, TileNames(level));
        else
            DevToDevHelper.Track.LevelStart(_data.CurrentLevelNumber.Value);
    }

    // The level's tiles in track order, as their templates are named.
    private static string TileNames(Level level) => string.Join(',', level.tiles.Select(static t => t.GameObject.Name));
}
