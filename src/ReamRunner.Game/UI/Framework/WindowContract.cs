using ReamRunner.Framework;

namespace ReamRunner.UI.Framework;

/// <summary>Open, hide and close commands shared by most windows.</summary>
public abstract class WindowContract<T> : Contract<T>, IWindowContract where T : WindowContract<T>, new()
{
    public ReactiveCommand Open { get; } = new();
    public ReactiveCommand Hide { get; } = new();
    public ReactiveCommand Close { get; } = new();
    public ReactiveCommand CloseGuarantor => Close;
}
