/*
 * Pins down when a system registers and removes infos and when its update hooks run, across
 * enabling, disabling and enabling again. Enabling is asynchronous: ShapeSystem waits on its Gate,
 * a TaskCompletionSource that a test completes, fails or leaves open to hold the system in the
 * middle of enabling. Events records the hooks as "enable", "+label", "-label" and "disable", so
 * most tests compare one ordered list. Until enabling completes, Initialized is false, no info is
 * registered and no update runs.
 */
using ReamRunner.Framework.Infos;

namespace ReamRunner.Tests.Framework.Infos;

public class SystemLifecycleTests : IDisposable
{
    private readonly InfosWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The gate is set in the configure callback, so it is in place when the system's first
    /// enabling reaches it.
    /// </summary>
    private ShapeSystem HeldSystem(TaskCompletionSource gate) => _w.AddSystem<ShapeSystem>(s => s.Gate = gate);

    [Fact]
    public void Infos_enabled_before_the_system_are_registered_during_its_enable()
    {
        InfosWorld.AddInfo<ShapeInfo>("a");
        InfosWorld.AddInfo<ShapeInfo>("b");
        var system = _w.AddSystem<ShapeSystem>();

        // Without a gate the enabling completes at once, so no frame has to pass before the infos
        // are registered, in list order.
        Assert.Equal(["enable", "+a", "+b"], system.Events);
        Assert.True(system.Initialized.CurrentValue);
        Assert.Equal(1, system.Creates);
    }

    [Fact]
    public void While_the_enabling_runs_nothing_is_registered_or_updated_and_afterwards_each_info_once()
    {
        var gate = new TaskCompletionSource();
        InfosWorld.AddInfo<ShapeInfo>("before");
        var system = HeldSystem(gate);
        InfosWorld.AddInfo<ShapeInfo>("during");
        _w.AdvanceFrames(3);

        Assert.Equal(["enable"], system.Events);
        Assert.False(system.Initialized.CurrentValue);
        Assert.Equal((0, 0), (system.Updates, system.FixedUpdates));

        // Completing the gate lets the enabling resume; the frame after it gives the continuation
        // time to run before the asserts.
        gate.SetResult();
        _w.AdvanceFrames(1);
        Assert.True(system.Initialized.CurrentValue);
        Assert.Equal(["enable", "+before", "+during"], system.Events);

        // Further frames must not register the same infos again.
        _w.AdvanceFrames(5);
        Assert.Equal(["enable", "+before", "+during"], system.Events);
        Assert.True(system.Updates > 0 && system.FixedUpdates > 0);
    }

    [Fact]
    public void Infos_disabled_before_the_enabling_finishes_are_never_registered_nor_removed()
    {
        var gate = new TaskCompletionSource();
        var before = InfosWorld.AddInfo<ShapeInfo>("before");
        var system = HeldSystem(gate);
        var during = InfosWorld.AddInfo<ShapeInfo>("during");
        InfosWorld.AddInfo<ShapeInfo>("kept");

        // Covers both ways an info can leave the list: through its inactive object and through its
        // own Enabled flag. Neither was registered, so no "-before" or "-during" may appear.
        before.GameObject.SetActive(false);
        during.Enabled = false;
        gate.SetResult();
        _w.AdvanceFrames(1);

        Assert.Equal(["enable", "+kept"], system.Events);
    }

    [Fact]
    public void An_inactive_info_is_handed_to_the_update_hooks_but_never_registered()
    {
        // Put in the list directly: the engine never enables a component on an inactive object.
        var early = new GameObject("early");
        early.SetActive(false);
        var earlyInfo = early.AddComponent<ShapeInfo>(i => i.Label = "early");
        _w.Registry.AddInfo<ShapeInfo>(earlyInfo, out _);

        // One inactive info is listed before the system enables and one after, so both routes to
        // registration are checked: the pass over the list and the live announcement.
        var system = _w.AddSystem<ShapeSystem>();
        var late = new GameObject("late");
        late.SetActive(false);
        var lateInfo = late.AddComponent<ShapeInfo>(i => i.Label = "late");
        _w.Registry.AddInfo<ShapeInfo>(lateInfo, out _);
        _w.AdvanceFrames(1);

        Assert.Equal(["enable"], system.Events);
        // The hook receives the registry's own list rather than a filtered copy, so update code
        // has to expect inactive infos in it.
        Assert.Same(ShapeInfo.GetAllInfos(), system.LastUpdateList);
        Assert.Equal([earlyInfo, lateInfo], system.LastUpdateList!);
    }

