/*
 * Each enable starts a period, waits for the game data and subscribes the text to the money value;
 * disabling ends both, so the next enable binds afresh.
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
    private readonly EnablePeriod _enabled = new();

    protected override void OnEnable() => BindAsync(_enabled.Begin()).Forget();

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
    }

    private async Task BindAsync(EnablePeriod.Ticket period)
    {
        var data = await App.Common.ResolveAsync<CData>();
        // Disabled during the wait: subscribing now would add a binding after OnDisable had
        // already cleared them.
        if (!period.IsCurrent) return;
        // The label travels as state, so the static lambda captures nothing.
        data.Money.Subscribe(this, static (money, l) =>
        {
            if (l.amount is not null) l.amount.text = NumberText.Of(money);
        }).AddTo(_lifetimeDisposables);
    }
}
