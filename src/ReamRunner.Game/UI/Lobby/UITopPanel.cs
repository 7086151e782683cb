/*
 * Keeps the money text and the icon colours in step with reactive values, and turns button presses
 * into changes of those values or into commands. Loading the zone starts BindZoneAsync, which
 * binds in two stages: first everything that needs the data, vibration and rating services, then,
 * after a further await, the reaction to the current window. Handlers only change the values; the
 * tints follow through their own subscriptions. Unloading the zone ends the period, which stops a
 * binding that is still waiting.
 */
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Data;
using ReamRunner.Services.RateUs;
using ReamRunner.Services.Vibrations;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.Lobby;

/// <summary>
/// The money and the settings menu (sound, vibration, rate us). Its buttons are bound for as long as
/// the panel is enabled, so they keep working while other windows cover it.
/// </summary>
public sealed class UITopPanel : UIWindowX<CUITopPanel>
{
    public Text? moneyAmountText;
    public Button? settingsButton;
    public GameObject? settingsMenu;
    public Button? soundButton;
    public Button? vibrationButton;
    public Button? rateUsButton;
    public Button? devButton;
    public Button? desktopSettingsButton;
    public Color enabledIconColor = Color.White;
    public Color disabledIconColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// These three are null until BindZoneAsync stores them; the click handlers that read them are
    /// subscribed only afterwards.
    /// </summary>
    private CVibrationsManager _vibro = null!;
    private CRateUs _rateUs = null!;
    private CData _data = null!;
    private readonly EnablePeriod _zone = new();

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
        var vibro = await Modules.All.ResolveAsync<CVibrationsManager>();
        var rateUs = await App.Common.ResolveAsync<CRateUs>();
        var data = await App.Common.ResolveAsync<CData>();
        // The zone may have unloaded during the awaits; nothing is stored or subscribed then.
        if (!period.IsCurrent) return;
        _vibro = vibro;
        _rateUs = rateUs;
        _data = data;

        data.SoundEnabled.Subscribe(this, static (on, w) => w.Tint(w.soundButton, on)).AddTo(_lifetimeDisposables);
        vibro.VibrationsEnabled.Subscribe(this, static (on, w) => w.Tint(w.vibrationButton, on)).AddTo(_lifetimeDisposables);
        data.Money
            .Subscribe(this, static (money, w) => { if (w.moneyAmountText is { } t) t.text = NumberText.Of(money); })
            .AddTo(_lifetimeDisposables);
        // With no menu assigned the whole call is skipped, its argument included, so ActiveSelf is
        // not read on null.
        settingsButton?.OnClickAsObservable()
            .Subscribe(this, static (_, w) => w.settingsMenu?.SetActive(!w.settingsMenu.ActiveSelf))
            .AddTo(_lifetimeDisposables);
        // Flips the value only; the SoundEnabled subscription above recolours the icon, so a
        // change made elsewhere shows as well.
        soundButton?.OnClickAsObservable()
            .Subscribe(this, static (_, w) => w._data.SoundEnabled.Value = !w._data.SoundEnabled.Value)
            .AddTo(_lifetimeDisposables);
        vibrationButton?.OnClickAsObservable()
            .Subscribe(this, static (_, w) => w._vibro.VibrationsEnabled.Value = !w._vibro.VibrationsEnabled.Value)
            .AddTo(_lifetimeDisposables);
        rateUsButton?.OnClickAsObservable()
            .Subscribe(this, static (_, w) => w._rateUs.RateUs.Execute(Unit.Default))
            .AddTo(_lifetimeDisposables);
        desktopSettingsButton?.OnClickAsObservable()
            .Subscribe(this, static (_, w) => w.OpenDesktopSettings())
            .AddTo(_lifetimeDisposables);

        var ui = await Modules.All.ResolveAsync<CUI>();
        // Checked again because the zone can unload during this second await, after the first
        // check has passed.
        if (!period.IsCurrent) return;
        ui.CurrentWindow.Subscribe(this, static (window, w) => w.OnCurrentWindowChanged(window)).AddTo(_lifetimeDisposables);
        devButton?.GameObject.SetActive(false);
        BindSoundButtons().Forget();
    }

    /// <summary>
    /// Runs on a change of window and closes the menu whatever the new window is. A null window
    /// counts as not being the collection, so the settings button is shown.
    /// </summary>
    private void OnCurrentWindowChanged(UIBaseX? window)
    {
        // Drawn above every window, so it must not outlive the window it was opened over.
        settingsMenu?.SetActive(false);
        // The collection screen has its own money display and no room for the menu.
        if (window?.GetContract() is CUICollection)
        {
            settingsButton?.GameObject.SetActive(false);
        }
        else
        {
            settingsButton?.GameObject.SetActive(true);
        }
    }

    private void OpenDesktopSettings()
    {
        // The menu closes even when no desktop settings window is registered and the open command
        // is skipped.
        settingsMenu?.SetActive(false);
        UIManagerX.Windows.Resolve<UI.Settings.CUIDesktopSettings>()?.Open.Execute(Unit.Default);
    }

    private void Tint(Button? button, bool on)
    {
        // Colours the Image on the button's own object; a missing button or Image is passed over.
        if (button?.GetComponent<Image>() is { } image) image.color = on ? enabledIconColor : disabledIconColor;
    }
}
