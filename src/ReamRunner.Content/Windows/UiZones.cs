using ReamRunner.UI.Framework;

namespace ReamRunner.Content.Windows;

/// <summary>The zone assets shared by the scene's window manager and the window templates.</summary>
public static class UiZones
{
    /// <summary>The one zone of the game: every screen belongs to it.</summary>
    public static readonly UIZoneX Main = new("Main");
}
