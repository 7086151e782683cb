using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Framework;

/// <summary>Fits its panel to the part of the screen the device leaves free (notches, rounded corners).</summary>
public sealed class SafeArea : Component
{
    public const string NoRectTransformMessage = "Cannot apply safe area - no RectTransform found on ";

    public RectTransform? panel;
    public RectF safeAreaRect;

    protected override void Awake()
    {
        panel = Transform as RectTransform;
        if (panel is null)
        {
            Debug.LogError(NoRectTransformMessage + GameObject.Name);
            Destroy(GameObject);
            return;
        }
        ApplySafeArea(Screen.SafeArea, Screen.Width, Screen.Height);
    }

    private void ApplySafeArea(RectF area, int screenWidth, int screenHeight)
    {
        safeAreaRect = area;
        // No screen yet: anchors would be NaN.
        if (screenWidth <= 0 || screenHeight <= 0) return;
        panel!.anchorMin = new Vector2(area.X / screenWidth, area.Y / screenHeight);
        panel.anchorMax = new Vector2((area.X + area.Width) / screenWidth, (area.Y + area.Height) / screenHeight);
    }
}
