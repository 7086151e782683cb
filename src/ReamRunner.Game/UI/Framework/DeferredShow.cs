using ReamRunner.Framework;

namespace ReamRunner.UI.Framework;

/// <summary>
/// Shows a window once its dependencies have resolved, and only for the showing that asked:
/// a hide, or a newer showing, in the meantime drops the pending one.
/// </summary>
public sealed class DeferredShow
{
    private readonly EnablePeriod _showing = new();

    /// <summary>The window's dependencies; replaced each time its zone loads.</summary>
    public Task Ready { get; set; } = Task.CompletedTask;

    public void Request(Action show)
    {
        var showing = _showing.Begin();
        // Ready already: shown now, without a waiting routine (which a Debug build makes an object).
        if (Ready.IsCompletedSuccessfully) show();
        else Run(showing, show).Forget();
    }

    public void Cancel() => _showing.End();

    private async Task Run(EnablePeriod.Ticket showing, Action show)
    {
        await Ready;
        if (showing.IsCurrent) show();
    }
}
