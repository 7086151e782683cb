/*
 * Checks the helpers that tie waits, clicks and disposables to time and to lifetimes. Time is
 * driven by stepping the test world rather than by sleeping. For lifetimes, Flag counts its
 * disposals, which shows both that something was ended and that it was not ended twice.
 */
using ReamRunner.Tests.Framework.Contracts;

namespace ReamRunner.Tests.Framework.Common;

public class ReactiveHelpersTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Awaiting_a_time_span_resumes_once_that_much_game_time_has_passed()
    {
        bool resumed = false;
        async Task Routine()
        {
            await TimeSpan.FromSeconds(0.5);
            resumed = true;
        }

        var routine = Routine();
        // 0.45 s falls short of the half second and a further 0.1 s passes it, which leaves room
        // on both sides for steps of whole frames.
        _t.AdvanceSeconds(0.45);
        Assert.False(resumed);

        _t.AdvanceSeconds(0.1);
        Assert.True(resumed);
        Assert.True(routine.IsCompletedSuccessfully);
    }

    [Fact]
    public void Throttled_clicks_drop_every_click_within_half_a_second_of_real_time_after_a_passed_one()
    {
        var clicks = new Subject<Unit>();
        var passedAt = new List<long>();
        using var subscription = clicks.OnThrottledClickAsObservable().Subscribe(_ => passedAt.Add(Time.FrameCount));
        Time.TimeScale = 0f; // a paused game still takes clicks

        // One click per listed frame at 60 fps: 0 s, 0.2 s, 0.45 s, 0.55 s, 0.9 s, 1.1 s.
        long[] clickFrames = [1, 13, 28, 34, 55, 67];
        for (long frame = 1; frame <= 67; frame++)
        {
            _t.AdvanceFrames(1);
            if (clickFrames.Contains(frame)) clicks.OnNext(Unit.Default);
        }

        // Frame 1 passes and blocks 13 and 28. Frame 34 comes 33 frames, or 0.55 s, after it and
        // passes, then blocks 55, and 67 is again 33 frames later. A dropped click does not
        // restart the window: counted from 28, frame 34 would have been dropped too.
        Assert.Equal([1L, 34L, 67L], passedAt);
    }

    [Fact]
    public void Each_throttled_subscription_keeps_its_own_timing()
    {
        var clicks = new Subject<Unit>();
        var throttled = clicks.OnThrottledClickAsObservable();
        int first = 0, second = 0;
        using var a = throttled.Subscribe(_ => first++);
        clicks.OnNext(Unit.Default);
        using var b = throttled.Subscribe(_ => second++);
        // The first subscriber is still inside the window opened by the earlier click and drops
        // this one, while for the second it is the first click. A window shared through the
        // observable would leave the second at 0.
        clicks.OnNext(Unit.Default);

        Assert.Equal((1, 1), (first, second));
    }

    private sealed class Flag : IDisposable
    {
        public int Disposals;
        public void Dispose() => Disposals++;
    }

    [Fact]
    public void A_disposable_tied_to_a_contract_ends_when_its_scene_object_is_destroyed()
    {
        var active = new GameObject("active");
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var onActive = new Flag().AddTo(active.Get<CAlpha>());
        var alsoOnActive = new Flag().AddTo(active.Get<CAlpha>());
        // This object is inactive before anything is tied to it, so the end of the lifetime must
        // not depend on the object ever having been active.
        var onInactive = new Flag().AddTo(inactive.Get<CAlpha>());

        _t.AdvanceFrames(1);
        Assert.Equal(0, onActive.Disposals + alsoOnActive.Disposals + onInactive.Disposals);

        EngineObject.Destroy(active);
        EngineObject.Destroy(inactive);
        // Destroy takes effect when the next frame runs, so nothing has been disposed yet.
        Assert.Equal(0, onActive.Disposals);
        _t.AdvanceFrames(1);

        Assert.Equal((1, 1, 1), (onActive.Disposals, alsoOnActive.Disposals, onInactive.Disposals));
    }

    public static TheoryData<string, Func<Contract?>> TargetsWithoutSceneObject => new()
    {
        { "no contract", () => null },
        { "plain object target", () => Contract<CAlpha>.Get(new object()) },
        { "destroyed object", () =>
            {
                var go = new GameObject("gone");
                // Immediate destruction, so the object is already gone when the contract for it is
                // made.
                EngineObject.DestroyImmediate(go);
                return Contract<CAlpha>.Get(go);
            } },
    };

    [Theory]
    [MemberData(nameof(TargetsWithoutSceneObject))]
    public void A_disposable_without_a_live_scene_object_is_disposed_at_once(string _, Func<Contract?> contract)
    {
        var flag = new Flag();
        // The disposable is handed back even when it has been disposed on the spot, so a caller
        // can chain the call either way.
        Assert.Same(flag, flag.AddTo(contract()));
        Assert.Equal(1, flag.Disposals);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disposable_in_two_lifetimes_ends_with_the_first_and_the_long_one_lets_it_go(bool shorterEndsFirst)
    {
        var longLived = new CompositeDisposable();
        var player = new CompositeDisposable();
        // Shares only the long lifetime with the flag below. Its other lifetime is not ended here,
        // so it shows what must remain when the player's ends.
        var kept = new Flag().AddToBoth(longLived, new CompositeDisposable());
        var flag = new Flag().AddToBoth(longLived, player);

        if (shorterEndsFirst) player.Dispose();
        else longLived.Clear();

        Assert.Equal(1, flag.Disposals);
        // A long lifetime that outlives many players must not keep each one's ended subscriptions.
        Assert.Equal(shorterEndsFirst ? 1 : 0, longLived.Count);
        // Clearing the long lifetime ends this one as well; ending the player's leaves it as the
        // single entry counted above.
        Assert.Equal(shorterEndsFirst ? 0 : 1, kept.Disposals);

        // The other lifetime ending later does not end it a second time.
        player.Dispose();
        longLived.Dispose();
        Assert.Equal(1, flag.Disposals);
    }
}
