/*
 * Checks that infos and systems which declare a method named like a sealed engine callback get an
 * error logged when constructed, yet go on working. The nested classes are the specimens: two hide
 * callbacks, one only inherits from such a class and one overrides the permitted hooks. Cases
 * pairs a way of adding each specimen with the exact errors expected. A second test shows that
 * hiding a callback does not stop registration.
 */
using ReamRunner.Framework.Infos;

namespace ReamRunner.Tests.Framework.Infos;

public class ProhibitedMethodTests : IDisposable
{
    private readonly InfosWorld _w = new();
    public void Dispose() => _w.Dispose();

    public sealed class HidingInfo : BaseInfo<HidingInfo>
    {
        public int Updates;
        public new void Update() => Updates++;
        /// <summary>
        /// Private on purpose in this specimen: the check reports non-public methods as well as
        /// public ones.
        /// </summary>
        private new void OnEnable() { }
        public void Refresh() { }
    }

    public class HidingSystem : BaseSystem<ShapeInfo>
    {
        public readonly List<string> Registered = new();
        protected new void Start() { }
        public new void FixedUpdate() { }
        /// <summary>
        /// An overload with a different signature still counts, because the check goes by name.
        /// FixedUpdate is therefore reported twice for this class.
        /// </summary>
        public void FixedUpdate(int step) { }
        protected override void OnInfoRegistered(ShapeInfo info) => Registered.Add(info.Label);
    }

    /// <summary>Only methods declared on the concrete class itself count.</summary>
    public sealed class InheritsHidingSystem : HidingSystem;

    /// <summary>
    /// Overriding the On... hooks is the permitted way to take part in the frame, so no error is
    /// expected here.
    /// </summary>
    public sealed class QuietSystem : BaseSystem, ISystemWithUpdate
    {
        protected override void OnUpdate() { }
        protected override Task OnSystemEnable() => Task.CompletedTask;
    }

    public static TheoryData<Func<GameObject, Component>, string[]> Cases => new()
    {
        {
            go => go.AddComponent<HidingInfo>(),
            ["[BaseInfo]: Prohibited method declared! BaseInfo = HidingInfo; methodName = OnEnable",
             "[BaseInfo]: Prohibited method declared! BaseInfo = HidingInfo; methodName = Update"]
        },
        {
            go => go.AddComponent<HidingSystem>(),
            ["[BaseSystem]: Prohibited method declared! BaseSystem = HidingSystem; methodName = FixedUpdate",
             "[BaseSystem]: Prohibited method declared! BaseSystem = HidingSystem; methodName = FixedUpdate",
             "[BaseSystem]: Prohibited method declared! BaseSystem = HidingSystem; methodName = Start"]
        },
        { go => go.AddComponent<InheritsHidingSystem>(), [] },
        { go => go.AddComponent<QuietSystem>(), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_engine_callback_declared_on_the_class_is_logged_as_an_error_at_construction(Func<GameObject, Component> add, string[] expected)
    {
        add(new GameObject("x", _w.Systems.Transform));
        // Sorted by ordinal so the test does not depend on the order in which the methods are
        // discovered. The expected arrays must be kept in that order too.
        Assert.Equal(expected, _w.LogOf(LogType.Error).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_info_or_system_that_hides_a_callback_still_registers()
    {
        var info = new GameObject("i").AddComponent<HidingInfo>();
        var system = _w.AddSystem<HidingSystem>();
        InfosWorld.AddInfo<ShapeInfo>("a");
        // The frames give the engine a chance to call Update, which makes the zero count below
        // meaningful.
        _w.AdvanceFrames(2);

        Assert.Equal([info], HidingInfo.GetAllInfos());
        Assert.Equal(["a"], system.Registered);
        Assert.Equal(0, info.Updates); // the engine calls the sealed callback, never the hiding one
    }
}
