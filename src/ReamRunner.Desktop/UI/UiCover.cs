using ReamRunner.Engine.UI;

namespace ReamRunner.Desktop.UI;

/// <summary>What an opaque full-screen picture hides: everything drawn before it.</summary>
public static class UiCover
{
    /// <summary>
    /// Index in <paramref name="order"/> of the last graphic that paints every pixel of a
    /// <paramref name="width"/> by <paramref name="height"/> screen opaquely (a solid image, not
    /// faded, cut or masked); 0 when there is none. Nothing before it needs drawing.
    /// </summary>
    public static int FirstVisible(ReadOnlySpan<Graphic> order, float width, float height)
    {
        for (int i = order.Length - 1; i > 0; i--)
            if (order[i] is Image image && PaintsEverything(image, width, height)) return i;
        return 0;
    }

    private static bool PaintsEverything(Image image, float width, float height)
    {
        if (!image.IsActiveAndEnabled || image.sprite is not null || image.color.A < 1f || image.IsRadialFill) return false;
        if (image.GetFillFraction() != new RectF(0, 0, 1, 1)) return false;
        var r = image.GetDrawRect();
        if (r.X > 0f || r.Y > 0f || r.XMax < width || r.YMax < height) return false;
        var go = image.GameObject;
        if (go.GetComponent<Mask>() is { showMaskGraphic: false, IsActiveAndEnabled: true }) return false;
        if (image.GetDrawColor(CanvasGroup.Evaluate(go).Alpha).A < 1f) return false;
        return Mask.TryGetClipRect(go, out var clip, out bool clipped) && (!clipped || (clip.X <= 0f && clip.Y <= 0f && clip.XMax >= width && clip.YMax >= height));
    }
}
