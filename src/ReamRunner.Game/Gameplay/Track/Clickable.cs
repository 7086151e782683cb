using ReamRunner.Engine.UI;

namespace ReamRunner.Gameplay.Track;

/// <summary>Offered to scene designers: a pointer click on the object executes <see cref="OnClick"/>.</summary>
public class Clickable : Component, IPointerClickHandler
{
    public ReactiveCommand OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => OnClick.Execute(Unit.Default);

    protected override void OnDestroy() => OnClick.Dispose();
}
