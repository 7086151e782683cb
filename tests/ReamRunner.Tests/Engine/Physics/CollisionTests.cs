/*
 * Checks how solid bodies land on, stop at and leave other colliders, and which callbacks and
 * contact data they get. Scenes are built with the `PhysicsFixture` helpers and stepped by hand,
 * then positions, velocities and the lines in `ContactLog` are compared with values worked out
 * from the shapes. Kinematic bodies, the built-in ground plane and the removal of a body have
 * their own tests. The last test repeats contacts to show that they allocate nothing.
 */
using ReamRunner.Engine.Physics;

namespace ReamRunner.Tests.Engine.Physics;

public class CollisionTests : PhysicsFixture
{
    [Fact]
    public void A_falling_ball_lands_on_a_block_once_with_the_contact_on_the_top_face_and_leaves_when_lifted()
    {
        // Centred at y = 0.5 and 1 high, so its top is at y = 1 and the ball of radius 0.5 rests
        // with its centre at 1.5.
        var block = Box("block", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        var blockLog = block.GameObject.AddComponent<ContactLog>();
        var ballObject = Place("ball", new Vector3(0.3f, 3, 0));
        var body = Body(ballObject);
        var ballLog = ballObject.AddComponent<ContactLog>();
        var ball = Sphere(ballObject, 0.5f);
        var observed = new List<Collision>();
        using var sub = ball.OnCollisionEnterAsObservable().Subscribe(observed.Add);

        // 150 steps of 0.02 s are 3 s, enough to fall and settle. The log then shows one enter, so
        // resting does not raise new ones.
        StepPhysics(150);

        Assert.Equal(["collision-enter:block"], ballLog.Lines);
        Assert.Equal(["collision-enter:ball"], blockLog.Lines);
        var hit = Assert.Single(observed).GetContact(0);
        // The contact lies straight below the ball's centre, not at the middle of the block.
        Assert.Equal(0.3f, hit.Point.X, 2);
        Assert.Equal(1f, hit.Point.Y, 2);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Same(ball, hit.ThisCollider);
        // Each side gets the normal that points towards itself: up for the ball, down for the
        // block.
        Assert.Equal(-1f, blockLog.Collisions[0].GetContact(0).Normal.Y, 3);
        Assert.Same(body, blockLog.Collisions[0].Rigidbody);

        // Resting on the block: held at its top, not sinking, still one contact.
        Assert.Equal(1.5f, ballObject.Transform.Position.Y, 2);
        Assert.True(MathF.Abs(body.Velocity.Y) < 1e-3f);

        // A jump through `Position` leaves the block without passing through the space between;
        // the next step must still report the exit.
        body.Position = new Vector3(0, 6, 0);
        StepPhysics();
        Assert.Equal(["collision-enter:block", "collision-exit:block"], ballLog.Lines);
    }

    // Each falls onto a block whose top is at y = 1 and must rest with its lowest point there.
    public static TheoryData<string, float> Landings => new()
    {
        { "sphere r0.5", 1.5f },
        { "capsule lying along x, r0.25", 1.25f },
        { "capsule upright, height 2", 2f },
        { "unit box", 1.5f },
        { "unit box scaled to 0.5", 1.25f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Shapes_land_on_a_block_and_rest_on_its_top_with_an_upward_normal(string shape, float restingHeight)
    {
        Box("block", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        var go = Place(shape, new Vector3(0.2f, 3, -0.1f));
        var body = Body(go);
        var log = go.AddComponent<ContactLog>();
        switch (shape)
        {
            case "sphere r0.5": Sphere(go, 0.5f); break;
            // `Direction` 0 lays the capsule along x, so its lowest point is one radius below the
            // centre: 1 + 0.25.
            case "capsule lying along x, r0.25": go.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.25f; }); break;
            // The defaults stand it upright with a height of 2, caps included, so the centre rests
            // at 1 + 1.
            case "capsule upright, height 2": go.AddComponent<CapsuleCollider>(); break;
            case "unit box": go.AddComponent<BoxCollider>(); break;
            case "unit box scaled to 0.5":
                // The scale halves the unit box, so its half height is 0.25 and the centre rests
                // at 1.25.
                go.Transform.LocalScale = new Vector3(0.5f);
                go.AddComponent<BoxCollider>();
                break;
        }

        StepPhysics(150);

        Assert.Equal(["collision-enter:block"], log.Lines);
        Assert.Equal(restingHeight, go.Transform.Position.Y, 2);
        // The push out of the block must be straight up; any sideways part would shift x.
        Assert.Equal(0.2f, go.Transform.Position.X, 3);
        Assert.True(MathF.Abs(body.Velocity.Y) < 1e-3f);
        var contact = log.Collisions[0].GetContact(0);
        Assert.True(Vector3.Distance(Vector3.UnitY, contact.Normal) < 1e-3f, $"normal {contact.Normal}");
        Assert.Equal(1f, contact.Point.Y, 2);
    }

    [Fact]
    public void A_moving_body_is_stopped_by_a_wall_but_a_kinematic_one_passes_into_it_without_a_collision()
    {
        Box("wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f), layer: LayerMask.Obstacle);
        var runner = Place("runner", new Vector3(0, 0.5f, 0));
        var body = Body(runner, gravity: false);
        // 0.1 m a step would carry it 10 m in the 100 steps, so only the wall can hold it at 2.25.
        body.Velocity = new Vector3(0, 0, 5);
        var runnerLog = runner.AddComponent<ContactLog>();
        Sphere(runner, 0.5f);

        // Starts in the middle of the wall. At x = 1 it also stays clear of the runner: when that
        // one has stopped, the centres are 1.25 apart and the radii add up to 1.
        var ghost = Place("ghost", new Vector3(1, 0.5f, 3));
        Body(ghost, kinematic: true);
        var ghostLog = ghost.AddComponent<ContactLog>();
        Sphere(ghost, 0.5f);

        StepPhysics(100);

        Assert.Equal(2.25f, runner.Transform.Position.Z, 2); // wall face at 2.75, minus the radius
        Assert.Equal(0f, body.Velocity.Z, 3);
        Assert.Equal(["collision-enter:wall"], runnerLog.Lines);
        // Compared exactly: a kinematic body is not pushed out, not even slightly.
        Assert.Equal(new Vector3(1, 0.5f, 3), ghost.Transform.Position);
        Assert.Empty(ghostLog.Lines);
    }

    public static TheoryData<string, float> Resting => new()
    {
        { "sphere", 0.5f },
        { "box scaled by 2", 1f },
        { "capsule lying along z", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Resting))]
    public void Bodies_come_to_rest_on_the_ground_plane_at_their_lowest_point(string shape, float restingHeight)
    {
        // There is no collider below; the world's own ground at y = 0 has to catch the body.
        var go = Place(shape, new Vector3(0, 4, 0));
        var body = Body(go);
        var log = go.AddComponent<ContactLog>();
        switch (shape)
        {
            case "sphere": Sphere(go, 0.5f); break;
            case "box scaled by 2":
                go.Transform.LocalScale = new Vector3(2);
                go.AddComponent<BoxCollider>(); // 1 x 1 x 1, so 2 x 2 x 2 in the world
                break;
            case "capsule lying along z":
                // `Direction` 2 lays it along z, so its height of 2 does not matter and the centre
                // rests one radius up.
                go.AddComponent<CapsuleCollider>(c => { c.Direction = 2; c.Radius = 0.25f; c.Height = 2f; });
                break;
        }

        StepPhysics(150);

        Assert.Equal(restingHeight, go.Transform.Position.Y, 2);
        Assert.True(MathF.Abs(body.Velocity.Y) < 1e-3f);
        Assert.Empty(log.Lines); // the ground reports no contacts
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static()
    {
        var sheet = Box("sheet", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
        var player = Place("player", Vector3.Zero);
        var body = Body(player, kinematic: true);
        var log = player.AddComponent<ContactLog>();
        Sphere(player, 0.5f);
        StepPhysics();
        Assert.Equal(["trigger-enter:sheet"], log.Lines);

        EngineObject.Destroy(body);
        // The destroy takes effect at the end of a frame, which `StepPhysics` alone does not
        // bring.
        T.AdvanceFrames(1);
        StepPhysics();

        // Two static colliders never touch, so the overlap ends.
        Assert.Equal(["trigger-enter:sheet", "trigger-exit:sheet"], log.Lines);
        Assert.Null(sheet.AttachedRigidbody);
    }

    // Into the left wall, back to the middle, into the right wall, back.
    private static readonly float[] s_sweep = [-1.1f, 0f, 1.1f, 0f];

    [Fact]
    public void A_roll_touching_walls_again_and_again_allocates_nothing_and_each_contact_names_its_own_wall()
    {
        // The inner faces are at x = -1.5 and 1.5, so the roll touches a wall once its centre
        // passes 1 on either side. At 1.1 it is 0.1 deep, and at 0 it is clear of both.
        var left = Box("left", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 20));
        var right = Box("right", new Vector3(2, 0.5f, 0), new Vector3(1, 1, 20));
        var roll = Place("roll", new Vector3(0, 0.5f, 0));
        var body = Body(roll, gravity: false);
        Sphere(roll, 0.5f);
        // Room for 64 entries, so adding the 22 contacts does not grow the list, which would count
        // as an allocation.
        var touched = new List<Collider>(64);
        // Keeps the collider instead of the collision, because later contacts reuse the collision
        // objects.
        using var sub = roll.GetComponent<SphereCollider>()!.OnCollisionEnterAsObservable().Subscribe(c => touched.Add(c.Collider));

        void Sweep()
        {
            for (int i = 0; i < s_sweep.Length; i++)
            {
                body.Position = new Vector3(s_sweep[i], 0.5f, 0);
                StepPhysics(2);
            }
        }
        Sweep(); // the first contacts make the collisions that later ones reuse
        using var noCollection = NoCollection.Hold();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Sweep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Eleven sweeps, the unmeasured first one included, with two walls each.
        Assert.Equal(22, touched.Count);
        // A sweep goes left first, so even entries are the left wall. A reused collision that
        // still held its former collider would break the alternation.
        for (int i = 0; i < touched.Count; i++) Assert.Same(i % 2 == 0 ? left : right, touched[i]);
        Assert.Equal(0, allocated);
    }
}
