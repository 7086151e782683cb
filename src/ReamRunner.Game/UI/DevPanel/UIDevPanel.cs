/*
 * Loading the zone binds the open, hide and close commands for the window's enabled life, while
 * the buttons are bound afresh on each showing. A showing starts an asynchronous wait for four
 * contracts, stores them in fields and only then subscribes the buttons, so every handler can rely
 * on those fields being set. The base class clears the button subscriptions when the panel hides,
 * including when another window is pushed over it. Handlers act on the stored contracts, and those
 * that change quality or tuning then redraw the labels from the stored values.
 */
using System.Globalization;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Services.Quality;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.DevPanel;

/// <summary>
/// The developer's panel: level jumps, free money, a data reset, quality cycling and live tuning of
/// three steering values (in memory only). No game code opens it: it shows when its template is
/// enabled on start, and with <see cref="openKey"/> set that key opens and closes it.
/// </summary>
public sealed class UIDevPanel : UIBaseX
{
    /// <summary>
    /// The placeholder receives text already made by Format, not a float, so 0.35 gives "SIDE
    /// SPEED: 0.35" whatever the machine's culture.
    /// </summary>
    public const string SideSpeedFormat = "SIDE SPEED: {0}";
    public const string VisualRotFormat = "VISUAL ROT: {0}";
    public const string TouchSensFormat = "TOUCH SENS: {0}";
    public const int MoneyGift = 500;
    /// <summary>
    /// Steps are positive sizes; the minus buttons pass them negated.
    /// </summary>
    public const float SideSpeedStep = 0.05f;
    public const float VisualRotStep = 0.5f;
    public const float TouchSensStep = 1f;

    public Button? closeButton;
    public Button? previousLevelButton;
    public Button? nextLevelButton;
    public Button? addMoneyButton;
    public Button? resetButton;
    public Button? qualityButton;
    public Text? qualityText;
    public Button? plusSideSpeedButton;
    public Button? minusSideSpeedButton;
    public Text? sideSpeedText;
    public Button? plusVisualRotButton;
    public Button? minusVisualRotButton;
    public Text? visualRotText;
    public Button? plusTouchSensButton;
    public Button? minusTouchSensButton;
    public Text? touchSensText;

    /// <summary>A desktop key that toggles the panel; none in the shipped game.</summary>
    public KeyCode openKey = KeyCode.None;

    /// <summary>Opens the developer's window check; with none the button is hidden.</summary>
    public Button? windowCheckButton;
    /// <summary>
    /// Read on each showing to decide whether the button is visible, so a change made while the
    /// panel is open shows only at the next showing.
    /// </summary>
    public Action? openWindowCheck;

    private CUIDevPanel? _contract;
    /// <summary>
    /// These four stay null until a showing has finished resolving.
    /// </summary>
    private CGame? _game;
    private CData? _data;
    private CConfig? _config;
    private CQM? _cQM;
    private readonly EnablePeriod _shown = new();

    /// <summary>
    /// Created on first use and then cached, so the commands bound here belong to the same contract
    /// that Init registers through GetContract.
    /// </summary>
    public CUIDevPanel OwnContract => _contract ??= Contract<CUIDevPanel>.Get(GameObject);

    public override Contract GetContract() => OwnContract;

    protected override void OnZoneLoaded()
    {
        var c = OwnContract;
        BindWindowCommands(c.Open, c.Hide, c.Close);
    }

    protected override void Update()
    {
        if (openKey == KeyCode.None || !Engine.Input.GetKeyDown(openKey)) return;
        // Close rather than Hide, because Close also pops the window stack and brings back the
        // window beneath.
        if (State == VisibilityState.Opened) OwnContract.Close.Execute(Unit.Default);
        else OwnContract.Open.Execute(Unit.Default);
    }

    /// <summary>
    /// The period begins before any waiting, so each showing carries its own ticket.
    /// </summary>
    protected override void OnShowBegin() => Run(BindButtonsAsync(_shown.Begin()));

    protected override void OnHideBegin() => _shown.End();

