using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Collection;

/// <summary>
/// Keeps <see cref="target"/> a gap below <see cref="above"/>, both hanging from the top of the same
/// parent, so it follows when the upper one changes height.
/// </summary>
public sealed class StackBelow : Component
{
    public RectTransform? target;
    public RectTransform? above;
    public float gap;

    protected override void LateUpdate()
    {
        if (target is null || above is null) return;
        float bottom = above.anchoredPosition.Y + above.sizeDelta.Y * (1f - above.pivot.Y);
        float y = bottom + gap + target.sizeDelta.Y * target.pivot.Y;
        if (target.anchoredPosition.Y != y) target.anchoredPosition = target.anchoredPosition with { Y = y };
    }
}
