using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Lobby;

/// <summary>
/// Keeps a row centred on its parent unless that would bring its left edge nearer than
/// <see cref="left"/> to the parent's left side (the settings drop-down's column); then it moves
/// right just enough. A large interface scale narrows the canvas until the centred row would
/// pass under the open menu.
/// </summary>
public sealed class ClearOfLeftColumn : Component
{
    public float left;

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform row || Transform.Parent is not RectTransform parent) return;
        float x = MathF.Max(0f, left + row.sizeDelta.X * 0.5f - parent.rect.Width * 0.5f);
        if (row.anchoredPosition.X != x) row.anchoredPosition = row.anchoredPosition with { X = x };
    }
}