    private async Task BindButtonsAsync(EnablePeriod.Ticket period)
    {
        var game = await App.Common.ResolveAsync<CGame>();
        var data = await App.Common.ResolveAsync<CData>();
        var config = await App.Common.ResolveAsync<CConfig>();
        var cqm = await Modules.All.ResolveAsync<CQM>();
        // Hidden, or shown again, while waiting: that later showing binds.
        if (!period.IsCurrent || IsDestroyed) return;
        (_game, _data, _config, _cQM) = (game, data, config, cqm);
        // The base empties this set on hide; without that, a second showing would make one click
        // act twice.
        var b = _buttonBindings;

        Bind(closeButton, static w => w.OwnContract.Close.Execute(Unit.Default), b);
        windowCheckButton?.GameObject.SetActive(openWindowCheck is not null);
        Bind(windowCheckButton, static w => w.OpenWindowCheck(), b);
        Bind(previousLevelButton, static w => w.JumpLevel(-1), b);
        Bind(nextLevelButton, static w => w.JumpLevel(+1), b);
        Bind(addMoneyButton, static w => w._data!.Money.Add(MoneyGift), b);
        Bind(resetButton, static w => w.ResetData(), b);
        Bind(qualityButton, static w => w.NextQuality(), b);
        Bind(plusSideSpeedButton, static w => w.NudgeSideSpeed(SideSpeedStep), b);
        Bind(minusSideSpeedButton, static w => w.NudgeSideSpeed(-SideSpeedStep), b);
        Bind(plusVisualRotButton, static w => w.NudgeVisualRot(VisualRotStep), b);
        Bind(minusVisualRotButton, static w => w.NudgeVisualRot(-VisualRotStep), b);
        Bind(plusTouchSensButton, static w => w.NudgeTouchSens(TouchSensStep), b);
        Bind(minusTouchSensButton, static w => w.NudgeTouchSens(-TouchSensStep), b);
        ShowQuality();
        ShowTuning();
    }

    /// <summary>
    /// A missing button binds nothing. The panel and action travel as subscription state, which
    /// lets the lambdas stay static and capture nothing.
    /// </summary>
    private void Bind(Button? button, Action<UIDevPanel> action, CompositeDisposable into) =>
        button?.OnClickAsObservable().Subscribe((this, action), static (_, s) => s.action(s.Item1)).AddTo(into);

    private void OpenWindowCheck()
    {
        // Closing comes first because the manager pops the top stack entry whichever window
        // closed; a window pushed by the callback beforehand would lose its entry instead.
        OwnContract.Close.Execute(Unit.Default);
        openWindowCheck?.Invoke();
    }

    // No lower bound: game flow plays a negative number as level 0.
    private void JumpLevel(int by)
    {
        // The number changes before the restart command runs, so the restart finds the new level.
        _data!.CurrentLevelNumber.Add(by);
        _game!.RestartLevel.Execute(Unit.Default);
        UIManagerX.Windows.Resolve<CUILobby>()?.Open.Execute(Unit.Default);
    }

    private void ResetData()
    {
        _data!.ResetData.Execute(Unit.Default);
        Application.Quit();
    }

    /// <summary>Low, Medium, High, Ultra and round again.</summary>
    public static Quality Next(Quality quality) => (Quality)(((int)quality + 1) % (Enum.GetValues<Quality>().Length));

    private void NextQuality()
    {
        // Without a quality manager the click does nothing.
        if (_cQM?.QualityManager.Value is not { } manager) return;
        // Next needs enum values that run from 0 without gaps: with four levels, (3 + 1) % 4 is 0,
        // so the last wraps to the first.
        manager.SetQuality(Next(manager.Quality));
        ShowQuality();
    }

    private void ShowQuality()
    {
        if (qualityText is not null && _cQM?.QualityManager.Value is { } manager) qualityText.text = manager.Quality.ToString();
    }

    private void NudgeSideSpeed(float by)
    {
        // Each press builds on the current value, so two plus presses from 0.3 give about 0.4, and
        // reopening the panel does not restore the earlier figure.
        _config!.Core.playerMaxSideSpeed += by;
        ShowTuning();
    }

    private void NudgeVisualRot(float by)
    {
        _config!.Core.playerMaxVisualRotationAngle += by;
        ShowTuning();
    }

    private void NudgeTouchSens(float by)
    {
        _config!.Core.touchSensivityCoef += by;
        ShowTuning();
    }

    private void ShowTuning()
    {
        // Reads the values back from the config, so labels show what is stored; an absent label is
        // skipped without affecting the others.
        var core = _config!.Core;
        if (sideSpeedText is not null) sideSpeedText.text = Format(SideSpeedFormat, core.playerMaxSideSpeed);
        if (visualRotText is not null) visualRotText.text = Format(VisualRotFormat, core.playerMaxVisualRotationAngle);
        if (touchSensText is not null) touchSensText.text = Format(TouchSensFormat, core.touchSensivityCoef);
    }

    /// <summary>A float in its general form with the seven digits a float holds, so 0.3 + 0.05 reads 0.35.</summary>
    public static string Format(string format, float value) =>
        string.Format(CultureInfo.InvariantCulture, format, value.ToString("G7", CultureInfo.InvariantCulture));
}
