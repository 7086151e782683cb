/*
 * Tests the component that sums up a level's money and the session's length as analytics events.
 * The game data and the current level are registered before the component is added, and the tests
 * then change those values as the game would. Money is reported when a level with a new number is
 * built, or at shutdown, which also reports the session length.
 */
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using ReportNames = ReamRunner.Services.Analytics.DevToDevHelper.ReportEventNames;

namespace ReamRunner.Tests.Services.Analytics;

public sealed class SessionAnalyticsTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly CData _data = new();
    private readonly CGame _game = new();
    private readonly InMemoryAnalyticsSink _events = new();

    public SessionAnalyticsTests()
    {
        DevToDevHelperTests.ResetAnalytics();
        EventAnalytics.Initialize(_events);
        // Set before the component exists, so the 100 is the opening balance and not money earned.
        _data.Money.Value = 100;
        App.Common.Register(_data);
        App.Common.Register(_game);
        new GameObject(nameof(SessionAnalytics)).AddComponent<SessionAnalytics>();
        _t.AdvanceFrames();
    }

    public void Dispose()
    {
        _t.Dispose();
        DevToDevHelperTests.ResetAnalytics();
    }

    /// <summary>
    /// Makes a new Level object each time, so assigning it counts as a change even when the level
    /// number stays the same.
    /// </summary>
    private void BuildLevel() => _game.CurrentLevel.Value = new GameObject("Level").AddComponent<Level>();

    /// <summary>
    /// The casts unbox, so a value stored as anything but an int throws here.
    /// </summary>
    private List<(int Level, int Earned, int Spent, int Balance)> Money() =>
        _events.Events.Where(e => e.Name == ReportNames.MONEY)
            .Select(e => ((int)e["level"]!, (int)e["earned"]!, (int)e["spent"]!, (int)e["balance"]!)).ToList();

    [Fact]
    public void A_levels_money_goes_out_once_when_the_next_level_is_built_with_its_reward_counted_for_it()
    {
        for (int coin = 0; coin < 3; coin++) _data.Money.Value += 1;
        _data.Money.Value -= 50; // an upgrade in the lobby
        BuildLevel(); // a restart: the same level, nothing to report yet
        Assert.Empty(Money());

        // The next level: the number moves first, then the won reward is paid, then the level is built.
        _data.CurrentLevelNumber.Value = 1;
        _data.Money.Value += 20;
        BuildLevel();
        // Earned is 3 coins plus the reward of 20, and the balance is 100 + 3 - 50 + 20 = 73.
        // Level number 0 is reported as 1, although the number had moved on before the reward was
        // paid.
        Assert.Equal([(1, 23, 50, 73)], Money());

        // A level in which no money changed hands reports nothing.
        _data.CurrentLevelNumber.Value = 2;
        BuildLevel();
        Assert.Single(Money());
    }

    [Fact]
    public void Quitting_reports_the_current_levels_money_then_the_sessions_length()
    {
        _data.Money.Value -= 30;
        _t.AdvanceSeconds(2);

        _t.World.Shutdown();

        Assert.Equal([(1, 0, 30, 70)], Money());
        // The last event must be the session's end, which places the money report before it.
        var end = _events.Events[^1];
        Assert.Equal(ReportNames.SESSION_END, end.Name);
        Assert.InRange((double)end["seconds"]!, 2.0, 2.1);
    }
}
