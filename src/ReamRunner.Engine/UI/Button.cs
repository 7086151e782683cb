using R3;

namespace ReamRunner.Engine.UI;

/// <summary>
/// A button: a click is a press and a release on the same button; the pointer-down stream fires at
/// the press itself. Neither fires while the button or a canvas group above it is not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly Subject<Unit> _onClick = new();
    private readonly Subject<Unit> _onPointerDown = new();

    public Observable<Unit> onClick => _onClick;

    public Observable<Unit> OnClickAsObservable() => _onClick;

    public Observable<Unit> onPointerDown => _onPointerDown;

    public Observable<Unit> OnPointerDownAsObservable() => _onPointerDown;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable()) _onPointerDown.OnNext(Unit.Default);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) _onClick.OnNext(Unit.Default);
    }

    protected internal override void OnDestroy()
    {
        _onClick.Dispose();
        _onPointerDown.Dispose();
    }
}
