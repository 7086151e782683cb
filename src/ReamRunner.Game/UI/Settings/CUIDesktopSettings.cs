using ReamRunner.UI.Framework;

namespace ReamRunner.UI.Settings;

/// <summary>The desktop settings window.</summary>
public sealed class CUIDesktopSettings : WindowContract<CUIDesktopSettings> { }
