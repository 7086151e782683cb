/*
 * Tests the static analytics calls the game makes, from the operation to the event that reaches a
 * sink and the optional console echo. The constructor clears the static state, fixes the clock and
 * gives the event and progression services an in-memory sink each, so a test can read what either
 * one received. The services and the echo switch are static, so they are reset before and after
 * each test. Levels are counted from 0 by callers: events report them plus one, while progression
 * reports them unchanged.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Time.Testing;
using ReamRunner.Services.Analytics;
using static ReamRunner.Services.Analytics.DevToDevHelper;

namespace ReamRunner.Tests.Services.Analytics;

public class DevToDevHelperTests : IDisposable
{
    /// <summary>
    /// The fixed clock value that the recorded events must carry as their time.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2024, 6, 11, 12, 30, 0, TimeSpan.Zero);

    private readonly GameTestWorld _t = new();
    private readonly InMemoryAnalyticsSink _events = new();
    private readonly InMemoryAnalyticsSink _progression = new();
    private readonly LogCapture _log;

    public DevToDevHelperTests()
    {
        // The reset has to come first, because it also removes the sinks that are set below. The
        // log capture starts last, so it holds only what the test itself causes.
        ResetAnalytics();
        AnalyticsLog.Clock = new FakeTimeProvider(Now);
        EventAnalytics.Initialize(_events);
        ProgressionAnalytics.Initialize(_progression);
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        ResetAnalytics();
        _t.Dispose();
    }

    /// <summary>
    /// Shared with the other analytics test classes. It leaves both services without a sink, so
    /// events are dropped until Initialize is called again, and it turns the console echo off.
    /// </summary>
    internal static void ResetAnalytics()
    {
        EventAnalytics.ResetForTests();
        ProgressionAnalytics.ResetForTests();
        AnalyticsLog.ResetForTests();
        Track.LogToConsole = false;
    }


    // Operation, event name, "level" parameter (null: none), console text. Level-taking operations get level 6.
    public static TheoryData<string, string, int?, string> Operations => new()
    {
        { nameof(Track.LevelStart), "LEVEL_START", 7, "D2D: Level start" },
        { nameof(Track.FailMass), "FAIL_MASS", 7, "D2D: Level failed" },
        { nameof(Track.BuySkin), "BUY_SKIN", 7, "D2D: Buy skin" },
        { nameof(Track.UpgradeSpeed), "UPGRADE_SPEED", 7, "D2D: Upgrade speed" },
        { nameof(Track.UpgradeMass), "UPGRADE_MASS", 7, "D2D: Upgrade mass" },
        { nameof(Track.AdSpeed), "AD_SPEED", null, "D2D: Ad speed" },
        { nameof(Track.AdMass), "AD_MASS", null, "D2D: Ad mass" },
        { nameof(Track.Interstitial), "INTESTITIAL_OK", null, "D2D: Interstitial" },
        { nameof(Track.AdX3), "AD_X3", null, "D2D: Ad x3" },
        { nameof(Track.AdShop), "AD_SHOP", null, "D2D: Ad shop" },
        { nameof(Track.AdSkin), "AD_SKIN", null, "D2D: Ad skin" },
        { nameof(Track.AdSkipLevel), "SKIP_LEVEL", null, "D2D: Ad skip level" },
        { nameof(Track.AdRevive), "AD_REVIE", null, "D2D: Ad revive" },
        { nameof(Track.PlayerLevel), EventAnalytics.LevelUpEvent, 7, "D2D: Player level" },
    };

    /// <summary>
    /// Finds the operation by name and passes 6 if it takes one parameter, otherwise nothing. This
    /// is why the table expects 7 for operations that take a level. A name without a public static
    /// method fails here on the null.
    /// </summary>
    private static void Invoke(string operation)
    {
        var method = typeof(Track).GetMethod(operation, BindingFlags.Public | BindingFlags.Static)!;
        method.Invoke(null, method.GetParameters().Length == 1 ? [6] : []);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_event_with_the_level_plus_one_and_echoes_only_when_asked(
        string operation, string eventName, int? level, string consoleText)
    {
        // Called once with the echo off and once with it on: both calls must send the event, but
        // only the second may write to the console. Hence two events and one log line, which is
        // written at Error level.
        Invoke(operation);
        Track.LogToConsole = true;
        Invoke(operation);

        Assert.Equal(2, _events.Events.Count);
        foreach (var e in _events.Events)
        {
            Assert.Equal(EventAnalytics.Source, e.Source);
            Assert.Equal(eventName, e.Name);
            Assert.Equal(Now, e.Time);
            if (level is { } l) Assert.Equal([new KeyValuePair<string, object>("level", l)], e.Parameters);
            else Assert.Empty(e.Parameters);
        }
        Assert.Equal([(LogType.Error, consoleText)], _log);
        Assert.Empty(_progression.Events);
    }

    [Fact]
    public void A_barrier_is_reported_under_its_upper_cased_tag_and_echoed_with_the_tag_unchanged()
    {
        Track.LogToConsole = true;
        var culture = CultureInfo.CurrentCulture;
        // Turkish casing would turn "i" into a dotted capital and split the event in two.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            // The event name is upper-cased without regard to the culture, and the level is
            // shifted as elsewhere: 4 becomes 5 and 0 becomes 1.
            Track.Barrier("movingSaw", 4);
            Track.Barrier("spike", 0);
        }
        finally
        {
            // Restored in finally so that a throwing call does not leave Turkish casing on for
            // later code.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(["MOVINGSAW", "SPIKE"], _events.Events.Select(e => e.Name));
        Assert.Equal([5, 1], _events.Events.Select(e => e["level"]));
        Assert.Equal([(LogType.Error, "D2D: movingSaw"), (LogType.Error, "D2D: spike")], _log);
    }

    [Fact]
    public void The_first_level_is_level_0_for_progression_and_level_1_for_events()
    {
        // The same level 0 goes to both services: progression writes "level 0" and the event
        // carries 1. The 12 stays "level 12", so the difference is not special to the first level.
        ProgressionAnalytics.Level(ProgressionStatus.Start, 0);
        Track.LevelStart(0);
        ProgressionAnalytics.Level(ProgressionStatus.Complete, 0);
        ProgressionAnalytics.Level(ProgressionStatus.Fail, 12);

        Assert.Equal(["start", "complete", "fail"], _progression.Events.Select(e => e.Name));
        Assert.Equal(["level 0", "level 0", "level 12"], _progression.Events.Select(e => e["progression"]));
        Assert.All(_progression.Events, e => Assert.Equal(ProgressionAnalytics.Source, e.Source));
        Assert.Equal(1, Assert.Single(_events.Events)["level"]);
    }

    [Fact]
    public void Reports_before_start_up_are_dropped_without_failing_the_caller()
    {
        // Undoes the constructor's Initialize calls. The echo is switched on after it, since the
        // reset switches it off.
        ResetAnalytics();
        Track.LogToConsole = true;

        Track.LevelStart(0);
        // A null tag must not throw either; it is echoed as an empty text after "D2D: ".
        Track.Barrier(null!, 0);
        ProgressionAnalytics.Level(ProgressionStatus.Start, 0);

        // Early reports are lost, not queued: once the sinks are set, only the AD_X3 sent
        // afterwards arrives, though the echo worked for all three operations.
        EventAnalytics.Initialize(_events);
        ProgressionAnalytics.Initialize(_progression);
        Track.AdX3();

        Assert.Equal(["AD_X3"], _events.Events.Select(e => e.Name));
        Assert.Empty(_progression.Events);
        Assert.Equal(["D2D: Level start", "D2D: ", "D2D: Ad x3"], _log.Select(l => l.Text));
    }

    /// <summary>
    /// Throws on every write, to show that the exception stops inside the analytics code.
    /// </summary>
    private sealed class BrokenSink : IAnalyticsSink
    {
        public void Write(AnalyticsEvent analyticsEvent) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_failing_sink_is_logged_once_and_never_reaches_the_caller()
    {
        // Replaces the in-memory sink from the constructor. Both calls below fail, yet only one
        // error may be logged; the echo is off, so nothing else adds to the log.
        EventAnalytics.Initialize(new BrokenSink());

        Track.LevelStart(0);
        Track.AdX3();

        var error = Assert.Single(_log);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("disk gone", error.Text);
    }

    [Fact]
    public void Every_event_name_constant_is_spelled_as_its_own_name()
    {
        // IsLiteral keeps only the const fields. The sorted list below has to be extended whenever
        // a constant is added, and the ordinal order keeps it the same in any culture.
        var constants = typeof(EventNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

        Assert.All(constants, c => Assert.Equal(c.Key, c.Value));
        Assert.Equal(
            ["AD_MASS", "AD_REVIE", "AD_SHOP", "AD_SKIN", "AD_SPEED", "AD_X3", "BUY_SKIN", "FAIL_MASS",
             "INTESTITIAL_OK", "LEVEL_START", "SKIP_LEVEL", "UPGRADE_MASS", "UPGRADE_SPEED"],
            constants.Keys.Order(StringComparer.Ordinal));
    }
}
