/*
 * Keeps an on/off state and mirrors it in the alpha of a check graphic. Clicks and code both go
 * through isOn, which updates the graphic before notifying subscribers; SetIsOnWithoutNotify skips
 * the notification.
 */
using R3;

namespace ReamRunner.Engine.UI;

/// <summary>An on/off switch: a click flips it; its <see cref="graphic"/> (the check mark) shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private readonly Subject<bool> _onValueChanged = new();
    private bool _isOn;
    private Graphic? _graphic;

    public bool isOn
    {
        get => _isOn;
        set
        {
            // Setting the current value notifies nobody, so a subscriber that writes the same
            // value back cannot loop.
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            _onValueChanged.OnNext(value);
        }
    }

    /// <summary>Fires with the new value on every change.</summary>
    public Observable<bool> onValueChanged => _onValueChanged;

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            if (_graphic == value) return;
            // The outgoing graphic is at alpha 0 if the toggle is off; without this it would stay
            // hidden.
            _graphic?.CrossFadeAlpha(1f);
            _graphic = value;
            ShowGraphic();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) isOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    /// <summary>
    /// Disposing the subject also completes its remaining subscribers.
    /// </summary>
    protected internal override void OnDestroy() => _onValueChanged.Dispose();

    private void ShowGraphic() => _graphic?.CrossFadeAlpha(_isOn ? 1f : 0f);
}
