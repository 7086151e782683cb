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

    // One click-sound subscription per button, hidden ones too, made before the window first shows and
    // kept: a showing only switches on the buttons then active, so it subscribes nothing.
    private readonly Dictionary<Button, SoundButton> _soundButtons = new();
    private readonly List<Button> _everyButton = new();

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
        MuteSoundButtons();
    }

    protected override void Start()
    {
        base.Start();
        SubscribeSoundButtons();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _soundBinding.End();
        MuteSoundButtons();
    }

    protected Task BindSoundButtons()
    {
        var period = _soundBinding.Begin();
        _buttons.Clear();
        MuteSoundButtons();
        GameObject.GetComponentsInChildren(_buttons, includeInactive: false);
        // Present, it is taken at once: awaiting the container makes an awaiter (and a Debug build a routine object) each time.
        if (App.Common.Resolve<CSound>() is not { } sound) return BindWhenSoundArrives(period);
        Bind(sound);
        return Task.CompletedTask;
    }

    private async Task BindWhenSoundArrives(EnablePeriod.Ticket period)
    {
        var sound = await App.Common.ResolveAsync<CSound>();
        // Hidden, shown again or destroyed while waiting: that later bind (or none) is the one that counts.
        if (!period.IsCurrent || IsDestroyed) return;
        Bind(sound);
    }

    private void Bind(CSound sound)
    {
        _sound = sound;
        // Buttons added since the window started.
        SubscribeSoundButtons();
        foreach (var button in _buttons)
            if (_soundButtons.TryGetValue(button, out var binding)) binding.Sound = sound;
    }

    /// <summary>Buttons whose click sound plays now.</summary>
    internal int LiveSoundButtons
    {
        get
        {
            int live = 0;
            foreach (var pair in _soundButtons) if (pair.Value.Sound is not null) live++;
            return live;
        }
    }

    private void SubscribeSoundButtons()
    {
        _everyButton.Clear();
        GameObject.GetComponentsInChildren(_everyButton, includeInactive: true);
        foreach (var button in _everyButton)
        {
            if (_soundButtons.ContainsKey(button)) continue;
            var binding = new SoundButton();
            _soundButtons.Add(button, binding);
            button.OnClickAsObservable()
                .Subscribe(binding, static (_, b) => b.Sound?.PlaySound.Execute(SoundType.ButtonClick))
                .AddTo(_soundButtonsDisposables);
        }
        // Room for every button, so listing the active ones at a showing never grows the list.
        _buttons.EnsureCapacity(_everyButton.Count);
    }

    private void MuteSoundButtons()
    {
        // The pairs, not Values: the value collection is an object made on first use.
        foreach (var pair in _soundButtons) pair.Value.Sound = null;
    }

    /// <summary>A button's click sound: it plays while the window shows with the button active.</summary>
    private sealed class SoundButton
    {
        public CSound? Sound;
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