    [Fact]
    public void A_subclass_info_reaches_the_system_of_its_declared_type_only()
    {
        var shapes = _w.AddSystem<ShapeSystem>();
        var tinted = _w.AddSystem<TintedSystem>();
        InfosWorld.AddInfo<TintedShapeInfo>("t");
        _w.AdvanceFrames(1);

        Assert.Equal(["enable", "+t"], shapes.Events);
        Assert.Empty(tinted.Events);
        // The info is filed under ShapeInfo, the type its base declares, so the list for the
        // tinted type stays empty although the object is of that type.
        Assert.Empty(tinted.Info0List);
    }

    [Fact]
    public void Removal_is_reported_only_while_the_system_is_initialized()
    {
        var system = _w.AddSystem<ShapeSystem>();
        var a = InfosWorld.AddInfo<ShapeInfo>("a");
        var b = InfosWorld.AddInfo<ShapeInfo>("b");
        a.Enabled = false;
        Assert.Equal(["enable", "+a", "+b", "-a"], system.Events);

        var gate = new TaskCompletionSource();
        // The new gate must be set before Enabled is switched back on, otherwise the second
        // enabling would complete at once.
        system.Gate = gate;
        system.Events.Clear();
        system.Enabled = false;
        system.Enabled = true;
        // Info b leaves while the second enabling is still waiting, so it yields neither "-b" nor,
        // after completion, "+b".
        b.Enabled = false;
        gate.SetResult();
        _w.AdvanceFrames(1);

        Assert.Equal(["disable", "enable"], system.Events);
        Assert.True(system.Initialized.CurrentValue);
    }

