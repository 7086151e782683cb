using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Services.Sound;

namespace ReamRunner.UI.Framework;

/// <summary>
/// Base of the game's windows: every button that is active when the window shows plays the click
/// sound, and the window's pop-up effect (if it has one) runs. Overrides of the show and hide
/// hooks call the base.
/// </summary>
public abstract class UIWindowX : UIBaseX
{
    internal readonly List<Button> _buttons = new();
    internal CSound? _sound;
    internal readonly CompositeDisposable _soundButtonsDisposables = new();
    internal UIWindowPopupFx? _popupFx;

    // Each bind starts a period and each hide ends it, so a bind still waiting for CSound knows it is stale.
    private readonly EnablePeriod _soundBinding = new();

    public IReadOnlyList<Button> Buttons => _buttons;
    public UIWindowPopupFx? PopupFx => _popupFx;

    protected override void Awake()
    {
        base.Awake();
        _popupFx = GetComponent<UIWindowPopupFx>();
    }

    protected override void OnShowBegin()
    {
        BindSoundButtons().Forget();
        _popupFx?.StartFx();
    }

    protected override void OnHideBegin()
    {
        _soundBinding.End();
        _soundButtonsDisposables.Clear();
    }

    protected async Task BindSoundButtons()
    {
        var period = _soundBinding.Begin();
        _buttons.Clear();
        _soundButtonsDisposables.Clear();
        _buttons.AddRange(GameObject.GetComponentsInChildren<Button>(includeInactive: false));
        var sound = await App.Common.ResolveAsync<CSound>();
        // Hidden, shown again or destroyed while waiting: that later bind (or none) is the one that counts.
        if (!period.IsCurrent || IsDestroyed) return;
        _sound = sound;
        foreach (var button in _buttons)
        {
            button.OnClickAsObservable()
                .Subscribe(sound, static (_, s) => s.PlaySound.Execute(SoundType.ButtonClick))
                .AddTo(_soundButtonsDisposables);
        }
    }
}

/// <summary>A game window whose contract is a <see cref="WindowContract{T}"/>: found, cached and bound here.</summary>
public abstract class UIWindowX<TContract> : UIWindowX where TContract : WindowContract<TContract>, new()
{
    protected TContract? contract;

    public TContract OwnContract => contract ??= Contract<TContract>.Get(GameObject);

    public override Contract GetContract() => OwnContract;

    /// <summary>Binds open, hide and close; overrides that bind more call the base first.</summary>
    protected override void OnZoneLoaded()
    {
        var c = OwnContract;
        BindWindowCommands(c.Open, c.Hide, c.Close);
    }
}
