/*
 * Exercises the registry that keeps one live linked list of infos per declared type and announces
 * additions and removals. Infos normally enter and leave through the engine's enable and disable,
 * driven here by InfosWorld.AddInfo, SetActive and Enabled. One test calls AddInfo and RemoveInfo
 * directly instead, where the node handed out on adding is the handle needed for removing. The
 * world is built per test and disposed after it, so lists and subscriptions start fresh.
 */
using ReamRunner.Framework.Infos;

namespace ReamRunner.Tests.Framework.Infos;

public class InfosRegistryTests : IDisposable
{
    private readonly InfosWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Add_and_remove_announce_the_declared_type_after_the_list_has_changed()
    {
        var registry = _w.Registry;
        var events = new List<string>();
        // Fetched once, before anything is added: the list is live, so Contains inside the
        // handlers shows its state at the moment of the announcement.
        var list = registry.GetInfosOfType<MarkerInfo>();
        using var added = registry.NewInfoAdded.Subscribe(d => events.Add($"added {d.Type.Name} {((ILabelledInfo)d.Info).Label} in list: {list.Contains((MarkerInfo)d.Info)}"));
        using var removed = registry.InfoRemoved.Subscribe(d => events.Add($"removed {d.Type.Name} {((ILabelledInfo)d.Info).Label} in list: {list.Contains((MarkerInfo)d.Info)}"));

        var a = InfosWorld.AddInfo<MarkerInfo>("a");
        var b = InfosWorld.AddInfo<MarkerInfo>("b");
        // Deactivating the object disables its component, which takes "a" out of the list before
        // InfoRemoved fires, hence "in list: False".
        a.GameObject.SetActive(false);

        Assert.Equal(["added MarkerInfo a in list: True", "added MarkerInfo b in list: True", "removed MarkerInfo a in list: False"], events);
        Assert.Equal([b], list);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Debug_logging_writes_one_line_per_change_only_when_switched_on(bool logDebug)
    {
        _w.Registry.LogDebug = logDebug;
        var a = InfosWorld.AddInfo<MarkerInfo>("a");
        a.Enabled = false;

        string[] expected = logDebug
            ? ["[Infos]:\tAdded info of type #MarkerInfo#", "[Infos]:\tRemoved info of type #MarkerInfo#"]
            : [];
        // Only lines with the registry's own prefix are compared, so other log output cannot upset
        // the count.
        Assert.Equal(expected, _w.LogOf(LogType.Log).Where(l => l.StartsWith("[Infos]")));
    }

    [Fact]
    public void Removing_with_no_list_no_node_or_a_stale_node_changes_nothing_and_announces_nothing()
    {
        var registry = _w.Registry;
        var removals = 0;
        using var sub = registry.InfoRemoved.Subscribe(_ => removals++);
        var go = new GameObject("loose");
        go.SetActive(false); // never enabled, so the test alone decides what is in the lists
        var info = go.AddComponent<RedInfo>();

        registry.RemoveInfo(info, new LinkedListNode<RedInfo>(info)); // no RedInfo list exists yet
        registry.AddInfo(info, out var node);
        // A null node is ignored even though the info is listed: removal goes by the node, not by
        // a search for the info.
        registry.RemoveInfo(info, null);
        registry.RemoveInfo(info, new LinkedListNode<RedInfo>(info)); // a node of no list
        Assert.Equal([info], registry.GetInfosOfType<RedInfo>());
        Assert.Equal(0, removals);

        registry.RemoveInfo(info, node);
        registry.RemoveInfo(info, node); // already unlinked
        Assert.Empty(registry.GetInfosOfType<RedInfo>());
        Assert.Equal(1, removals);
    }

    [Fact]
    public void Lists_are_created_on_demand_and_every_lookup_returns_the_same_live_list()
    {
        var registry = _w.Registry;
        var untyped = registry.GetInfosOfType(typeof(BlueInfo));
        // The lookup by Type creates the closed generic list itself, so later typed lookups can
        // return the same object.
        var typed = Assert.IsType<LinkedList<BlueInfo>>(untyped);
        Assert.Empty(typed);

        var info = InfosWorld.AddInfo<BlueInfo>("b");
        Assert.Same(typed, registry.GetInfosOfType<BlueInfo>());
        Assert.Same(typed, BlueInfo.GetAllInfos());
        Assert.Equal([info], typed);
        Assert.Throws<ArgumentNullException>(() => registry.GetInfosOfType(null!));
    }
}
