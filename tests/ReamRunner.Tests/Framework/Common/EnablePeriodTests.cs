using ReamRunner.Game.Data;
using ReamRunner.UI.Collection;

namespace ReamRunner.Tests.Framework.Common;

public class EnablePeriodTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_ticket_is_spent_by_the_next_disable_or_enable_and_only_the_latest_stays_current()
    {
        var period = new EnablePeriod();
        Assert.False(default(EnablePeriod.Ticket).IsCurrent);

        var first = period.Begin();
        var seen = period.Current;
        Assert.True(first.IsCurrent);
        Assert.True(seen.IsCurrent);

        period.End();
        Assert.False(first.IsCurrent);
        Assert.False(seen.IsCurrent);

        var second = period.Begin();
        Assert.True(second.IsCurrent);
        Assert.False(first.IsCurrent);
        var third = period.Begin();
        Assert.False(second.IsCurrent);
        Assert.True(third.IsCurrent);
    }

    // A component whose start-up waits for the progress: a routine left waiting across a disable
    // must not bind when the progress arrives, or the label would follow the money while it is off.
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "7")]
    public void A_routine_left_waiting_across_a_disable_does_not_bind(bool enabledAgain, string shown)
    {
        var text = new GameObject("Amount").AddComponent<Text>();
        var label = new GameObject("Money").AddComponent<MoneyLabel>(l => l.amount = text);
        label.Enabled = false;
        if (enabledAgain) label.Enabled = true;

        var data = Contract<CData>.Get(new GameObject("Data"));
        App.Common.Register(data);
        _t.AdvanceFrames(1);
        data.Money.Value = 7;
        Assert.Equal(shown, text.text);

        // Off again: whichever routine bound, its subscription ends with the enable.
        label.Enabled = false;
        data.Money.Value = 9;
        Assert.Equal(shown, text.text);
    }
}
