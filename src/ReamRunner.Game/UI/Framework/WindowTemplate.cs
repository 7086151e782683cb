namespace ReamRunner.UI.Framework;

/// <summary>
/// A reference to a window template that also knows the window class it builds, so one window
/// can name another (skip-until) without making a copy of it.
/// </summary>
public sealed class WindowTemplate
{
    public WindowTemplate(Prefab prefab, Type windowType)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(windowType);
        if (!typeof(UIBaseX).IsAssignableFrom(windowType))
            throw new ArgumentException($"{windowType.Name} is not a window.", nameof(windowType));
        Prefab = prefab;
        WindowType = windowType;
    }

    public Prefab Prefab { get; }
    public Type WindowType { get; }
    public string Name => Prefab.Name;

    public override string ToString() => Name;
}
