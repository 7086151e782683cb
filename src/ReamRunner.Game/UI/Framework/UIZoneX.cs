namespace ReamRunner.UI.Framework;

/// <summary>
/// A group of windows that are enabled together. Authored once and shared by the manager and the
/// window templates that belong to it; <see cref="Windows"/> is rebuilt by the manager on every enable.
/// </summary>
public sealed class UIZoneX
{
    public UIZoneX(string name) => Name = name;

    public string Name { get; }

    /// <summary>The windows of the zone, in load order; none while the manager is disabled.</summary>
    public List<UIBaseX>? Windows;

    public override string ToString() => Name;
}
