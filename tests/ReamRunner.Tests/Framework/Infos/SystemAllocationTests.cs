/*
 * Measures that running systems over their info lists allocates no managed memory per frame once
 * warmed up. It fills a world with infos and three systems, lets it run, then compares the
 * thread's allocation counter before and after 600 frames. WalkingSystem does the list walking,
 * and its Visited count proves that the walk took place.
 */
using ReamRunner.Framework.Infos;
using Xunit.Abstractions;

namespace ReamRunner.Tests.Framework.Infos;

public class SystemAllocationTests : IDisposable
{
    private readonly InfosWorld _w = new();
    private readonly ITestOutputHelper _output;

    public SystemAllocationTests(ITestOutputHelper output) => _output = output;
    public void Dispose() => _w.Dispose();

    /// <summary>Walks its lists every frame and every physics step, as gameplay systems do.</summary>
    public sealed class WalkingSystem : BaseSystem<ShapeInfo, MarkerInfo>, ISystemWithUpdate, ISystemWithFixedUpdate
    {
        public long Visited;

        protected override void OnUpdate(LinkedList<ShapeInfo> info0LinkedList, LinkedList<MarkerInfo> info1LinkedList)
        {
            // Iterating the concrete LinkedList uses its struct enumerator. Through IEnumerable
            // the enumerator would be boxed, and the test would fail.
            foreach (var shape in info0LinkedList) Visited += shape.Label.Length;
            foreach (var marker in info1LinkedList) Visited += marker.Label.Length;
        }

        protected override void OnFixedUpdate(LinkedList<ShapeInfo> info0LinkedList, LinkedList<MarkerInfo> info1LinkedList)
        {
            for (var node = info0LinkedList.First; node is not null; node = node.Next) Visited++;
        }
    }

    [Fact]
    public void Walking_the_lists_and_calling_the_hooks_allocates_nothing_per_frame()
    {
        const int Frames = 600;
        var walker = _w.AddSystem<WalkingSystem>();
        _w.AddSystem<PaletteSystem>();
        _w.AddSystem<FrameAndStepSystem>();
        // Labels run from s0 to s99 and m0 to m19, so one update adds 290 + 50 = 340 to Visited,
        // and one physics step adds 100.
        for (int i = 0; i < 100; i++) InfosWorld.AddInfo<ShapeInfo>("s" + i);
        for (int i = 0; i < 20; i++) InfosWorld.AddInfo<MarkerInfo>("m" + i);
        for (int i = 0; i < 10; i++) InfosWorld.AddInfo<PinkInfo>("p" + i);
        // Warm-up: one-time allocations, such as those of first calls and growing buffers, should
        // happen before the counter is read.
        _w.AdvanceFrames(120);

        long visitedBefore = walker.Visited;
        using var noCollection = NoCollection.Hold();
        // Counts this thread only, so work done on other threads is not measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _w.AdvanceFrames(Frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Written after the second reading, since formatting the text allocates, and before the
        // asserts, so that a failing run still shows the figure.
        _output.WriteLine($"allocated: {allocated} bytes over {Frames} frames");
        // Guards against an empty pass: systems that never ran would allocate nothing either.
        Assert.True(walker.Visited > visitedBefore);
        Assert.Equal(0, allocated);
    }
}
