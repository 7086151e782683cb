/*
 * Checks how a trail turns an object's movement into a list of points, oldest first. Most tests
 * move an object, advance one frame of the test world so that the trail samples the new position,
 * then count and read the points. Distance, age, capacity and the emitting flag each limit that
 * list, and MakeTrail sets the first three so that a test can isolate one. Width and colour are
 * queried by age without running a frame, and the allocation test calls Record directly.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.Rendering;

public class TrailRendererTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The defaults of 10 s and the standard capacity keep age and ring size out of the way unless
    /// a test asks for them.
    /// </summary>
    private TrailRenderer MakeTrail(GameObject go, float minDistance = 0.5f, float time = 10f, int capacity = TrailRenderer.DefaultCapacity) =>
        go.AddComponent<TrailRenderer>(t =>
        {
            t.MinVertexDistance = minDistance;
            t.Time = time;
            t.Capacity = capacity;
        });

    /// <summary>
    /// With steps of 0.1 and a minimum of 0.15, the 19 steps add a point at each even step, 2 to
    /// 18: nine, plus the start, makes 10. With 0.3 and 0.8, steps 3, 6 and so on to 18 add six,
    /// making 7.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.15f, 10)] // a step under the minimum distance only lands every other frame
    [InlineData(0.25f, 0.25f, 20)] // exactly the minimum distance counts
    [InlineData(0.3f, 0.2f, 20)]
    [InlineData(0.3f, 0.8f, 7)]  // 0.8 is reached after three steps: points at 0, 0.9, 1.8, ...
    public void A_point_is_recorded_once_the_object_has_moved_the_minimum_distance(float step, float minDistance, int expectedPoints)
    {
        var go = new GameObject("runner");
        var trail = MakeTrail(go, minDistance);

        // The first frame records the start; then 19 steps forward.
        _t.AdvanceFrames(1);
        for (int i = 1; i < 20; i++)
        {
            go.Transform.Position = new Vector3(0, 0, step * i);
            _t.AdvanceFrames(1);
        }

        Assert.Equal(expectedPoints, trail.PositionCount);
        for (int i = 1; i < trail.PositionCount; i++)
        {
            // The small allowance covers float rounding in step * i, where a gap of exactly the
            // minimum may come out a hair short.
            Assert.True(Vector3.Distance(trail.GetPosition(i), trail.GetPosition(i - 1)) >= minDistance - 1e-5f);
            Assert.True(trail.GetPosition(i).Z > trail.GetPosition(i - 1).Z, "oldest point comes first");
        }
    }

    [Fact]
    public void Raising_the_minimum_distance_mid_run_spaces_later_points_further_apart()
    {
        var go = new GameObject("runner");
        var trail = MakeTrail(go, minDistance: 0.2f);
        for (int i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector3(0, 0, 0.25f * i);
            _t.AdvanceFrames(1);
        }
        int before = trail.PositionCount;
        trail.MinVertexDistance = 0.8f;
        // Distance is measured from the last recorded point at z 2.25, not from the previous
        // frame. Positions end at 4.75, before a third point at 5.25 could be reached.
        for (int i = 10; i < 20; i++)
        {
            go.Transform.Position = new Vector3(0, 0, 0.25f * i);
            _t.AdvanceFrames(1);
        }

        Assert.Equal(10, before);
        // From 2.25 on, 0.8 apart: 3.25 and 4.25 (0.75 steps are not enough, 1.0 is).
        Assert.Equal(12, trail.PositionCount);
        Assert.Equal(4.25f, trail.GetPosition(trail.PositionCount - 1).Z, 3);
    }

    [Fact]
    public void Points_older_than_the_trail_time_fall_away_leaving_only_where_a_still_object_stands()
    {
        var go = new GameObject("runner");
        var trail = MakeTrail(go, minDistance: 0.1f, time: 0.5f);
        for (int i = 0; i < 30; i++) // half a second of motion
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            _t.AdvanceFrames(1);
        }
        // 30 frames at 60 per second just fill the 0.5 s trail time, so the oldest point may or
        // may not have expired.
        Assert.InRange(trail.PositionCount, 29, 31);

        _t.AdvanceSeconds(0.25); // standing still
        int midway = trail.PositionCount;
        _t.AdvanceSeconds(0.3);

        // After a further quarter second the older half of the points has expired, leaving about
        // 15.
        Assert.InRange(midway, 13, 17);
        // 0.55 s after the last move the recorded points have all outlived the trail time, yet one
        // point stays at the object's position.
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(29, 0, 0), trail.GetPosition(0));
    }

    [Fact]
    public void A_full_ring_drops_its_oldest_point()
    {
        var go = new GameObject("runner");
        var trail = MakeTrail(go, minDistance: 0.1f, capacity: 8);
        for (int i = 0; i < 20; i++)
        {
            go.Transform.Position = new Vector3(0, 0, i);
            _t.AdvanceFrames(1);
        }

        Assert.Equal(8, trail.PositionCount);
        // Positions 0 to 19 were recorded and the ring holds 8, so index 0 reads 12 and index 7
        // reads 19. Reading must follow age, not the slot in the ring.
        for (int i = 0; i < 8; i++) Assert.Equal(12f + i, trail.GetPosition(i).Z);
    }

    [Fact]
    public void Not_emitting_records_nothing_and_clear_empties_the_trail()
    {
        var go = new GameObject("runner");
        var trail = MakeTrail(go, minDistance: 0.1f);
        for (int i = 0; i < 5; i++)
        {
            go.Transform.Position = new Vector3(0, 0, i);
            _t.AdvanceFrames(1);
        }
        trail.Emitting = false;
        for (int i = 5; i < 10; i++)
        {
            go.Transform.Position = new Vector3(0, 0, i);
            _t.AdvanceFrames(1);
        }
        // The object moved on to z 9, but the count stays at the five points recorded before
        // emission was switched off.
        Assert.Equal(5, trail.PositionCount);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        // An empty trail has no last point to measure from, so the next emitting frame records the
        // current position even though the object stands still.
        _t.AdvanceFrames(1);
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(9f, trail.GetPosition(0).Z);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_over_the_trail_time()
    {
        var go = new GameObject("runner");
        var trail = go.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 2f;
            t.StartWidth = 1f;
            t.EndWidth = 0.2f;
            t.StartColor = Color.White;
            t.EndColor = Color.White.WithAlpha(0f);
        });

        Assert.Equal(1f, trail.WidthAt(0f), 4);
        // Age 1 is halfway through the 2 s trail time: 1 + (0.2 - 1) × 0.5 = 0.6. Age 5 lies past
        // the end and is held at the end width.
        Assert.Equal(0.6f, trail.WidthAt(1f), 4);
        Assert.Equal(0.2f, trail.WidthAt(5f), 4);
        Assert.Equal(0.5f, trail.ColorAt(1f).A, 4);
    }

    [Fact]
    public void Recording_allocates_nothing_once_running()
    {
        var go = new GameObject("runner");
        // Steps of 0.2 exceed the minimum distance, so each call records a point. The trail time
        // sits between 60/60 and 61/60 s, which keeps the age limit clear of rounding.
        var trail = MakeTrail(go, minDistance: 0.1f, time: 1.01f, capacity: 64);
        // 200 points pass through a ring of 64, so it has wrapped before measuring starts.
        for (int i = 0; i < 200; i++) trail.Record(new Vector3(0, 0, i * 0.2f), i / 60f);

        using var noCollection = NoCollection.Hold();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 2200; i++) trail.Record(new Vector3(0, 0, i * 0.2f), i / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Ages of 0 to 60 frames fit within 1.01 s, which makes 61 points. That is under the
        // capacity of 64, so age is the limit at work here.
        Assert.Equal(61, trail.PositionCount);
    }
}
