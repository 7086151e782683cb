using System.Numerics;

namespace ReamRunner.Engine.UI;

public enum ScaleMode
{
    /// <summary>One fixed factor, whatever the window.</summary>
    ConstantPixelSize = 0,
    /// <summary>Fits the reference resolution into the window.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>Chooses the scale factor of the canvas on the same object.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float MinUserScale = 0.5f;
    /// <summary>
    /// The window's limiting side always holds exactly the reference's units at a factor of one, so
    /// a larger factor squeezes every layout on that side: the screens leave room for a tenth more, no further.
    /// </summary>
    public const float MaxUserScale = 1.1f;

    private static float s_userScale = 1f;

    /// <summary>
    /// The player's interface scale, multiplying every scaler's factor (a canvas with a fixed
    /// factor too). Kept within <see cref="MinUserScale"/>..<see cref="MaxUserScale"/>.
    /// </summary>
    public static float UserScale
    {
        get => s_userScale;
        set => s_userScale = float.IsFinite(value) ? Math.Clamp(value, MinUserScale, MaxUserScale) : 1f;
    }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(ReferenceWidth, ReferenceHeight);

    /// <summary>The factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>
    /// Scaling with the screen takes min(width / reference width, height / reference height):
    /// the whole portrait reference layout always fits the window and never overflows it; on a
    /// wider (or taller) window the canvas gains units on that axis, which elements anchored to
    /// the edges spread into.
    /// </summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight) => BaseScaleFactor(screenWidth, screenHeight) * s_userScale;

    private float BaseScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
    }
}
