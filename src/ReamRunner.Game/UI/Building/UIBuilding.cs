using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Building;
using ReamRunner.Gameplay.Input;
using ReamRunner.UI.Collection;
using ReamRunner.UI.Framework;
using ReamRunner.UI.LevelEnd;

namespace ReamRunner.UI.Building;

/// <summary>
/// Accompanies the paper-building finale: how complete the building is, the hold-to-build hint
/// while the finger is up, and in turn the match, the chest and the way on to the win screen.
/// Everything but its buttons lets touches through to the input image beneath.
/// </summary>
public sealed class UIBuilding : UIWindowX
{
    /// <summary>The gift-skin decision waits this long after the chest starts to open.</summary>
    public const float ChestOpenDelay = 1f;

    public GameObject? progressBarGo;
    public Image? progressBar;
    public Text? progressBarText;
    public GameObject? holdToBuildText;
    public Button? fireButton;
    public Button? unlockButton;
    public Button? continueButton;

    private CUIBuilding? _contract;
    private CGame? _game;
    private CData? _data;
    private CConfig? _config;
    private CInput? _input;
    private CUI? _ui;
    private PaperBuilding? _settled;
    private readonly WonLevel _wonLevel = new();

    // A routine still waiting when the zone unloads binds nothing stale.
    private readonly EnablePeriod _zone = new();

    public CUIBuilding OwnContract => _contract ??= Contract<CUIBuilding>.Get(GameObject);

    public override Contract GetContract() => OwnContract;

    protected override void OnZoneLoaded()
    {
        var c = OwnContract;
        BindWindowCommands(c.Open, c.Hide, c.Close);
        Run(BindZoneAsync(_zone.Begin()));
    }

    protected override void OnZoneUnloaded() => _zone.End();

    private async Task BindZoneAsync(EnablePeriod.Ticket period)
    {
        var game = await App.Common.ResolveAsync<CGame>();
        var data = await App.Common.ResolveAsync<CData>();
        var config = await App.Common.ResolveAsync<CConfig>();
        var input = await Modules.All.ResolveAsync<CInput>();
        var ui = await Modules.All.ResolveAsync<CUI>();
        if (!period.IsCurrent || IsDestroyed) return;
        (_game, _data, _config, _input, _ui) = (game, data, config, input, ui);
        var c = OwnContract;
        var life = _lifetimeDisposables;

        data.CurrentBuildingPartsCollected.Subscribe(this, static (v, w) => w.ShowProgress(v)).AddTo(life);
        input.IsPressed.Subscribe(this, static (pressed, w) => w.ShowHoldHint(pressed)).AddTo(life);
        c.ShowTapToBurn.Subscribe(this, static (f, w) => w.fireButton?.GameObject.SetActive(f)).AddTo(life);
        c.ShowTapToOpenChest.Subscribe(this, static (f, w) => w.unlockButton?.GameObject.SetActive(f)).AddTo(life);
        c.ShowTapToContinue.Subscribe(this, static (f, w) => w.continueButton?.GameObject.SetActive(f)).AddTo(life);
        c.ShowHoldToBuild.Subscribe(this, static (f, w) => w.holdToBuildText?.SetActive(f)).AddTo(life);
        fireButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.LightTheMatch()).AddTo(life);
        unlockButton?.OnClickAsObservable().Subscribe(this, static (_, w) => Run(w.OpenChestAsync())).AddTo(life);
        continueButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.Continue()).AddTo(life);
    }

    protected override void OnShowBegin()
    {
        progressBarGo?.SetActive(true);
        base.OnShowBegin();
    }

    private void ShowProgress(int partsCollected)
    {
        var core = _config!.Core;
        int id = _data!.CurrentBuildingId.Value;
        int parts = id >= 0 && id < core.buildingPrefabs.Count ? BuildingTemplates.PartsCount(core.buildingPrefabs[id]) : -1;
        // A building without parts is a content error; show it empty rather than divide by zero.
        float share = parts > 0 ? (float)partsCollected / parts : 0f;
        int percent = parts > 0 ? (int)(partsCollected * 100f / parts) : 0;
        if (progressBar is not null) progressBar.fillAmount = share;
        if (progressBarText is not null) progressBarText.text = PercentText(percent);
    }

    // Every landing sheet moves the percentage: its texts are made once, not at each step.
    private static string PercentText(int percent) => NumberText.Percent(percent);

    // The hint comes back whenever the finger is lifted while the building still takes sheets.
    private void ShowHoldHint(bool pressed) =>
        holdToBuildText?.SetActive(!pressed && _game?.Building.Value is { IsBuilding: true });

    private void LightTheMatch()
    {
        progressBarGo?.SetActive(false);
        _game?.Building.Value?.LaunchMatch();
        fireButton?.GameObject.SetActive(false);
    }

    private async Task OpenChestAsync()
    {
        unlockButton?.GameObject.SetActive(false);
        _game?.Building.Value?.OpenChest();
        await Await.Seconds(ChestOpenDelay, DestroyToken);
        UIManagerX.Windows.Resolve<CUIGiftSkin>()?.TryToOpen.Execute(Unit.Default);
    }

    // The level is won but stored only when the next one loads: quitting during the finale settles
    // it as the win screen's Continue would, with the sheets already thrown; a pause stores that
    // outcome and the finale goes on when play resumes.
    protected override void OnApplicationQuit()
    {
        if (SettlingBuilding is not { } building) return;
        _settled = building;
        building.LandSheetsInFlight();
        WonLevel.Settle(_game!, _data!, _config!.Core, bonusDue: true, offerDeclined: true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) _wonLevel.Resume();
        else if (SettlingBuilding is { } building)
            _wonLevel.StoreAhead(_game!, _data!, _config!.Core, bonusDue: true, offerDeclined: true, building.PartsCollected);
    }

    // On top only: the win and gift-skin screens over it settle the level themselves. Once per
    // visit: each building scene holds one won level.
    private PaperBuilding? SettlingBuilding =>
        _ui is not null && ReferenceEquals(_ui.CurrentWindow.Value, this) && _game?.Building.Value is { IsDestroyed: false } building
        && !ReferenceEquals(building, _settled) ? building : null;

    private void Continue()
    {
        UIManagerX.Windows.Resolve<CUIWin>()?.Open.Execute(Unit.Default);
        continueButton?.GameObject.SetActive(false);
    }
}
