/*
 * Enabling resolves the player data asynchronously and subscribes the text to its money; disabling
 * clears that subscription and outdates a bind still waiting.
 */
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Data;

namespace ReamRunner.UI.Collection;

/// <summary>Shows the player's money while enabled (the collection screen covers the top panel's).</summary>
public sealed class MoneyLabel : Component
{
    public Text? amount;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private int _enablePeriod;

    protected override void OnEnable() => BindAsync(++_enablePeriod).Forget();

    protected override void OnDisable()
    {
        _enablePeriod++;
        _lifetimeDisposables.Clear();
    }

    private async Task BindAsync(int period)
    {
        var data = await App.Common.ResolveAsync<CData>();
        // A disable during the await has raised the counter, so subscribing now would leave a
        // disabled label bound, or a re-enabled one bound twice.
        if (period != _enablePeriod) return;
        data.Money.Subscribe(this, static (money, l) =>
        {
            if (l.amount is not null) l.amount.text = NumberText.Of(money);
        }).AddTo(_lifetimeDisposables);
    }
}
