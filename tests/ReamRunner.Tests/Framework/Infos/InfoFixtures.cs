/*
 * Supplies the world, infos and systems that the info tests build on. InfosWorld wraps a headless
 * world and places systems under one root object, and its helpers create infos with a label. Infos
 * register under the type given to BaseInfo, and the recording systems write what they are told as
 * short texts or counters that a test compares afterwards. Gates, in the form of task sources, let
 * a test hold an enabling open and finish it at a chosen moment.
 */
using ReamRunner.Framework.Infos;
using Registry = ReamRunner.Framework.Infos.Infos;

namespace ReamRunner.Tests.Framework.Infos;

/// <summary>A headless world with a systems root and a capture of the engine log.</summary>
public sealed class InfosWorld : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// The world field is initialized before this body runs, so the root object is created inside
    /// that world.
    /// </summary>
    public InfosWorld()
    {
        Systems = new GameObject("Systems");
        Log = new LogCapture();
    }

    public GameObject Systems { get; }
    public World World => _t.World;
    /// <summary>
    /// Read from the singleton on each access instead of being stored, and expected to exist while
    /// the world is alive.
    /// </summary>
    public Registry Registry => Singleton<Registry>.Instance!;
    public LogCapture Log { get; }

    /// <summary>
    /// Lazily evaluated: the filter runs over the log as it stands when the result is enumerated,
    /// not when this is called.
    /// </summary>
    public IEnumerable<string> LogOf(LogType type) => Log.Where(l => l.Type == type).Select(l => l.Text);

    public void AdvanceFrames(int frames = 1) => _t.AdvanceFrames(frames);

    /// <summary>
    /// Gives the system its own child object under the root, named after its type. The configure
    /// action sets fields such as a gate before the component is enabled.
    /// </summary>
    public T AddSystem<T>(Action<T>? configure = null) where T : Component, new() =>
        new GameObject(typeof(T).Name, Systems.Transform).AddComponent(configure);

    /// <summary>
    /// The label is set through the configure callback, so it is already in place when the info is
    /// registered and systems record it.
    /// </summary>
    public static T AddInfo<T>(string label, Transform? parent = null) where T : Component, ILabelledInfo, new() =>
        new GameObject(label, parent).AddComponent<T>(i => i.Label = label);


    /// <summary>
    /// The log capture ends before the world does, so messages from tearing the world down are not
    /// collected.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        _t.Dispose();
    }
}

/// <summary>Infos carry a label so a test can tell them apart in recorded events.</summary>
public interface ILabelledInfo
{
    string Label { get; set; }
}

public class ShapeInfo : BaseInfo<ShapeInfo>, ILabelledInfo
{
    public string Label { get; set; } = "";
}

/// <summary>A subclass of a concrete info: it registers under ShapeInfo.</summary>
public sealed class TintedShapeInfo : ShapeInfo;

public sealed class MarkerInfo : BaseInfo<MarkerInfo>, ILabelledInfo
{
    public string Label { get; set; } = "";
}

public sealed class RedInfo : BaseInfo<RedInfo>, ILabelledInfo { public string Label { get; set; } = ""; }
public sealed class GreenInfo : BaseInfo<GreenInfo>, ILabelledInfo { public string Label { get; set; } = ""; }
public sealed class BlueInfo : BaseInfo<BlueInfo>, ILabelledInfo { public string Label { get; set; } = ""; }
public sealed class CyanInfo : BaseInfo<CyanInfo>, ILabelledInfo { public string Label { get; set; } = ""; }
public sealed class PinkInfo : BaseInfo<PinkInfo>, ILabelledInfo { public string Label { get; set; } = ""; }

/// <summary>An info whose enabling the test holds open, or makes fail, or uses to switch its own object off.</summary>
public sealed class GatedInfo : BaseInfo<GatedInfo>, ILabelledInfo
{
    public string Label { get; set; } = "";
    /// <summary>
    /// Null lets the enabling complete at once. Otherwise it stays open until the test completes or
    /// fails this source.
    /// </summary>
    public TaskCompletionSource? Gate;
    public bool DeactivateWhileEnabling;

    protected override Task OnInfoEnable()
    {
        // Switching the object off comes first, so the enabling task is returned when the info is
        // already disabled. With no gate, that task is complete at that point.
        if (DeactivateWhileEnabling) GameObject.SetActive(false);
        return Gate?.Task ?? Task.CompletedTask;
    }
}

