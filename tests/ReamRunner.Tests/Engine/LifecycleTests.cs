/*
 * Checks the order in which components get their callbacks and how game time drives fixed steps,
 * waits and timers. Each test builds objects in a fresh `TestWorld`, moves it on by whole frames
 * or seconds, and compares what was recorded with an exact sequence. Nested `Probe` components
 * write "tag:callback" entries into one static log, which the constructor empties before each
 * test. The object search is covered too, for active, hidden and persistent objects.
 */
namespace ReamRunner.Tests.Engine;

public class LifecycleTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// Static so that any `Probe` can reach it. xUnit runs the tests of one class one after
    /// another, so their entries do not mix.
    /// </summary>
    private static readonly List<string> s_log = new();

    public LifecycleTests() => s_log.Clear();
    public void Dispose() => _t.Dispose();

    private sealed class Probe : Component
    {
        public string Tag = "";
        protected internal override void Awake() => s_log.Add(Tag + ":awake");
        protected internal override void OnEnable() => s_log.Add(Tag + ":enable");
        protected internal override void Start() => s_log.Add(Tag + ":start");
        protected internal override void Update() => s_log.Add(Tag + ":update");
        protected internal override void FixedUpdate() => s_log.Add(Tag + ":fixed");
        protected internal override void OnDisable() => s_log.Add(Tag + ":disable");
        protected internal override void OnDestroy() => s_log.Add(Tag + ":destroy");
    }

    [Theory]
    [InlineData(false, new[] { "scene", "kept" })]
    [InlineData(true, new[] { "scene", "hidden", "kept" })]
    public void Finding_objects_into_a_kept_list_finds_what_the_new_list_does_in_both_scenes(bool includeInactive, string[] expected)
    {
        new GameObject("scene").AddComponent<Probe>(p => p.Tag = "scene");
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Probe>(p => p.Tag = "hidden");
        hidden.SetActive(false);
        var kept = new GameObject("kept");
        kept.AddComponent<Probe>(p => p.Tag = "kept");
        EngineObject.DontDestroyOnLoad(kept);
        // The list starts with a component that is about to be destroyed. Its tag is empty, so if
        // the search added to the list instead of replacing its content, an extra "" would show up
        // in the result.
        var results = new List<Probe> { new GameObject("stale").AddComponent<Probe>() };
        EngineObject.Destroy(results[0].GameObject);
        // Destruction waits for the end of the frame, so one frame must pass before the search.
        _t.AdvanceFrames(1);

        EngineObject.FindObjectsOfType(results, includeInactive);

        // Order counts as well: objects of the loaded scene come before the one moved by
        // `DontDestroyOnLoad`.
        Assert.Equal(expected, results.Select(p => p.Tag));
        Assert.Equal(EngineObject.FindObjectsOfType<Probe>(includeInactive), results);
    }

    [Fact]
    public void Callbacks_run_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>(p => p.Tag = "a");
        // The entries already carry the tag, so the callback given to `AddComponent` ran before
        // `Awake`.
        Assert.Equal(["a:awake", "a:enable"], s_log);

        _t.AdvanceFrames(1);
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update"], s_log);

        s_log.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(s_log);
        Assert.False(go.IsDestroyed);
        _t.AdvanceFrames(1);
        // The object still gets its update in the frame that destroys it. Two frames of 1/60 s
        // come to 0.033 s, more than one 0.02 s step, so a fixed step can fall in here and is
        // filtered out.
        Assert.Equal(["a:update", "a:disable", "a:destroy"], s_log.Where(x => x != "a:fixed"));
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_time()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>(p => p.Tag = "a");
        _t.AdvanceFrames(6); // 0.1 s at 60 fps = 5 steps of 0.02 s
        Assert.Equal(5, s_log.Count(x => x == "a:fixed"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_construction_scope_defers_awake()
    {
        GameObject root;
        // Inside the scope `Awake` and `OnEnable` are held back; they run when it is disposed,
        // hence the empty log before the closing brace and the two entries after it.
        using (_t.World.BeginConstruction())
        {
            root = new GameObject("root");
            var child = new GameObject("child", root.Transform);
            child.AddComponent<Probe>(p => p.Tag = "c");
            Assert.Empty(s_log);
        }
        Assert.Equal(["c:awake", "c:enable"], s_log);
        s_log.Clear();
        root.SetActive(false);
        Assert.Equal(["c:disable"], s_log);
        root.SetActive(true);
        // Enabling again does not repeat `Awake`.
        Assert.Equal(["c:disable", "c:enable"], s_log);
    }

    [Fact]
    public void Waits_and_timers_follow_the_game_clock()
    {
        var events = new List<string>();
        async Task Routine()
        {
            await Await.NextFrame();
            events.Add("frame " + Time.FrameCount);
            await Await.Seconds(0.5f);
            events.Add("delay");
        }
        // Runs at once up to its first await, so the wait for the next frame is registered before
        // any frame advances.
        Routine().Forget();
        Observable.Timer(TimeSpan.FromSeconds(0.25)).Subscribe(_ => events.Add("timer"));
        _t.AdvanceFrames(1);
        Assert.Equal(["frame 1"], events);
        // The clock now stands near 0.317 s: past the timer at 0.25 s, but short of the delay,
        // which began in frame 1 and ends near 0.517 s. The next 0.3 s reach about 0.617 s and
        // complete it.
        _t.AdvanceSeconds(0.3);
        Assert.Equal(["frame 1", "timer"], events);
        _t.AdvanceSeconds(0.3);
        Assert.Equal(["frame 1", "timer", "delay"], events);
    }
}
