/*
 * Runs tweens in a TestWorld and compares positions, rotations and callback logs with values
 * worked out by hand. A typical test makes an object with Thing, starts a tween on it, advances
 * the world by frames or seconds and then checks the result. xUnit builds a new instance of the
 * class for each test case, so each has its own world, which Dispose tears down. The tests on
 * allocation and on chained replays call the runner's Tick directly with fixed steps, so that
 * tween work alone is measured or compared.
 */
using System.Diagnostics;
using ReamRunner.Engine.Tweening;
using Xunit.Abstractions;

namespace ReamRunner.Tests.Engine.Tweening;

public class TweenTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly ITestOutputHelper _output;

    public TweenTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _t.Dispose();

    private static Transform Thing(Vector3 position = default)
    {
        var go = new GameObject("thing");
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    /// <summary>
    /// The angle of the turn from a to b is twice the arc cosine of their dot product. q and -q are
    /// the same rotation, hence the Abs, which keeps the result within 0 to 180 degrees: a turn of
    /// 270 reads as 90. The clamp stops a dot product rounded just above 1 from giving NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_start_to_end_and_the_tween_lands_exactly_on_its_value(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));

        var t = Thing(new Vector3(1, 1, 1));
        var target = new Vector3(0.3f, 7.1f, -2.9f);
        t.DOMove(target, 0.5f).SetEase(ease);
        // Fifteen frames are 0.25 s at 60 frames per second, half of the tween, so the eased
        // fraction is Evaluate(ease, 0.5).
        _t.AdvanceFrames(15);
        var expectedMid = Vector3.Lerp(Vector3.One, target, EaseCurves.Evaluate(ease, 0.5f));
        Assert.True(Vector3.Distance(expectedMid, t.Position) < 1e-3f, $"{ease} midway at {t.Position}, expected {expectedMid}");
        _t.AdvanceFrames(15);
        // Compared without a tolerance: the last frame has to write the target itself, as an
        // interpolated value could be off by a rounding error.
        Assert.Equal(target, t.Position);
    }

    /// <summary>
    /// The values follow from the usual formulas. InOutQuad at 0.25 is 2 · 0.25² = 0.125, and
    /// OutBounce at 1/2.75 is where its first arc touches the end, 7.5625 / 2.75² = 1. The final
    /// argument of Assert.Equal is the number of decimal places compared.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots past the end
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // pulls back before the start
    public void Ease_curves_take_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Fact]
    public void The_default_ease_is_out_quad_and_a_world_can_change_it()
    {
        var t = Thing();
        t.DOMoveX(1f, 1f);
        _t.AdvanceSeconds(0.5);
        // OutQuad at half time is 1 - 0.5² = 0.75. A linear tween would stand at 0.5, so this one
        // reading tells the two eases apart.
        Assert.Equal(0.75f, t.Position.X, 3);

        DOTween.DefaultEase = Ease.Linear;
        var u = Thing();
        u.DOMoveX(1f, 1f);
        _t.AdvanceSeconds(0.5);
        Assert.Equal(0.5f, u.Position.X, 3);
    }

    [Fact]
    public void A_delayed_tween_waits_and_takes_its_start_value_when_the_delay_ends()
    {
        var t = Thing(new Vector3(0, 0, 0));
        t.DOLocalMoveX(5f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _t.AdvanceSeconds(0.25);
        Assert.Equal(0f, t.LocalPosition.X);

        t.LocalPosition = new Vector3(2, 0, 0); // moved during the delay: the tween starts from here
        _t.AdvanceSeconds(0.75);                // 0.5 s into the play
        // Half way from 2 to 5 is 3.5. A start value taken when the tween was created would give
        // 2.5 here.
        Assert.Equal(3.5f, t.LocalPosition.X, 2);
        _t.AdvanceSeconds(0.5);
        Assert.Equal(5f, t.LocalPosition.X);
    }

    // A linear tween of x from 0 to 1 over 1 s.
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5, 0.5f, true)]
    [InlineData(LoopType.Restart, 3, 3.0, 1f, false)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 0.75f, true)]
    [InlineData(LoopType.Yoyo, 2, 2.0, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 3.0, 1f, false)]
    [InlineData(LoopType.Incremental, 3, 2.5, 2.5f, true)]
    [InlineData(LoopType.Incremental, 3, 3.0, 3f, false)]
    [InlineData(LoopType.Restart, -1, 10.25, 0.25f, true)]
    [InlineData(LoopType.Yoyo, -1, 11.25, 0.75f, true)]
    public void Loops_restart_go_back_or_carry_on(LoopType type, int loops, double seconds, float expected, bool stillRunning)
    {
        var t = Thing();
        int stepsCompleted = 0, completed = 0;
        var tween = t.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => stepsCompleted++).OnComplete(() => completed++);

        _t.AdvanceSeconds(seconds);

        // Yoyo at 11.25 s has eleven legs behind it and is a quarter into a backward one, so x is
        // 0.75. Incremental at 2.5 s has added 1 for each of two finished loops and is half way
        // through the third, so x is 2.5. A finished Yoyo rests at 0 after an even number of loops
        // and at 1 after an odd number.
        Assert.Equal(expected, t.Position.X, 2);
        Assert.Equal(stillRunning, tween.IsActive());
        Assert.Equal(stillRunning ? 0 : 1, completed);
        // One loop lasts 1 s, so the whole seconds are the finished loops; the cast drops the
        // fraction, as in 10 for 10.25 s. The last loop counts as a step too, in addition to
        // OnComplete.
        Assert.Equal((int)seconds, stepsCompleted);
    }

    [Fact]
    public void Relative_rotations_turn_about_the_objects_own_axes_and_loop_a_full_turn()
    {
        var wheel = Thing();
        wheel.LocalEulerAngles = new Vector3(0, 90, 0); // its right axis now points along world -z
        var start = wheel.LocalRotation;
        wheel.DOLocalRotate(new Vector3(360, 0, 0), 2f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1);

        _t.AdvanceSeconds(1.0);
        Assert.Equal(180f, AngleBetween(start, wheel.LocalRotation), 0);
        // Half a turn about the object's own right axis points up downwards and leaves right at
        // -z. The same turn about the world x axis would have flipped right to +z, so the next
        // check tells the two apart.
        Assert.True(Vector3.Distance(-Vector3.UnitY, wheel.Up) < 1e-3f, $"up {wheel.Up}");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, wheel.Right) < 1e-3f, "turning about its own right axis keeps that axis");

        _t.AdvanceSeconds(1.5);
        // After 2.5 s the wheel has made one full loop and a quarter of the next, which is 90
        // degrees from the start.
        Assert.Equal(90f, AngleBetween(start, wheel.LocalRotation), 0);

        var sheet = Thing();
        // A relative turn and a relative move run on the same transform at once, and neither may
        // disturb the other. The -54 degrees show up as 54 because AngleBetween has no sign.
        sheet.DORotate(new Vector3(-54, 0, 0), 0.05f).SetRelative();
        sheet.DOMove(new Vector3(0, 1, 0), 0.05f).SetRelative();
        _t.AdvanceSeconds(0.05);
        Assert.Equal(new Vector3(0, 1, 0), sheet.Position);
        Assert.Equal(54f, AngleBetween(Quaternion.Identity, sheet.Rotation), 1);
    }

    [Fact]
    public void Absolute_rotations_take_the_short_way_or_go_beyond_360_through_the_angles()
    {
        var a = Thing();
        a.DOLocalRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);          // -90 is shorter
        var b = Thing();
        b.DOLocalRotate(new Vector3(0, 270, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        _t.AdvanceSeconds(0.5);
        // Half way, a has turned -45 degrees about y and faces (-1, 0, 1), while b has turned +135
        // degrees and faces (1, 0, -1): opposite directions at the same moment.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, 0, 1)), a.Forward) < 1e-3f, $"a {a.Forward}");
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, -1)), b.Forward) < 1e-3f, $"b {b.Forward}");
        _t.AdvanceSeconds(0.5);
        // Both end in the same orientation, since -90 and 270 degrees differ by a full turn.
        Assert.Equal(0f, AngleBetween(a.LocalRotation, b.LocalRotation), 1);
    }

    [Fact]
    public void A_zero_time_scale_stops_scaled_tweens_but_not_unscaled_ones()
    {
        var scaled = Thing();
        var unscaled = Thing();
        scaled.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        var fade = unscaled.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // Set after both tweens were created, so the scale has to be applied while they run, not
        // when they start.
        Time.TimeScale = 0f;

        _t.AdvanceSeconds(1.0);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);
        Assert.False(fade.IsActive());

        Time.TimeScale = 2f;
        _t.AdvanceSeconds(0.25);
        // 0.25 s at double speed is 0.5 s of tween time. The second spent at scale 0 added
        // nothing, otherwise x would be further on.
        Assert.Equal(0.5f, scaled.Position.X, 2);
    }

    [Fact]
    public void Callbacks_run_update_then_complete_then_kill_in_creation_order_and_a_chained_tween_starts_next_frame()
    {
        var log = new List<string>();
        var a = Thing();
        var b = Thing();
        Tweener? next = null;
        // The update callback logs just when x is exactly 1, which shows that the final value is
        // written before OnUpdate runs for the last time.
        a.DOMoveX(1f, 0.1f)
            .OnUpdate(() => { if (a.Position.X == 1f) log.Add("a update at end"); })
            .OnComplete(() =>
            {
                log.Add($"a complete at {a.Position.X}");
                // Starts a tween from inside the callback, while the runner is in the middle of
                // its tick. The new tween must not move in that same tick.
                next = a.DOMoveX(2f, 0.1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a2 complete"));
            })
            .OnKill(() => log.Add("a kill"));
        b.DOMoveX(1f, 0.1f).OnComplete(() => log.Add("b complete"));

        _t.AdvanceSeconds(0.1);
        // The callbacks of a, its kill included, are finished before those of b begin. OnKill also
        // runs after a normal end, not just after a call to Kill.
        Assert.Equal(["a update at end", "a complete at 1", "a kill", "b complete"], log);
        Assert.Equal(1f, a.Position.X); // the chained tween has not moved yet

        _t.AdvanceFrames(3);
        // Three of the six frames in 0.1 s bring the chained tween half way from 1 to 2, so it
        // neither gained a frame nor lost one by starting late.
        Assert.Equal(1.5f, a.Position.X, 2);
        _t.AdvanceFrames(3);
        Assert.Equal("a2 complete", log[^1]);
        Assert.False(next.IsActive());
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var log = new List<string>();
        var t = Thing();
        var move = t.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("move complete")).OnKill(() => log.Add("move kill"));
        var grow = t.DOScale(2f, 1f).OnComplete(() => log.Add("grow complete"));
        var other = Thing();
        var spin = other.DOLocalRotate(new Vector3(0, 90, 0), 1f).OnComplete(() => log.Add("spin complete"));
        _t.AdvanceSeconds(0.5);

        move.Kill();
        // A plain Kill runs OnKill but not OnComplete, and x stays where the last frame left it.
        Assert.Equal(["move kill"], log);
        Assert.Equal(0.5f, t.Position.X, 2);
        Assert.False(move.IsActive());

        spin.Kill(complete: true);
        Assert.Equal(["move kill", "spin complete"], log);
        Assert.Equal(90f, AngleBetween(Quaternion.Identity, other.LocalRotation), 1);

        // The count returned covers tweens that were still alive. The move on t was killed above
        // and is not counted again.
        Assert.Equal(1, DOTween.Kill(t, complete: true)); // only grow is left on t
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(["move kill", "spin complete", "grow complete"], log);

        Tween? none = null;
        // Calling these on a null reference works because they are extension methods that accept
        // null, so a caller can kill a tween it may never have started.
        none.Kill();
        Assert.False(none.IsActive());
        _t.AdvanceSeconds(1);
        // A further second passes to show that killed tweens write nothing more and that the
        // runner has let go of them.
        Assert.Equal(0.5f, t.Position.X, 2);
        Assert.Equal(0, _t.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_paused_tween_holds_and_plays_on_from_where_it_was()
    {
        var t = Thing();
        var move = t.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        _t.AdvanceSeconds(0.25);
        move.Pause();
        _t.AdvanceSeconds(1);
        // The second spent paused does not count towards the tween: 0.25 s before it and 0.5 s
        // after it give 0.75 at the end.
        Assert.Equal(0.25f, t.Position.X, 2);
        Assert.False(move.IsPlaying());
        move.Play();
        _t.AdvanceSeconds(0.5);
        Assert.Equal(0.75f, t.Position.X, 2);
    }

    [Fact]
    public void Destroying_the_target_stops_its_tweens_silently()
    {
        var log = new List<string>();
        var t = Thing();
        var move = t.DOMove(Vector3.One, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        var counter = new GameObject("counter").AddComponent<Probe>();
        float value = 0f;
        // This tween works through a getter and a setter and has no object of its own. SetTarget
        // ties it to the component, and that tie is what stops it when the component's object is
        // destroyed.
        DOTween.To(() => value, v => value = v, 10f, 1f).SetTarget(counter).OnComplete(() => log.Add("value complete"));
        _t.AdvanceSeconds(0.25);

        EngineObject.Destroy(t.GameObject);
        EngineObject.Destroy(counter.GameObject);
        _t.AdvanceFrames(1);
        // Read after one more frame, so the destruction has taken effect before the value is taken
        // as frozen. The 1.5 s that follow are longer than the tween, so a surviving one would
        // have completed and logged.
        float frozen = value;
        _t.AdvanceSeconds(1.5);

        Assert.Empty(log);
        Assert.Equal(frozen, value);
        Assert.False(move.IsActive());
        Assert.Equal(0, _t.World.Tweens.ActiveCount);
    }

    private sealed class Probe : Component { }

    [Fact]
    public void A_hundred_running_tweens_tick_without_allocating()
    {
        float value = 0f;
        // Four tweens a round for 25 rounds make the 100. They differ in target, ease, loop type
        // and clock, and all loop without end, so none drops out during the measurement.
        for (int i = 0; i < 25; i++)
        {
            Thing().DOMove(new Vector3(i, 1, 2), 0.7f).SetLoops(-1, LoopType.Yoyo);
            Thing().DOScale(2f, 0.9f).SetEase(Ease.OutBack).SetLoops(-1);
            Thing().DOLocalRotate(new Vector3(360, 0, 0), 2f).SetRelative().SetLoops(-1, LoopType.Incremental);
            DOTween.To(() => value, v => value = v, 1f, 0.5f).SetUpdate(unscaled: true).SetLoops(-1).OnUpdate(() => { });
        }
        var runner = _t.World.Tweens;
        // Warm-up: 200 ticks are about 3.3 s, longer than the longest loop of 2 s. Each tween has
        // therefore wrapped at least once, and first-time costs such as JIT compilation fall
        // outside the measurement.
        for (int i = 0; i < 200; i++) runner.Tick(1f / 60f, 1f / 60f);

        const int ticks = 2000;
        var clock = new Stopwatch();
        long allocated;
        using (NoCollection.Hold())
        {
            // The counter covers the current thread, so allocations by tests on other threads do
            // not disturb it. Nothing but ticks and the started stopwatch may come between the two
            // readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            for (int i = 0; i < ticks; i++) runner.Tick(1f / 60f, 1f / 60f);
            clock.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Written after the second reading, because building these strings allocates.
        _output.WriteLine($"tween tick, {runner.ActiveCount} tweens: {clock.Elapsed.TotalMicroseconds / ticks:F2} us/tick");
        _output.WriteLine($"tween tick allocation: {allocated} bytes over {ticks} ticks");
        Assert.Equal(100, runner.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_ended_tween_replays_from_the_current_value_with_its_callbacks_and_not_while_it_runs()
    {
        var t = Thing();
        int completed = 0, killed = 0;
        var move = t.DOMove(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        // Replaying is refused while the tween still runs; the caller learns this from the false
        // result, not from an exception.
        Assert.False(move.TryReplay(new Vector3(9, 0, 0)));

        _t.AdvanceSeconds(0.6);
        Assert.Equal((1, 1), (completed, killed));
        t.Position = new Vector3(4, 2, 0);

        Assert.True(move.TryReplay(new Vector3(4, 2, 8)));
        _t.AdvanceSeconds(0.25);
        // The replay starts from (4, 2, 0), where the object was put after the first run. Had it
        // gone back to the first start at the origin, x would be about 2 here.
        Assert.Equal((4f, 2f), (t.Position.X, t.Position.Y));
        Assert.InRange(t.Position.Z, 3.5f, 4.5f); // half way, from where it was when replayed
        _t.AdvanceSeconds(0.35);
        Assert.Equal(new Vector3(4, 2, 8), t.Position);
        // The callbacks set before the first run stay attached and fire once more for the replay.
        Assert.Equal((2, 2), (completed, killed));
        Assert.Equal(0, _t.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_replayed_from_its_own_completion_starts_at_the_next_tick_like_a_new_one_and_is_not_killed()
    {
        var replayed = Thing();
        var made = Thing();
        var runner = _t.World.Tweens;
        int legs = 0, kills = 0;
        Tweener? loop = null;
        // The lambda needs the variable it is assigned to, so loop is declared first. The first
        // two completions replay it towards 2 and then 3; the third finds legs at 3 and lets the
        // tween end.
        loop = replayed.DOMove(Vector3.One, 0.1f).SetEase(Ease.Linear).OnKill(() => kills++)
            .OnComplete(() => { if (++legs < 3) loop.TryReplay(Vector3.One * (legs + 1)); });
        Tweener? chain = null;
        int madeLegs = 0;
        // The counterpart: the same three legs, each made as a new tween from the completion of
        // the one before.
        void Next() { if (++madeLegs < 3) chain = made.DOMove(Vector3.One * (madeLegs + 1), 0.1f).SetEase(Ease.Linear).OnComplete(Next); }
        chain = made.DOMove(Vector3.One, 0.1f).SetEase(Ease.Linear).OnComplete(Next);

        // Both ways of chaining three legs move in step, tick for tick.
        for (int i = 0; i < 30; i++)
        {
            runner.Tick(1f / 30f, 1f / 30f);
            Assert.Equal(made.Position, replayed.Position);
        }
        Assert.Equal((3, 3), (legs, madeLegs));
        Assert.Equal(Vector3.One * 3, replayed.Position);
        // A tween replayed from its own OnComplete counts as alive again, so OnKill is skipped for
        // the first two legs and runs once, after the last.
        Assert.Equal(1, kills);
    }

    [Theory]
    // first length, replayed length (s): the replay ends after its own length, not the first one's
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.25f, 0.75f)]
    public void A_replay_over_a_new_length_and_a_float_replay_run_to_their_new_end_in_that_time(float first, float again)
    {
        var t = Thing();
        float value = 0f;
        var scale = t.DOScale(Vector3.One * 2, first).SetEase(Ease.Linear);
        var number = DOTween.To(() => value, v => value = v, 10f, first).SetEase(Ease.Linear);
        _t.AdvanceSeconds(first + 0.05);
        Assert.Equal((Vector3.One * 2, 10f), (t.LocalScale, value));

        Assert.True(scale.TryReplay(Vector3.One * 4, again));
        // Without a length the replay keeps the first one, so the two tweens now end at different
        // times.
        Assert.True(number.TryReplay(20f));
        Assert.False(number.TryReplay(30f)); // still running
        Assert.False(number.TryReplay(Vector3.One, again)); // not a vector tween
        _t.AdvanceSeconds(again / 2);
        // Half way from 2 to 4 is 3; the margin of 0.2 allows for the frames by which the replay
        // starts late or early.
        Assert.InRange(t.LocalScale.X, 2.8f, 3.2f);
        _t.AdvanceSeconds(again / 2 + 0.02);
        Assert.Equal(Vector3.One * 4, t.LocalScale);
        Assert.Equal(again, scale.Duration);
        // The float replay still needs its first length. With 0.5 and 0.25, 0.27 s have passed and
        // 0.3 s are added, which takes it past 0.5 s. When the new length is the longer one, the
        // difference is cut to 0 and it has already ended.
        _t.AdvanceSeconds(Math.Max(0f, first - again) + 0.05);
        Assert.Equal(20f, value);
    }

    [Fact]
    public void Replaying_a_tween_allocates_nothing()
    {
        var t = Thing();
        var move = t.DOLocalMove(Vector3.One, 0.1f);
        var turn = t.DOLocalRotate(new Vector3(0, 90, 0), 0.1f, RotateMode.LocalAxisAdd);
        var runner = _t.World.Tweens;
        // Ten ticks are about 0.17 s, more than the 0.1 s the tweens last. Both have ended before
        // the first replay, which would be refused otherwise, and the code paths have run once
        // before counting.
        for (int i = 0; i < 10; i++) runner.Tick(1f / 60f, 1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int leg = 0; leg < 50; leg++)
        {
            Assert.True(move.TryReplay(new Vector3(leg, 0, 0)));
            Assert.True(turn.TryReplay());
            for (int i = 0; i < 10; i++) runner.Tick(1f / 60f, 1f / 60f);
        }
        // Taken before the closing asserts so that their own allocations are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new Vector3(49, 0, 0), t.LocalPosition);
        Assert.Equal(0, allocated);
    }
}
