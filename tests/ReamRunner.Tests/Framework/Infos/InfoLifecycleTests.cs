/*
 * Checks when an info enters and leaves the list of its type. An info is added once its enabling
 * task completes, provided it is still enabled then, and it is removed on being disabled or
 * destroyed. The key is the type the class passes to BaseInfo, not its runtime type. InfosWorld
 * supplies the world, the registry and the captured log, and frames are advanced where queued work
 * has to run first.
 */
using ReamRunner.Framework.Infos;

namespace ReamRunner.Tests.Framework.Infos;

public class InfoLifecycleTests : IDisposable
{
    private readonly InfosWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static string[] Labels<T>(LinkedList<T> list) where T : ILabelledInfo => list.Select(i => i.Label).ToArray();

    [Fact]
    public void An_info_is_listed_while_enabled_and_a_re_enabled_one_goes_to_the_end()
    {
        var a = InfosWorld.AddInfo<MarkerInfo>("a");
        var b = InfosWorld.AddInfo<MarkerInfo>("b");
        // Fetched once and read again after each change, so the test also relies on this being the
        // live list and not a snapshot.
        var list = MarkerInfo.GetAllInfos();
        Assert.Equal(["a", "b"], Labels(list));

        a.GameObject.SetActive(false);
        Assert.Equal(["b"], Labels(list));
        a.GameObject.SetActive(true);
        // Enabling again appends, so "a" loses its first place and the order becomes b, a.
        Assert.Equal(["b", "a"], Labels(list));

        EngineObject.Destroy(b.GameObject);
        // Destroy takes effect as the frame is processed, so the list is checked after one has
        // passed.
        _w.AdvanceFrames(1);
        Assert.Equal(["a"], Labels(list));
    }

    [Fact]
    public void A_held_enabling_adds_the_info_once_it_completes()
    {
        var gate = new TaskCompletionSource();
        var info = new GameObject("g").AddComponent<GatedInfo>(i => i.Gate = gate);
        // Two frames pass with the gate closed, which shows that it is the open task, not a
        // frame's delay, that keeps the info out.
        _w.AdvanceFrames(2);
        Assert.Empty(GatedInfo.GetAllInfos());

        gate.SetResult();
        _w.AdvanceFrames(1);
        Assert.Equal([info], GatedInfo.GetAllInfos());
    }

    public enum Interruption { DisabledWhileHeld, EnablingFails, DeactivatesItselfWhileEnabling }

    [Theory]
    [InlineData(Interruption.DisabledWhileHeld)]
    [InlineData(Interruption.EnablingFails)]
    [InlineData(Interruption.DeactivatesItselfWhileEnabling)]
    public void An_info_whose_enabling_does_not_finish_while_it_is_enabled_is_never_added(Interruption how)
    {
        // Subscribed before the component is added, so even an info that was added briefly and
        // then removed would be counted.
        var added = 0;
        using var sub = _w.Registry.NewInfoAdded.Subscribe(_ => added++);
        var gate = new TaskCompletionSource();
        var info = new GameObject("g").AddComponent<GatedInfo>(i =>
        {
            // The self-deactivating case has no gate, so its enabling completes at once, with the
            // object already off. The other two cases need the gate in order to be interrupted
            // midway.
            i.Gate = how == Interruption.DeactivatesItselfWhileEnabling ? null : gate;
            i.DeactivateWhileEnabling = how == Interruption.DeactivatesItselfWhileEnabling;
        });

        switch (how)
        {
            case Interruption.DisabledWhileHeld:
                // Disabling comes before the gate opens. In the reverse order the enabling could
                // complete while the info is still enabled.
                info.Enabled = false;
                gate.SetResult();
                break;
            case Interruption.EnablingFails:
                gate.SetException(new InvalidOperationException("no data"));
                break;
        }
        _w.AdvanceFrames(2);

        Assert.Empty(GatedInfo.GetAllInfos());
        Assert.Equal(0, added);
        // A failed enabling must reach the log once as an exception, while the two cases that
        // merely end early must log none.
        string[] errors = how == Interruption.EnablingFails ? ["InvalidOperationException: no data"] : [];
        Assert.Equal(errors, _w.LogOf(LogType.Exception));
    }

    [Fact]
    public void A_subclass_of_a_concrete_info_is_listed_under_the_type_it_declares()
    {
        var plain = InfosWorld.AddInfo<ShapeInfo>("plain");
        var tinted = InfosWorld.AddInfo<TintedShapeInfo>("tinted");

        Assert.Equal([plain, tinted], ShapeInfo.GetAllInfos());
        // TintedShapeInfo inherits BaseInfo<ShapeInfo>, so nothing is held under the subclass
        // itself.
        Assert.Empty(_w.Registry.GetInfosOfType<TintedShapeInfo>());
    }

    /// <summary>
    /// Passes MarkerInfo as its registration type without being a MarkerInfo, so it could not be
    /// stored in a list of that type.
    /// </summary>
    private sealed class MislabelledInfo : BaseInfo<MarkerInfo>;

    [Fact]
    public void An_info_that_is_not_its_own_registration_type_is_refused_when_built()
    {
        var go = new GameObject("wrong");
        // new T() reaches the constructor through reflection, which wraps what it throws.
        var thrown = Assert.ThrowsAny<Exception>(() => go.AddComponent<MislabelledInfo>());
        // Takes the inner exception when there is one and the thrown one otherwise, so the check
        // holds whether or not the failure is wrapped.
        var e = Assert.IsType<InvalidOperationException>(thrown.InnerException ?? thrown);
        Assert.Contains("MarkerInfo", e.Message);
    }
}
