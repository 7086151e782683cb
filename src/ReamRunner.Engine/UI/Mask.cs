namespace ReamRunner.Engine.UI;

/// <summary>Clips everything under it to its own rectangle, for drawing and for touches.</summary>
public sealed class Mask : UIBehaviour
{
    /// <summary>Whether a graphic on the mask's own object is drawn (it still clips either way).</summary>
    public bool showMaskGraphic = true;

    /// <summary>
    /// The visible part of the screen for <paramref name="obj"/>: the intersection of the
    /// rectangles of the masks above it. False when it is clipped away entirely.
    /// </summary>
    public static bool TryGetClipRect(GameObject obj, out RectF clip, out bool clipped)
    {
        clip = default;
        clipped = false;
        float x0 = float.NegativeInfinity, y0 = float.NegativeInfinity, x1 = float.PositiveInfinity, y1 = float.PositiveInfinity;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t is not RectTransform rt) continue;
            var comps = t.GameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Mask m || !m.IsActiveAndEnabled) continue;
                var r = rt.ScreenRect;
                x0 = MathF.Max(x0, r.X); y0 = MathF.Max(y0, r.Y);
                x1 = MathF.Min(x1, r.XMax); y1 = MathF.Min(y1, r.YMax);
                clipped = true;
                break;
            }
        }
        if (!clipped) return true;
        if (x1 <= x0 || y1 <= y0) return false;
        clip = new RectF(x0, y0, x1 - x0, y1 - y0);
        return true;
    }
}
