using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Collection;

/// <summary>
/// Lays its active children out in rows of <see cref="columns"/> cells, left to right and top down,
/// and takes the height the rows need (its width stays as set).
/// </summary>
public sealed class TileGrid : Component
{
    public int columns = 3;
    public Vector2 cellSize = new(300f, 300f);
    public Vector2 spacing = new(40f, 40f);

    public void Layout()
    {
        if (Transform is not RectTransform rect) return;
        int cols = Math.Max(1, columns);
        float rowWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        int index = 0;
        var children = rect.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform cell || !cell.GameObject.ActiveSelf) continue;
            int row = index / cols, col = index % cols;
            cell.anchorMin = cell.anchorMax = new Vector2(0.5f, 0f);
            cell.pivot = new Vector2(0.5f);
            cell.sizeDelta = cellSize;
            cell.anchoredPosition = new Vector2(
                -rowWidth * 0.5f + cellSize.X * 0.5f + col * (cellSize.X + spacing.X),
                cellSize.Y * 0.5f + row * (cellSize.Y + spacing.Y));
            index++;
        }
        int rows = (index + cols - 1) / cols;
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, rows == 0 ? 0f : rows * cellSize.Y + (rows - 1) * spacing.Y);
    }
}