/// <summary>
/// A system over ShapeInfo that records what it is told. <see cref="Gate"/> holds its enabling
/// open; <see cref="ThrowOnEnable"/> makes the enabling throw before it returns a task.
/// </summary>
public sealed class ShapeSystem : BaseSystem<ShapeInfo>, ISystemWithUpdate, ISystemWithFixedUpdate
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds OnSystemEnable open until the test completes it; null means no waiting.
    /// </summary>
    public TaskCompletionSource? Gate;
    public bool ThrowOnEnable;
    public int Updates, FixedUpdates, Creates;
    /// <summary>
    /// Keeps the list reference itself, not a copy, so a test can compare identity or see later
    /// changes to the list.
    /// </summary>
    public LinkedList<ShapeInfo>? LastUpdateList;

    protected override void OnCreate() => Creates++;

    /// <summary>
    /// Not marked async, so the exception leaves the call directly instead of arriving in a
    /// returned task. The "enable" event is recorded first and is therefore present even when the
    /// enabling throws.
    /// </summary>
    protected override Task OnSystemEnable()
    {
        Events.Add("enable");
        if (ThrowOnEnable) throw new InvalidOperationException("enable failed");
        return Gate?.Task ?? Task.CompletedTask;
    }

    protected override void OnSystemDisable() => Events.Add("disable");
    /// <summary>
    /// Events read as sign and label: an info labelled "a" gives "+a" when registered and "-a" when
    /// removed.
    /// </summary>
    protected override void OnInfoRegistered(ShapeInfo info) => Events.Add("+" + info.Label);
    protected override void OnInfoRemoved(ShapeInfo info) => Events.Add("-" + info.Label);

    protected override void OnUpdate(LinkedList<ShapeInfo> info0LinkedList)
    {
        Updates++;
        LastUpdateList = info0LinkedList;
    }

    protected override void OnFixedUpdate(LinkedList<ShapeInfo> info0LinkedList) => FixedUpdates++;
}

/// <summary>Sees only infos registered exactly under TintedShapeInfo.</summary>
public sealed class TintedSystem : BaseSystem<TintedShapeInfo>
{
    /// <summary>
    /// Stays empty for a TintedShapeInfo added in the usual way, because that info registers under
    /// ShapeInfo.
    /// </summary>
    public readonly List<string> Events = new();
    protected override void OnInfoRegistered(TintedShapeInfo info) => Events.Add("+" + info.Label);
}

/// <summary>A system over five kinds that records which typed hook each info reached.</summary>
public sealed class PaletteSystem : BaseSystem<RedInfo, GreenInfo, BlueInfo, CyanInfo, PinkInfo>, ISystemWithUpdate, ISystemWithFixedUpdate
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds the list sizes from the latest update, with slots in the order of the type parameters:
    /// red, green, blue, cyan, pink. Each update overwrites all five.
    /// </summary>
    public readonly int[] LastCounts = new int[5];
    public int FixedUpdates;

    /// <summary>
    /// The hooks are overloads told apart by parameter type. The colour prefix shows which one was
    /// reached, so a red info labelled "a" must give "red+a".
    /// </summary>
    protected override void OnInfoRegistered(RedInfo info) => Events.Add("red+" + info.Label);
    protected override void OnInfoRegistered(GreenInfo info) => Events.Add("green+" + info.Label);
    protected override void OnInfoRegistered(BlueInfo info) => Events.Add("blue+" + info.Label);
    protected override void OnInfoRegistered(CyanInfo info) => Events.Add("cyan+" + info.Label);
    protected override void OnInfoRegistered(PinkInfo info) => Events.Add("pink+" + info.Label);
    protected override void OnInfoRemoved(RedInfo info) => Events.Add("red-" + info.Label);
    protected override void OnInfoRemoved(GreenInfo info) => Events.Add("green-" + info.Label);
    protected override void OnInfoRemoved(BlueInfo info) => Events.Add("blue-" + info.Label);
    protected override void OnInfoRemoved(CyanInfo info) => Events.Add("cyan-" + info.Label);
    protected override void OnInfoRemoved(PinkInfo info) => Events.Add("pink-" + info.Label);

    /// <summary>
    /// The lists arrive in the order of the base class's type parameters, which the indexes below
    /// repeat. Two red infos and one pink give 2, 0, 0, 0, 1.
    /// </summary>
    protected override void OnUpdate(LinkedList<RedInfo> info0LinkedList, LinkedList<GreenInfo> info1LinkedList,
        LinkedList<BlueInfo> info2LinkedList, LinkedList<CyanInfo> info3LinkedList, LinkedList<PinkInfo> info4LinkedList)
    {
        LastCounts[0] = info0LinkedList.Count;
        LastCounts[1] = info1LinkedList.Count;
        LastCounts[2] = info2LinkedList.Count;
        LastCounts[3] = info3LinkedList.Count;
        LastCounts[4] = info4LinkedList.Count;
    }

    protected override void OnFixedUpdate(LinkedList<RedInfo> info0LinkedList, LinkedList<GreenInfo> info1LinkedList,
        LinkedList<BlueInfo> info2LinkedList, LinkedList<CyanInfo> info3LinkedList, LinkedList<PinkInfo> info4LinkedList) =>
        FixedUpdates++;
}

/// <summary>Counts the update calls of the system bases that carry one, both or neither marker.</summary>
public abstract class CountingSystem : BaseSystem
{
    /// <summary>
    /// Both hooks are overridden for all subclasses, so a difference in the counts comes from the
    /// marker interfaces they carry and not from missing code.
    /// </summary>
    public int Updates, FixedUpdates;
    protected override void OnUpdate() => Updates++;
    protected override void OnFixedUpdate() => FixedUpdates++;
}

/// <summary>
/// The four subclasses cover each combination of the two markers: neither, frame update, fixed
/// update, and both.
/// </summary>
public sealed class UnmarkedSystem : CountingSystem;
public sealed class FrameSystem : CountingSystem, ISystemWithUpdate;
public sealed class StepSystem : CountingSystem, ISystemWithFixedUpdate;
public sealed class FrameAndStepSystem : CountingSystem, ISystemWithUpdate, ISystemWithFixedUpdate;
