/*
 * Places the active children edge to edge in LateUpdate, but only when their number differs from
 * that of the last layout.
 */
using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Collection;

/// <summary>Keeps its active children side by side, the row centred, each at its own width.</summary>
public sealed class CentredRow : Component
{
    /// <summary>
    /// No count can equal -1, so the first LateUpdate lays the row out.
    /// </summary>
    private int _laidCount = -1;

    protected override void LateUpdate()
    {
        var children = Transform.Children;
        int active = 0;
        for (int i = 0; i < children.Count; i++) if (children[i].GameObject.ActiveSelf) active++;
        if (active == _laidCount) return;
        _laidCount = active;

        float width = 0f;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform r && r.GameObject.ActiveSelf) width += r.sizeDelta.X;
        // Widths of 100 and 60 start the row at -80, putting the left edges at -80 and 20.
        float x = -width * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform r || !r.GameObject.ActiveSelf) continue;
            r.anchorMin = r.anchorMax = new Vector2(0.5f);
            r.pivot = new Vector2(0f, 0.5f);
            r.anchoredPosition = new Vector2(x, 0f);
            x += r.sizeDelta.X;
        }
    }
}
