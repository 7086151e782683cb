/*
 * Checks what a ray hits: which collider, at what distance and with which surface normal. Boxes
 * and other shapes are placed with the `PhysicsFixture` helpers and queried at once, without a
 * physics step in between. The tests cover layer masks, triggers, maximum length, each shape's
 * surface, rays that start inside a collider, and long tracks with static and moving objects.
 * Expected distances come from the size and place of each shape.
 */
using ReamRunner.Engine.Physics;

namespace ReamRunner.Tests.Engine.Physics;

using Physics = ReamRunner.Engine.Physics.Physics;

public class RaycastTests : PhysicsFixture
{
    /// <summary>
    /// A query takes a mask of layers while an object sits on a single layer, so `Raycast` gets
    /// this value and `Box` gets `LayerMask.Obstacle`.
    /// </summary>
    private static readonly int ObstacleMask = ReamRunner.Engine.Physics.LayerMask.GetMask("Obstacle");

    [Fact]
    public void The_nearest_collider_on_the_mask_is_hit_and_triggers_follow_the_query()
    {
        // Created before the nearer box, so the order of creation cannot give the right answer by
        // chance.
        Box("far", new Vector3(0, 0, 10), Vector3.One, layer: LayerMask.Obstacle);
        Box("near", new Vector3(0, 0, 5), Vector3.One, layer: LayerMask.Obstacle);
        Box("default layer", new Vector3(0, 0, 2), Vector3.One);
        Box("trigger", new Vector3(0, 0, 3), Vector3.One, trigger: true, layer: LayerMask.Obstacle);

        // The box at z = 2 is off the mask and the one at z = 3 is a trigger, which leaves "near",
        // whose front face is at 5 - 0.5 = 4.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ObstacleMask, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // Without the last argument triggers count as hits.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ObstacleMask));
        Assert.Equal("trigger", hit.Collider.Name);

        // Without a mask the default layer is searched too, and without a length the ray still
        // reaches the box.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("default layer", hit.Collider.Name);

        // Stops 0.1 short of the face at 4.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f, ObstacleMask, QueryTriggerInteraction.Ignore));
        // A direction of zero length gives no hit and does not throw.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _, 100f, ObstacleMask));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, ObstacleMask));
    }

    // Rays start at (x, 0, 0) and run along +z.
    public static TheoryData<string, float, float, Vector3> Shapes => new()
    {
        { "sphere r1 at z5", 0f, 4f, -Vector3.UnitZ },
        { "sphere r1 at z5", 0.6f, 4.2f, Vector3.Normalize(new Vector3(0.6f, 0, -0.8f)) },
        { "capsule along z, ends at z8", 0f, 8f, -Vector3.UnitZ },
        { "capsule upright, side at z4.5", 0f, 4.5f, -Vector3.UnitZ },
        // Its front corner is at z = 5 - sqrt(0.5); 0.2 to the right the ray meets the face that leans right.
        { "unit box turned 45 deg about y", 0.2f, 5.2f - MathF.Sqrt(0.5f), Vector3.Normalize(new Vector3(1, 0, -1)) },
        { "unit box scaled by 2", 0.9f, 4f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rays_enter_each_shape_at_its_surface(string shape, float originX, float distance, Vector3 normal)
    {
        var go = Place(shape, new Vector3(0, 0, 5), LayerMask.Obstacle);
        switch (shape)
        {
            // At x = 0.6 the surface lies sqrt(1 - 0.36) = 0.8 in front of the centre, so the ray
            // enters at 5 - 0.8 = 4.2.
            case "sphere r1 at z5": Sphere(go, 1f); break;
            case "capsule along z, ends at z8":
                // Moved back to z = 10. The height of 4 includes the round caps, so the near end
                // is at 10 - 2 = 8.
                go.Transform.Position = new Vector3(0, 0, 10);
                go.AddComponent<CapsuleCollider>(c => { c.Direction = 2; c.Height = 4f; c.Radius = 0.5f; });
                break;
            case "capsule upright, side at z4.5":
                go.AddComponent<CapsuleCollider>(c => { c.Height = 3f; c.Radius = 0.5f; });
                break;
            case "unit box turned 45 deg about y":
                // Half the diagonal is sqrt(0.5), about 0.707, so the corner is at z = 4.293. The
                // face runs back at 45 degrees, so 0.2 to the side it is met 0.2 later, at 4.493.
                go.Transform.EulerAngles = new Vector3(0, 45, 0);
                go.AddComponent<BoxCollider>();
                break;
            case "unit box scaled by 2":
                // The scaled box reaches 1 to each side, so a ray at x = 0.9 hits its face at z =
                // 4; it would miss an unscaled one, which ends at 0.5.
                go.Transform.LocalScale = new Vector3(2);
                go.AddComponent<BoxCollider>();
                break;
        }

        Assert.True(Physics.Raycast(new Vector3(originX, 0, 0), Vector3.UnitZ, out var hit, 50f, ObstacleMask));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_it_and_hits_the_next()
    {
        // Reaches from -1 to 1 around the ray's origin. Neither its near nor its far side may
        // count as a hit.
        Box("around", Vector3.Zero, new Vector3(2, 2, 2), layer: LayerMask.Obstacle);
        Box("ahead", new Vector3(0, 0, 6), Vector3.One, layer: LayerMask.Obstacle);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, ObstacleMask));
        Assert.Equal("ahead", hit.Collider.Name);
    }

    [Fact]
    public void Rays_along_a_long_track_find_far_static_colliders_and_nearer_bodies_in_both_directions()
    {
        // The blocks fill z = 0 to 998 but begin at x = 2.5, so rays along x = 0 have to pass all
        // 500 without a hit.
        for (int i = 0; i < 500; i++) Box("side" + i, new Vector3(3, 0, i * 2f), Vector3.One, layer: LayerMask.Obstacle);
        Box("end", new Vector3(0, 0, 999), Vector3.One, layer: LayerMask.Obstacle);
        Box("start", new Vector3(0, 0, -20), Vector3.One, layer: LayerMask.Obstacle);

        Assert.True(Physics.Raycast(new Vector3(0, 0, 1), Vector3.UnitZ, out var hit, float.PositiveInfinity, ObstacleMask));
        Assert.Equal("end", hit.Collider.Name);
        // From z = 1 to the front face at 998.5.
        Assert.Equal(997.5f, hit.Distance, 2);

        // Backwards from the middle, so the search has to work towards lower z as well and reach
        // the face at -19.5.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 500), -Vector3.UnitZ, out hit, float.PositiveInfinity, ObstacleMask));
        Assert.Equal("start", hit.Collider.Name);

        // Sideways, the way steering probes: the side block at z = 40 is 2.5 away.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 40), Vector3.UnitX, out hit, 2.6f, ObstacleMask));
        // Block 20 stands at z = 20 * 2 = 40. A ray of 2.6 reaches its face and one of 2.4 does
        // not.
        Assert.Equal("side20", hit.Collider.Name);
        Assert.False(Physics.Raycast(new Vector3(0, 0, 40), Vector3.UnitX, 2.4f, ObstacleMask));

        // Added after the earlier rays and not followed by a step, so the query has to notice a
        // new body by itself and prefer it to the static box at the end.
        var mover = Place("mover", new Vector3(0, 0, 300), LayerMask.Obstacle);
        Body(mover, kinematic: true);
        Sphere(mover, 0.5f);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 1), Vector3.UnitZ, out hit, float.PositiveInfinity, ObstacleMask));
        Assert.Equal("mover", hit.Collider.Name);
    }
}
