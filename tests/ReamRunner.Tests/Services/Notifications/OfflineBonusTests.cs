/*
 * Checks the bonus that OfflineBonusX pays for time away, in its float and double variants, and
 * the clock it measures with. Start registers a component whose clock reads _uptimeMs, so a test
 * may set the uptime before or after it. A bonus arrives through the callback passed to the
 * command, and the tests read it right after Execute.
 */
using ReamRunner.Services.Notifications;

namespace ReamRunner.Tests.Services.Notifications;

public class OfflineBonusTests : IDisposable
{
    private const float Day = 24f * 3600f;

    private readonly GameTestWorld _t = new();
    /// <summary>
    /// The component's clock reads this field at each call, so a change takes effect without a new
    /// Start.
    /// </summary>
    private long _uptimeMs;

    public void Dispose() => _t.Dispose();

    private COfflineBonusX Start(Action<OfflineBonusConfig>? tune = null)
    {
        var config = new OfflineBonusConfig();
        tune?.Invoke(config);
        new GameObject("OfflineBonusX").AddComponent<OfflineBonusX>(o =>
        {
            o._config = config;
            o._millisecondsSinceBoot = () => _uptimeMs;
        });
        return Modules.All.Resolve<COfflineBonusX>()!;
    }

    // last play, now, multiplier, capped (null: no cap), bonus
    public static TheoryData<float, float, float, float?, float> Cases => new()
    {
        { 100f, 400f, 1f, null, 0f },              // exactly the threshold earns nothing
        { 100f, 1100f, 0.5f, null, 500f },
        { 100f, 100f + 10 * Day, 1f, null, 3 * Day }, // ten days count as three
        { 100f, 1100f, 0.1207f, 50f, 50f },         // 120.7 capped at 50
        { 100f, 1100f, 0.1207f, null, 120f },       // 120.7 rounded down
        { 100f, 1100f, -2f, null, 0f },             // a negative multiplier gives nothing
        { 0f, 5000f, 1f, null, 0f },                // no last-play time
        { -5f, 5000f, 1f, null, 0f },
        { 5000f, 100f, 1f, null, 0f },              // a time from before a reboot
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bonus_follows_the_absence_the_multiplier_and_the_caps(float lastPlay, float now, float multiplier, float? cap, float expected)
    {
        // A null cap switches the limit off, so the 0 stored as the amount is not applied.
        var bonus = Start(c =>
        {
            c.limitMaxBonusAmount = cap is not null;
            c.maxBonusAmount = cap ?? 0f;
        });
        // Cases give seconds and the clock counts milliseconds: 1100 becomes 1 100 000. With a
        // last play at 100 that is 1000 s away, and a multiplier of 0.5 pays 500.
        _uptimeMs = (long)Math.Round(now * 1000.0);

        // Both start as null, so a callback that is not invoked fails the test even where the
        // expected bonus is 0.
        float? single = null;
        double? dbl = null;
        bonus.GenerateBonus.Execute((lastPlay, multiplier, b => single = b));
        bonus.GenerateBonusDouble.Execute((lastPlay, multiplier, b => dbl = b));

        Assert.Equal(expected, single);
        Assert.Equal(expected, dbl!.Value, 0);
    }

    [Theory]
    [InlineData(1_499, 1f)]
    [InlineData(1_500, 2f)]    // ties go to the even second
    [InlineData(2_500, 2f)]
    [InlineData(2_501, 3f)]
    [InlineData(0, 0f)]
    public void Current_time_is_the_uptime_in_whole_seconds(long uptimeMs, float seconds)
    {
        var bonus = Start();
        _uptimeMs = uptimeMs;
        Assert.Equal(seconds, bonus.GetCurrentTime());
    }

    [Fact]
    public void The_double_variant_computes_beyond_the_range_of_a_float()
    {
        var bonus = Start();
        // 1100 s of uptime less the 100 s of last play is 1000 s, times 1e300 is 1e303, far above
        // the largest float of about 3.4e38. The tolerance of 1e290 only absorbs the rounding of
        // doubles that size.
        _uptimeMs = 1_100_000;
        double? result = null;
        bonus.GenerateBonusDouble.Execute((100f, 1e300, b => result = b));
        Assert.Equal(1e303, result!.Value, 1e290);
    }

    [Fact]
    public void The_device_clock_is_the_system_uptime_by_default()
    {
        // Built directly, without a component to supply a test clock.
        var contract = new COfflineBonusX();
        float expected = (float)Math.Round(Environment.TickCount64 / 1000.0, MidpointRounding.ToEven);
        // The two uptimes are read one after the other and may fall on either side of a rounding
        // step, hence one second of leeway.
        Assert.InRange(contract.GetCurrentTime(), expected - 1f, expected + 1f);
    }
}
