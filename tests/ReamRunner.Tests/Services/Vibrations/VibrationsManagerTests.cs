/*
 * Exercises VibrationsManager through its CVibrationsManager contract, with the haptics replaced
 * by a recorder that turns each call into text. Start builds the manager and returns it with the
 * contract. PlayVibration is subject to the switch, the CanVibrate gate, the config lookup and a
 * minimum spacing in game time, while PlayVibrate heeds only the switch and device support. Logged
 * and played are checked separately, because a request can be accepted without a pulse. The last
 * test covers VibrationHelper, which must send no request at all.
 */
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Tests.Services.Vibrations;

public class VibrationsManagerTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly RecordingHaptics _haptics = new();
    private readonly LogCapture _log;

    public VibrationsManagerTests()
    {
        // Comes after the world's reset, which turns the switch on; the capture hears messages
        // even with it off.
        Debug.LogEnabled = false;
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }


    /// <summary>
    /// Both kinds of call go into one list, so a single comparison covers order, count and absence.
    /// The recorder notes a pulse even when IsSupported is false, which shows whether the manager
    /// asked first.
    /// </summary>
    private sealed class RecordingHaptics : IHaptics
    {
        public readonly List<string> Played = new();
        public bool IsSupported { get; set; } = true;
        public void Vibrate() => Played.Add("default");
        public void AndroidVibrate(long milliseconds, int amplitude) => Played.Add($"{milliseconds} ms @ {amplitude}");
    }

    /// <summary>
    /// Shared by all tests, so none may change it. Ids 0 and 2 differ in type yet are expected to
    /// play the same 10 ms pulse; ids such as 7 and 42 are left out to serve as unknown.
    /// </summary>
    private static readonly VibrationsConfig Config = new()
    {
        Vibrations =
        [
            new() { id = 0, description = "sheet", type = 0 },
            new() { id = 1, description = "finish", type = 1 },
            new() { id = 2, description = "death", type = 2 },
            new() { id = 3, description = "barrier", type = 1 },
        ],
    };

    private (VibrationsManager Manager, CVibrationsManager Contract) Start(bool enableLog = false)
    {
        var manager = new GameObject("vibrations").AddComponent<VibrationsManager>(m =>
        {
            m._config = Config;
            m._enableLog = enableLog;
            m._haptics = _haptics;
        });
        // Game time starts at 0, which no request is "more than 11 ms after".
        _t.AdvanceFrames(1);
        return (manager, Modules.All.Resolve<CVibrationsManager>()!);
    }

    [Fact]
    public void Enabling_switches_vibration_on_and_registers_the_module()
    {
        // A contract no manager has touched has the switch off and the gate open, so the true
        // switch below comes from enabling the manager.
        var fresh = new CVibrationsManager();
        Assert.False(fresh.VibrationsEnabled.Value);
        Assert.True(fresh.CanVibrate.Value);

        var (manager, contract) = Start();

        Assert.Same(manager.Get<CVibrationsManager>(), contract);
        Assert.True(contract.VibrationsEnabled.Value);
        Assert.True(contract.CanVibrate.Value);
    }

    [Fact]
    public void A_configured_id_plays_the_short_pulse_and_logs_when_asked()
    {
        var (_, contract) = Start(enableLog: true);

        contract.PlayVibration.Execute(2);

        Assert.Equal(["10 ms @ 20"], _haptics.Played);
        Assert.Equal([(LogType.Log, "Played #id = 2# vibration clip.")], _log);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(false, true, 42)]  // unknown id: not even the warning
    [InlineData(true, false, 0)]
    [InlineData(true, false, 42)]
    [InlineData(false, false, 42)]
    public void A_closed_gate_or_switch_plays_and_logs_nothing(bool canVibrate, bool enabled, int id)
    {
        // Logging is on, so an empty log means the request was turned away rather than carried out
        // quietly.
        var (_, contract) = Start(enableLog: true);
        contract.CanVibrate.Value = canVibrate;
        contract.VibrationsEnabled.Value = enabled;

        contract.PlayVibration.Execute(id);
        contract.PlayVibration.Execute(id);

        Assert.Empty(_haptics.Played);
        Assert.Empty(_log);
    }

    [Fact]
    public void Requests_within_the_spacing_play_once_and_the_next_frame_plays_again()
    {
        var (_, contract) = Start(enableLog: true);

        contract.PlayVibration.Execute(0);
        // Same frame, so 0 ms have passed. The id differs from the first, which shows that the
        // spacing is shared by all ids and not kept for each.
        contract.PlayVibration.Execute(3);
        Assert.Single(_haptics.Played);
        // Every accepted request is logged, also the one that played nothing.
        Assert.Equal(["Played #id = 0# vibration clip.", "Played #id = 3# vibration clip."], _log.Select(l => l.Text));

        _t.AdvanceFrames(1);  // 16.7 ms later
        contract.PlayVibration.Execute(0);
        Assert.Equal(2, _haptics.Played.Count);
    }

    [Fact]
    public void While_time_stands_still_at_most_one_pulse_plays()
    {
        var (_, contract) = Start();
        // Frames still advance but game time does not. The first request passes thanks to the
        // frame run in Start; after it the elapsed time stays 0, below the 11 ms spacing.
        Time.TimeScale = 0f;

        for (int frame = 0; frame < 5; frame++)
        {
            contract.PlayVibration.Execute(1);
            _t.AdvanceFrames(1);
        }
        Assert.Single(_haptics.Played);

        Time.TimeScale = 1f;
        // One frame at normal speed adds about 16.7 ms, enough to pass the spacing.
        _t.AdvanceFrames(1);
        contract.PlayVibration.Execute(1);
        Assert.Equal(2, _haptics.Played.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_id_warns_whatever_the_log_switch_and_plays_nothing(bool enableLog)
    {
        var (_, contract) = Start(enableLog);

        contract.PlayVibration.Execute(7);

        Assert.Empty(_haptics.Played);
        // The warning is the whole log: an unknown id is not accepted, so no "Played" line follows
        // even with logging on.
        Assert.Equal([(LogType.Warning, "There is no config data for #id = 7# vibration.")], _log);
    }

    [Fact]
    public void Default_vibration_ignores_the_gate_and_the_spacing_but_not_the_switch()
    {
        var (_, contract) = Start(enableLog: true);
        contract.CanVibrate.Value = false;

        contract.PlayVibrate.Execute(Unit.Default);
        // Sent in the same frame with the gate closed, so a second entry proves that neither the
        // gate nor the spacing applies.
        contract.PlayVibrate.Execute(Unit.Default);
        Assert.Equal(["default", "default"], _haptics.Played);
        Assert.Equal(["Played \"vibrate\" clip.", "Played \"vibrate\" clip."], _log.Select(l => l.Text));

        contract.VibrationsEnabled.Value = false;
        contract.PlayVibrate.Execute(Unit.Default);
        Assert.Equal(2, _haptics.Played.Count);
    }

    [Fact]
    public void Default_vibration_does_nothing_on_a_device_without_haptics()
    {
        _haptics.IsSupported = false;
        var (_, contract) = Start(enableLog: true);

        contract.PlayVibrate.Execute(Unit.Default);
        contract.PlayVibration.Execute(0);  // the pulse does not ask

        // Only the pulse is listed; the default vibration checked IsSupported and was skipped.
        Assert.Equal(["10 ms @ 20"], _haptics.Played);
    }

    [Fact]
    public void Disabling_stops_playing_but_keeps_the_registration_and_the_flags_and_enabling_again_works()
    {
        var (manager, contract) = Start();
        // Set away from its initial true, so that a contract reset on disabling would be noticed.
        contract.CanVibrate.Value = false;

        manager.Enabled = false;
        Assert.Same(contract, Modules.All.Resolve<CVibrationsManager>());
        Assert.True(contract.VibrationsEnabled.Value);
        Assert.False(contract.CanVibrate.Value);
        // Reopened so that only the disabled manager can be what stops the request.
        contract.CanVibrate.Value = true;
        contract.PlayVibration.Execute(0);
        Assert.Empty(_haptics.Played);

        manager.Enabled = true;
        // No frame is advanced first, so enabling has to bind at once, and the request ignored
        // above must not have counted towards the spacing.
        contract.PlayVibration.Execute(0);
        Assert.Single(_haptics.Played);
        Assert.DoesNotContain(_log, l => l.Type is LogType.Exception or LogType.Error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(99)]
    public void PlayVibra_changes_nothing(int id)
    {
        var (_, contract) = Start(enableLog: true);
        int requests = 0;
        // A second subscriber next to the manager: it counts requests directly, so one that the
        // manager turned away would be seen too.
        using var watch = contract.PlayVibration.Subscribe(_ => requests++);

        VibrationHelper.PlayVibra(id, contract);
        // A null contract must be accepted without throwing.
        VibrationHelper.PlayVibra(id, null);

        Assert.Equal(0, requests);
        Assert.Empty(_haptics.Played);
        Assert.Empty(_log);
        Assert.True(contract.VibrationsEnabled.Value);
        Assert.True(contract.CanVibrate.Value);
    }
}
