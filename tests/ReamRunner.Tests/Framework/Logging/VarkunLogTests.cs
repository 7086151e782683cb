/*
 * Covers the in-game log capture: Init creates a persistent object whose component stores logged
 * messages that pass a type filter. CurrentMessages, the filter and the handling switch are
 * static, so a new GameTestWorld per test provides a clean start. LogOneOfEach sends one message
 * of each type, and the tests read back what was kept, in which order and for how long.
 */
namespace ReamRunner.Tests.Framework.Logging;

public class VarkunLogTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static void LogOneOfEach()
    {
        VarkunLog.Log("log");
        VarkunLog.LogWarning("warning");
        VarkunLog.LogError("error");
        VarkunLog.LogException(new InvalidOperationException("exception"));
        // The assert message is passed straight to the handler with an empty stack, while the
        // other four go through the logging calls.
        VarkunLog.HandleLog("assert", "", LogType.Assert);
    }

    [Fact]
    public void Init_creates_a_persistent_capture_of_errors_and_exceptions()
    {
        VarkunLog.Init();

        var go = Assert.Single(_t.World.Scenes.PersistentScene.RootObjects);
        Assert.Equal("VarkunLog [Created in runtime]", go.Name);
        Assert.NotNull(go.GetComponent<VarkunLog>());
        Assert.True(VarkunLog.HandlingEnabled);
        Assert.Equal(LogType.Error, VarkunLog.LogFilter);
        Assert.False(VarkunLog.GUIEnabled);

        LogOneOfEach();

        // Newest first, so the exception precedes the error that was logged before it.
        Assert.Equal(["InvalidOperationException: exception", "error"],
            VarkunLog.CurrentMessages.Select(m => m.Condition));
    }

    [Theory]
    [InlineData(LogType.Error, new[] { "Error", "Exception" })]
    [InlineData(LogType.Warning, new[] { "Error", "Warning", "Exception", "Assert" })]
    [InlineData(LogType.Log, new[] { "Log", "Error", "Warning", "Exception", "Assert" })]
    public void The_filter_keeps_exceptions_and_types_numbered_at_most_its_own(LogType filter, string[] kept)
    {
        VarkunLog.Init();
        VarkunLog.SetLogFilter(filter);

        LogOneOfEach();

        // Both sides are sorted because only the set of kept types matters here, not their order.
        Assert.Equal(kept.OrderBy(x => x), VarkunLog.CurrentMessages.Select(m => m.Type.ToString()).OrderBy(x => x));
    }

    [Fact]
    public void The_capture_holds_the_newest_hundred_messages_newest_first()
    {
        VarkunLog.Init();
        // One message more than the limit: e1 is pushed out, which leaves e101 down to e2.
        for (int i = 1; i <= 101; i++) VarkunLog.LogError("e" + i);

        var messages = VarkunLog.CurrentMessages;
        Assert.Equal(100, messages.Count);
        Assert.Equal("e101", messages[0].Condition);
        Assert.Equal("e2", messages[^1].Condition);
    }

    [Fact]
    public void Enabling_twice_captures_once_and_destroying_the_component_stops_the_capture()
    {
        VarkunLog.Init();
        // Init has already switched handling on, so a second subscription here would store "once"
        // twice.
        VarkunLog.SetHandlingEnabled(true);
        VarkunLog.LogError("once");
        Assert.Single(VarkunLog.CurrentMessages);

        EngineObject.DestroyImmediate(_t.World.Scenes.PersistentScene.RootObjects[0]);
        VarkunLog.LogError("after destroy");

        Assert.False(VarkunLog.HandlingEnabled);
        // The message captured earlier outlives the component, and the later one is not added.
        Assert.Single(VarkunLog.CurrentMessages);
    }

    [Fact]
    public void Messages_can_be_removed_by_a_predicate_or_all_at_once()
    {
        VarkunLog.Init();
        VarkunLog.LogError("keep");
        VarkunLog.LogError("drop");
        // The format gives "drop 2", so the predicate below matches two messages.
        VarkunLog.LogErrorFormat("drop {0}", 2);

        VarkunLog.RemoweAll(m => m.Condition.StartsWith("drop", StringComparison.Ordinal));
        Assert.Equal(["keep"], VarkunLog.CurrentMessages.Select(m => m.Condition));

        // A null predicate means remove everything.
        VarkunLog.RemoweAll(null);
        Assert.Empty(VarkunLog.CurrentMessages);
    }

    [Fact]
    public void A_message_reads_as_type_condition_and_stack() =>
        Assert.Equal("[Warning] low memory : at Game.Run()",
            new VarkunLog.Message(LogType.Warning, "low memory", "at Game.Run()").ToString());
}