    [Fact]
    public void Switching_the_systems_root_off_and_on_registers_every_listed_info_again()
    {
        var system = _w.AddSystem<ShapeSystem>();
        var a = InfosWorld.AddInfo<ShapeInfo>("a");
        InfosWorld.AddInfo<ShapeInfo>("b");
        _w.AdvanceFrames(2);

        _w.Systems.SetActive(false);
        int updates = system.Updates;
        // The system is off here, so losing "a" gives no "-a" and adding "c" gives no "+c" until
        // the root is active again.
        a.Enabled = false;
        InfosWorld.AddInfo<ShapeInfo>("c");
        _w.AdvanceFrames(2);
        Assert.Equal(updates, system.Updates);

        _w.Systems.SetActive(true);
        // "+b" occurs twice with no "-b" between: disabling a system does not report its infos as
        // removed. A system that keeps state per info must reset it in its own disable or enable
        // step.
        Assert.Equal(["enable", "+a", "+b", "disable", "enable", "+b", "+c"], system.Events);
        _w.AdvanceFrames(1);
        Assert.True(system.Updates > updates);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_enabling_is_logged_and_leaves_the_system_idle_until_it_is_enabled_again(bool throwsBeforeItsFirstAwait)
    {
        var gate = new TaskCompletionSource();
        InfosWorld.AddInfo<ShapeInfo>("a");
        // With true, the enabling throws straight away and the gate is never used; with false, it
        // waits and the gate then fails with the same message. Both must end in one logged
        // exception and an idle system.
        var system = _w.AddSystem<ShapeSystem>(s =>
        {
            s.ThrowOnEnable = throwsBeforeItsFirstAwait;
            s.Gate = gate;
        });
        if (!throwsBeforeItsFirstAwait) gate.SetException(new InvalidOperationException("enable failed"));
        InfosWorld.AddInfo<ShapeInfo>("b");
        _w.AdvanceFrames(3);

        Assert.Equal(["InvalidOperationException: enable failed"], _w.LogOf(LogType.Exception));
        Assert.False(system.Initialized.CurrentValue);
        Assert.Equal(["enable"], system.Events);
        Assert.Equal((0, 0), (system.Updates, system.FixedUpdates));

        // Both causes of failure are cleared before the restart. The restart registers "b" as
        // well, which was added while the system stood idle.
        system.ThrowOnEnable = false;
        system.Gate = null;
        system.Enabled = false;
        system.Enabled = true;
        Assert.True(system.Initialized.CurrentValue);
        Assert.Equal(["enable", "disable", "enable", "+a", "+b"], system.Events);
    }

    [Fact]
    public void An_enabling_that_finishes_after_the_system_was_disabled_or_enabled_again_is_ignored()
    {
        InfosWorld.AddInfo<ShapeInfo>("a");
        var first = new TaskCompletionSource();
        var system = HeldSystem(first);
        system.Enabled = false;
        // Completes the enabling of a system that is already disabled, so the late result must not
        // initialize it.
        first.SetResult();
        _w.AdvanceFrames(1);
        Assert.False(system.Initialized.CurrentValue);

        var second = new TaskCompletionSource();
        var third = new TaskCompletionSource();
        // Two enablings are now pending, each waiting on the gate that was set when it began. Only
        // the latest may initialize the system, so completing second changes nothing and
        // completing third does.
        system.Gate = second;
        system.Enabled = true;
        system.Enabled = false;
        system.Gate = third;
        system.Enabled = true;
        second.SetResult();
        _w.AdvanceFrames(1);
        Assert.False(system.Initialized.CurrentValue);

        third.SetResult();
        _w.AdvanceFrames(1);
        Assert.True(system.Initialized.CurrentValue);
        // Three enablings began but "+a" appears once, because the two outdated ones registered
        // nothing.
        Assert.Equal(["enable", "disable", "enable", "disable", "enable", "+a"], system.Events);
    }

    /// <summary>
    /// Columns: how to add the system, whether frame updates are expected, and whether physics
    /// updates are expected.
    /// </summary>
    public static TheoryData<Func<GameObject, CountingSystem>, bool, bool> Markers => new()
    {
        { go => go.AddComponent<UnmarkedSystem>(), false, false },
        { go => go.AddComponent<FrameSystem>(), true, false },
        { go => go.AddComponent<StepSystem>(), false, true },
        { go => go.AddComponent<FrameAndStepSystem>(), true, true },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void Only_the_marker_interfaces_decide_which_update_hooks_run(Func<GameObject, CountingSystem> add, bool frames, bool steps)
    {
        var system = add(new GameObject("s", _w.Systems.Transform));
        _w.AdvanceFrames(30); // half a second: 30 frames, 25 physics steps

        Assert.Equal((frames, steps), (system.WithUpdate, system.WithFixedUpdate));
        // 30 frames in half a second make a frame 1/60 s, and 25 steps make a step 1/50 s, so the
        // two counts differ.
        Assert.Equal(frames ? 30 : 0, system.Updates);
        Assert.Equal(steps ? 25 : 0, system.FixedUpdates);
    }

    [Fact]
    public void Each_level_of_a_five_kind_system_handles_its_own_type_and_gets_its_own_live_list()
    {
        InfosWorld.AddInfo<BlueInfo>("1");
        var system = _w.AddSystem<PaletteSystem>();
        InfosWorld.AddInfo<RedInfo>("2");
        var green = InfosWorld.AddInfo<GreenInfo>("3");
        InfosWorld.AddInfo<CyanInfo>("4");
        InfosWorld.AddInfo<PinkInfo>("5");
        InfosWorld.AddInfo<PinkInfo>("6");
        InfosWorld.AddInfo<ShapeInfo>("other");
        green.Enabled = false;
        _w.AdvanceFrames(2); // the first physics step falls in the second frame

        // Blue comes first because it was listed before the system enabled. The others follow in
        // the order they were added, and the ShapeInfo is not handled at all.
        Assert.Equal(["blue+1", "red+2", "green+3", "cyan+4", "pink+5", "pink+6", "green-3"], system.Events);
        // Counts follow the type parameters, red, green, blue, cyan, pink: green is 0 after its
        // removal and pink is 2.
        Assert.Equal([1, 0, 1, 1, 2], system.LastCounts);
        Assert.True(system.FixedUpdates > 0);
        Assert.Same(RedInfo.GetAllInfos(), system.Info0List);
        Assert.Same(PinkInfo.GetAllInfos(), system.Info4List);
        Assert.Equal([typeof(RedInfo), typeof(GreenInfo), typeof(BlueInfo), typeof(CyanInfo), typeof(PinkInfo)],
            [system.T0Type, system.T1Type, system.T2Type, system.T3Type, system.T4Type]);
    }
}
