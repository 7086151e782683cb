namespace ReamRunner.Engine.UI;

/// <summary>Base of the interface components: they live on objects made by <see cref="UIFactory"/>.</summary>
public abstract class UIBehaviour : Component
{
    public RectTransform rectTransform =>
        Transform as RectTransform
        ?? throw new InvalidOperationException($"'{GameObject.Name}' has no RectTransform: create interface objects with UIFactory.");

    internal UIEventSystem Events => GameObject.World.UiEvents;
}
