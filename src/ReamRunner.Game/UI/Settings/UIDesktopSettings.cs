/*
 * Joins the dialog's keys and captions to the reactive properties of the shared settings contract.
 * Each showing opens a period and starts an asynchronous bind, which goes on only if its period is
 * still current once both contracts are resolved. From then on a click writes a property, and the
 * property's subscription writes the caption, so click handlers never touch the text. The static
 * helpers of DesktopSettings work out each new value and keep it in range.
 */
using System.Globalization;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Data;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.Settings;

/// <summary>A value shown between a step-down and a step-up key.</summary>
public sealed class SettingStepper
{
    public Text? value;
    public Button? down;
    public Button? up;
}

/// <summary>
/// The desktop settings dialog: volumes, window mode, frame limit, vsync, interface scale and
/// steering sensitivity. Every key changes <see cref="CDesktopSettings"/>, which applies and stores at once.
/// </summary>
public sealed class UIDesktopSettings : UIWindowX<CUIDesktopSettings>
{
    public const string FullScreenCaption = "Fullscreen";
    public const string WindowedCaption = "Windowed";
    public const string OnCaption = "On";
    public const string OffCaption = "Off";
    public const string UnlimitedCaption = "Unlimited";

    /// <summary>
    /// The rows start as empty objects, so binding can reach into them at once; the text and keys
    /// inside may still be null, and a missing one is skipped.
    /// </summary>
    public SettingStepper music = new();
    public SettingStepper effects = new();
    public SettingStepper frameLimit = new();
    public SettingStepper interfaceScale = new();
    public SettingStepper steering = new();
    public Button? fullScreenButton;
    public Text? fullScreenText;
    public Button? vSyncButton;
    public Text? vSyncText;
    public Button? closeButton;

    private readonly EnablePeriod _shown = new();

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        BindAsync(_shown.Begin()).Forget();
    }

    protected override void OnHideBegin()
    {
        // Makes the ticket of a bind that is still waiting stale, so it cannot wire up a window
        // that is already hiding.
        _shown.End();
        base.OnHideBegin();
    }

    private async Task BindAsync(EnablePeriod.Ticket period)
    {
        var settings = await App.Common.ResolveAsync<CDesktopSettings>();
        var data = await App.Common.ResolveAsync<CData>();
        // Checked after both waits, since the window can hide during either. Without it, a quick
        // hide and reshow could bind the keys twice, and one press would move a value two steps.
        if (!period.IsCurrent || IsDestroyed) return;
        var d = _buttonBindings;

        BindVolume(music, settings.MusicVolume, data.SoundEnabled);
        BindVolume(effects, settings.EffectsVolume, data.SoundEnabled);
        BindStepper(interfaceScale, settings.InterfaceScale,
            static (v, dir) => DesktopSettings.Step(v, dir, DesktopSettings.InterfaceScaleStep, DesktopSettings.MinInterfaceScale, DesktopSettings.MaxInterfaceScale), Percent);
        // At the top end, 2.0 is grid index 15; a step up gives 16, or 2.1, which Step clamps back
        // to 2.0.
        BindStepper(steering, settings.SteeringSensitivity,
            static (v, dir) => DesktopSettings.Step(v, dir, DesktopSettings.SteeringSensitivityStep, DesktopSettings.MinSteeringSensitivity, DesktopSettings.MaxSteeringSensitivity), Percent);
        // Unlimited is last in the order, so up from 120 reaches it and down from it returns to
        // 120.
        BindStepper(frameLimit, settings.FrameLimit, DesktopSettings.StepFrameLimit, FrameLimitCaption);

        BindSwitch(fullScreenButton, fullScreenText, settings.FullScreen, FullScreenCaption, WindowedCaption);
        BindSwitch(vSyncButton, vSyncText, settings.VSync, OnCaption, OffCaption);
        closeButton?.OnClickAsObservable().Subscribe(OwnContract, static (_, c) => c.Close.Execute(Unit.Default)).AddTo(d);
    }

    /// <summary>
    /// Writes the result of the step unchecked, so the function passed in must keep the range
    /// itself. Subscribing delivers the current value, which fills in the caption at once.
    /// </summary>
    private void BindStepper<T>(SettingStepper row, ReactiveProperty<T> property, Func<T, int, T> step, Func<T, string> caption)
    {
        property.Subscribe(v => { if (row.value is { } t) t.text = caption(v); }).AddTo(_buttonBindings);
        row.down?.OnClickAsObservable().Subscribe(_ => property.Value = step(property.Value, -1)).AddTo(_buttonBindings);
        row.up?.OnClickAsObservable().Subscribe(_ => property.Value = step(property.Value, 1)).AddTo(_buttonBindings);
    }

    /// <summary>
    /// A volume under the sound switch of the settings menu: with the sound off it reads "Off", and
    /// its first key press turns the sound back on at the volume it had.
    /// </summary>
    private void BindVolume(SettingStepper row, ReactiveProperty<float> volume, ReactiveProperty<bool> soundOn)
    {
        void Show() { if (row.value is { } t) t.text = soundOn.Value ? Percent(volume.Value) : OffCaption; }
        void Press(int direction)
        {
            // With the sound off and the volume at 0.7, pressing down only changes the caption
            // from "Off" to "70%"; the next press gives 0.6.
            if (!soundOn.Value) soundOn.Value = true;
            else volume.Value = DesktopSettings.Step(volume.Value, direction, DesktopSettings.VolumeStep, 0f, 1f);
        }
        volume.Subscribe(_ => Show()).AddTo(_buttonBindings);
        // The switch can change while this volume does not, for example from the other volume row,
        // so it needs its own redraw.
        soundOn.Subscribe(_ => Show()).AddTo(_buttonBindings);
        row.down?.OnClickAsObservable().Subscribe(_ => Press(-1)).AddTo(_buttonBindings);
        row.up?.OnClickAsObservable().Subscribe(_ => Press(1)).AddTo(_buttonBindings);
    }

    private void BindSwitch(Button? button, Text? text, ReactiveProperty<bool> property, string onCaption, string offCaption)
    {
        property.Subscribe(on => { if (text is not null) text.text = on ? onCaption : offCaption; }).AddTo(_buttonBindings);
        // Reads the property at the click, so a mode changed elsewhere, as by F11, is toggled from
        // its present state.
        button?.OnClickAsObservable().Subscribe(_ => property.Value = !property.Value).AddTo(_buttonBindings);
    }

    public static string Percent(float share) =>
        MathF.Round(share * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Unlimited is stored as 0, which would otherwise read as a limit of "0".
    /// </summary>
    public static string FrameLimitCaption(int fps) =>
        fps == DesktopSettings.Unlimited ? UnlimitedCaption : fps.ToString(CultureInfo.InvariantCulture);
}
