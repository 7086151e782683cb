using ReamRunner.Engine.UI;

namespace ReamRunner.Gameplay.Input;

/// <summary>
/// Publishes the pointer events an interface element receives as streams. The event object is
/// the toolkit's shared one: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventsTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly Subject<PointerEventData> _down = new();
    private readonly Subject<PointerEventData> _up = new();
    private readonly Subject<PointerEventData> _beginDrag = new();
    private readonly Subject<PointerEventData> _drag = new();
    private readonly Subject<PointerEventData> _endDrag = new();

    public Observable<PointerEventData> OnPointerDownAsObservable() => _down;
    public Observable<PointerEventData> OnPointerUpAsObservable() => _up;
    public Observable<PointerEventData> OnBeginDragAsObservable() => _beginDrag;
    public Observable<PointerEventData> OnDragAsObservable() => _drag;
    public Observable<PointerEventData> OnEndDragAsObservable() => _endDrag;

    public void OnPointerDown(PointerEventData eventData) => _down.OnNext(eventData);
    public void OnPointerUp(PointerEventData eventData) => _up.OnNext(eventData);
    public void OnBeginDrag(PointerEventData eventData) => _beginDrag.OnNext(eventData);
    public void OnDrag(PointerEventData eventData) => _drag.OnNext(eventData);
    public void OnEndDrag(PointerEventData eventData) => _endDrag.OnNext(eventData);

    /// <summary>The trigger on the element's object, added the first time it is asked for.</summary>
    public static PointerEventsTrigger On(Component element) =>
        element.GetComponent<PointerEventsTrigger>() ?? element.GameObject.AddComponent<PointerEventsTrigger>();

    protected override void OnDestroy()
    {
        _down.Dispose();
        _up.Dispose();
        _beginDrag.Dispose();
        _drag.Dispose();
        _endDrag.Dispose();
    }
}
