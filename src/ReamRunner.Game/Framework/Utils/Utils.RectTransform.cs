using RectTransform = ReamRunner.Engine.UI.RectTransform;

namespace ReamRunner.Framework;

public static partial class Utils
{
    public static partial class UI
    {
        /// <summary>
        /// The anchored position for <paramref name="to"/> that puts its pivot on the screen position of
        /// <paramref name="from"/>'s pivot, whatever canvases and scales lie between them.
        /// </summary>
        public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
        {
            var offsetPixels = from.ScreenPosition - to.ScreenPosition;
            // Anchored positions are in the parent's units; a layout root sits in its own scaled units.
            var pixelsPerUnit = to.Parent is RectTransform parent
                ? parent.ScreenScale
                : to.ScreenScale / new Vector2(to.LocalScale.X, to.LocalScale.Y);
            return to.anchoredPosition + offsetPixels / pixelsPerUnit;
        }
    }
}
