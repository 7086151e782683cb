namespace ReamRunner.UI.Framework;

/// <summary>
/// Shows a window once its dependencies have resolved, and only for the showing that asked:
/// a hide, or a newer showing, in the meantime drops the pending one.
/// </summary>
public sealed class DeferredShow
{
    private int _period;

    /// <summary>The window's dependencies; replaced each time its zone loads.</summary>
    public Task Ready { get; set; } = Task.CompletedTask;

    public void Request(Action show) => Run(++_period, show).Forget();

    public void Cancel() => _period++;

    private async Task Run(int period, Action show)
    {
        await Ready;
        if (period == _period) show();
    }
}
