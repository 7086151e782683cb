/*
 * Checks that the physics step finds the right collider pairs without testing them all. The first
 * test sends a body down a track of 2,000 static colliders and watches trigger events, the number
 * of pair tests and the memory allocated. The second moves a static collider through its parent
 * and expects the search to follow. Both build their scene with the helpers of `PhysicsFixture`.
 */
using System.Diagnostics;
using ReamRunner.Engine.Physics;
using Xunit.Abstractions;

namespace ReamRunner.Tests.Engine.Physics;

public class BroadPhaseTests : PhysicsFixture
{
    private const int Sheets = 1000;
    private const int Walls = 1000;
    private readonly ITestOutputHelper _output;

    public BroadPhaseTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_body_running_a_long_track_meets_each_sheet_once_tests_only_nearby_pairs_and_allocates_nothing()
    {
        // 2,000 static colliders along z: a trigger sheet every metre on the path, a solid wall beside it.
        for (int i = 0; i < Sheets; i++) Box("sheet", new Vector3(0, 0.25f, i + 5f), new Vector3(0.5f, 0.5f, 0.1f), trigger: true, layer: LayerMask.Paper);
        // The inner faces stand at x = 2.25, far outside the 0.6 reach of the larger sphere, so
        // the walls add candidates but no contacts.
        for (int i = 0; i < Walls; i++) Box("wall", new Vector3(2.5f, 1f, i + 5f), new Vector3(0.5f, 2f, 1f), layer: LayerMask.Obstacle);

        var player = Place("player", new Vector3(0, 0.5f, 0));
        var body = Body(player);
        // 20 m/s is 0.4 m a step. The collecting sphere overlaps a sheet over about 1.3 m (0.6
        // plus 0.05 on either side), so no sheet can be skipped between two steps.
        body.Velocity = new Vector3(0, 0, 20f);
        Sphere(player, 0.5f);
        var collect = Sphere(Place("collect", player.Transform.Position, parent: player.Transform), 0.6f, trigger: true);
        // Only the child sphere's events are counted; the player's own solid sphere crosses the
        // same sheets.
        int entered = 0, exited = 0;
        using var a = collect.OnTriggerEnterAsObservable().Subscribe(_ => entered++);
        using var b = collect.OnTriggerExitAsObservable().Subscribe(_ => exited++);

        const int warmup = 100, measured = 2000;
        int maxPairTests = 0;
        // The warm-up covers 40 m, so the measured steps run from about z = 40 to z = 840 and stay
        // among the sheets and walls throughout.
        StepPhysics(warmup);
        var clock = new Stopwatch();
        using var noCollection = NoCollection.Hold();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < measured; i++)
        {
            World.Step(Step);
            maxPairTests = Math.Max(maxPairTests, World.PairTestsLastStep);
        }
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        StepPhysics(600); // run past the end of the track

        _output.WriteLine($"physics step, {World.ColliderCount} colliders: {clock.Elapsed.TotalMicroseconds / measured:F2} us/step");
        _output.WriteLine($"physics step allocation: {allocated} bytes over {measured} steps");
        _output.WriteLine($"pair tests per step: at most {maxPairTests}");

        Assert.Equal(0, allocated);
        // The lower bound shows that the counter works at all; the upper one would break if the
        // step tested far more than the neighbours.
        Assert.InRange(maxPairTests, 1, 12);
        // 2,700 steps of 0.4 m make 1,080 m, beyond the last sheet at z = 1,004, so every enter
        // has had its exit.
        Assert.True(player.Transform.Position.Z > Sheets + 5f);
        Assert.Equal(Sheets, entered);
        Assert.Equal(Sheets, exited);
        Assert.Equal(0, World.ContactCount);
    }

    [Fact]
    public void A_static_collider_moved_by_its_parent_is_found_at_its_new_place()
    {
        var track = Place("tile", Vector3.Zero);
        var saw = Place("saw", new Vector3(0, 0, 200), parent: track.Transform).AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var player = Place("player", Vector3.Zero);
        Body(player, kinematic: true);
        var log = player.AddComponent<ContactLog>();
        Sphere(player, 0.5f);
        StepPhysics();
        Assert.Empty(log.Lines);

        // Only the parent is touched; nothing tells the saw's collider directly that it has moved.
        track.Transform.Position = new Vector3(0, 0, -200); // the saw now sits on the player
        StepPhysics();

        Assert.Equal(["trigger-enter:saw"], log.Lines);
        Assert.True(saw.Bounds.Contains(Vector3.Zero));
    }
}
