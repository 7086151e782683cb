/*
 * Checks how the physics world reports trigger contacts: who hears an enter and an exit, and when.
 * Tests set up colliders through the helpers of PhysicsFixture, then move, disable or destroy one
 * and run physics steps. Results are read from two sides: ContactLog components, which collect
 * lines such as "trigger-enter:sheet" on an object, and the observables of a single collider. A
 * contact is found in a step, so a change made between steps shows up in a log after the next one.
 */
using ReamRunner.Engine.Physics;

namespace ReamRunner.Tests.Engine.Physics;

public class TriggerTests : PhysicsFixture
{
    /// <summary>A kinematic player with a trigger on a child object, like a collect collider under the body.</summary>
    private (Rigidbody Body, SphereCollider Sensor, ContactLog BodyLog, ContactLog SensorLog) Player(Vector3 position)
    {
        // The body sits on the root and the collider on the child, each with a log of its own, so
        // a test can tell what the collider's object hears from what the body's object hears.
        var root = Place("player", position);
        var body = Body(root, kinematic: true);
        var bodyLog = root.AddComponent<ContactLog>();
        var child = Place("sensor", position, parent: root.Transform);
        var sensorLog = child.AddComponent<ContactLog>();
        var sensor = Sphere(child, 0.5f, trigger: true);
        return (body, sensor, bodyLog, sensorLog);
    }

    [Fact]
    public void Overlap_reports_enter_once_and_exit_once_after_separation_to_both_sides_and_the_body()
    {
        // The box reaches from z = 4.5 to 5.5 and the sensor's radius is 0.5, so they touch while
        // the body is within 1 of z = 5.
        var sheet = Box("sheet", new Vector3(0, 0, 5), new Vector3(1, 1, 1), layer: LayerMask.Paper);
        var sheetLog = sheet.GameObject.AddComponent<ContactLog>();
        var (body, sensor, bodyLog, sensorLog) = Player(new Vector3(0, 0, 0));
        var entered = new List<string>();
        var exited = new List<string>();
        using var a = sensor.OnTriggerEnterAsObservable().Subscribe(c => entered.Add(c.Name));
        using var b = sensor.OnTriggerExitAsObservable().Subscribe(c => exited.Add(c.Name));

        // Walk the body through the sheet in 0.25 steps: overlapping from z = 4.0 to 6.0.
        for (float z = 0f; z <= 8f; z += 0.25f)
        {
            // Steps of 0.25 are exact in a float, so z == 5f below is really hit, on the 21st
            // pass. By then the overlap has lasted several steps, and a single entry shows that
            // staying inside is not reported as entering again.
            body.MovePosition(new Vector3(0, 0, z));
            StepPhysics();
            if (z == 5f)
            {
                Assert.Equal(["sheet"], entered);
                Assert.Empty(exited);
            }
        }

        Assert.Equal(["sheet"], entered);
        Assert.Equal(["sheet"], exited);
        Assert.Equal(["trigger-enter:sheet", "trigger-exit:sheet"], sensorLog.Lines);
        Assert.Equal(["trigger-enter:sheet", "trigger-exit:sheet"], bodyLog.Lines);
        // The sheet is told the name of the collider that touched it, "sensor", and not that of
        // the object carrying the body.
        Assert.Equal(["trigger-enter:sensor", "trigger-exit:sensor"], sheetLog.Lines);
        Assert.Equal(0, World.ContactCount);
    }

    /// <summary>
    /// Two sides times three ways to end a contact. The sides differ because the saw has no body,
    /// while the sensor hangs under one that outlives it.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { "saw", "disable collider" },
        { "saw", "deactivate object" },
        { "saw", "destroy object" },
        { "sensor", "disable collider" },
        { "sensor", "deactivate object" },
        { "sensor", "destroy object" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Disabling_or_destroying_either_side_reports_the_exit_in_the_next_step(string side, string ending)
    {
        var saw = Box("saw", Vector3.Zero, new Vector3(1, 1, 1));
        var sawLog = saw.GameObject.AddComponent<ContactLog>();
        var (_, sensor, bodyLog, _) = Player(Vector3.Zero);
        var exited = new List<string>();
        using var sub = sensor.OnTriggerExitAsObservable().Subscribe(c => exited.Add(c.Name));
        // Whole frames are run here instead of bare physics steps because a destroy is carried out
        // by the frame, not by the step.
        T.AdvanceFrames(3);
        Assert.Equal(["trigger-enter:saw"], bodyLog.Lines);

        Collider ended = side == "saw" ? saw : sensor;
        switch (ending)
        {
            case "disable collider": ended.Enabled = false; break;
            case "deactivate object": ended.GameObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(ended.GameObject); break;
        }
        T.AdvanceFrames(1); // a destroy lands at the end of this frame
        // Physics needs a step after the destroy has landed before it can notice the missing
        // collider and report the exit.
        T.AdvanceFrames(3);

        // The body's object hears it either way; an object that is gone or inactive hears nothing.
        Assert.Equal(["trigger-enter:saw", "trigger-exit:saw"], bodyLog.Lines);
        // The saw is untouched in these three cases, so its log gets the exit however the sensor
        // went away.
        if (side == "sensor") Assert.Equal(["trigger-enter:sensor", "trigger-exit:sensor"], sawLog.Lines);
        if (side == "saw" && ending == "disable collider") Assert.Equal(["trigger-enter:sensor", "trigger-exit:sensor"], sawLog.Lines);
        // The other five cases deliver the exit through the stream, even when the sensor's own
        // object was deactivated.
        if (side == "sensor" && ending == "destroy object") Assert.Empty(exited); // its streams completed instead
        else Assert.Equal(["saw"], exited);
        Assert.Equal(0, World.ContactCount);
    }

    [Fact]
    public void A_handler_that_disables_the_other_collider_gets_its_exit_next_step_and_reenabling_enters_again()
    {
        var boost = Box("boost", Vector3.Zero, new Vector3(1, 1, 1));
        var (_, sensor, _, sensorLog) = Player(Vector3.Zero);
        // The handler runs inside the step that found the contact. Disabling the collider there
        // must not add an exit to the same step, which is why the log is checked after each single
        // step.
        using var sub = sensor.OnTriggerEnterAsObservable().Subscribe(c => c.Enabled = false);

        StepPhysics();
        Assert.Equal(["trigger-enter:boost"], sensorLog.Lines);
        StepPhysics();
        Assert.Equal(["trigger-enter:boost", "trigger-exit:boost"], sensorLog.Lines);

        // Without this the handler would switch the box off again on the new enter, and the second
        // of the two steps below would log another exit.
        sub.Dispose();
        boost.Enabled = true;
        StepPhysics(2);
        Assert.Equal(["trigger-enter:boost", "trigger-exit:boost", "trigger-enter:boost"], sensorLog.Lines);
    }

    [Fact]
    public void Ignored_layer_pairs_and_pairs_without_a_body_report_nothing()
    {
        // Set as (Magnet, Obstacle) and read back at the end as (Obstacle, Magnet): the order of
        // the pair does not matter.
        World.IgnoreLayerCollision(LayerMask.Magnet, LayerMask.Obstacle);
        Box("wall", Vector3.Zero, new Vector3(1, 1, 1), layer: LayerMask.Obstacle);
        // The coin spans z = -0.05 to 0.45, inside both the wall and the magnet's sphere of radius
        // 2. All three overlap, so a missing report comes from the rules and not from distance.
        var coin = Box("coin", new Vector3(0, 0, 0.2f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, layer: LayerMask.Coins);
        var coinLog = coin.GameObject.AddComponent<ContactLog>();
        var magnet = Place("magnet", Vector3.Zero, LayerMask.Magnet);
        Body(magnet, kinematic: true);
        var magnetLog = magnet.AddComponent<ContactLog>();
        // Collider and body share one object here, and its log still gets a single line for the
        // coin, not one for each role.
        Sphere(magnet, 2f, trigger: true);

        StepPhysics(2);

        // The coin touches the static wall (no body) and the magnet; the wall is filtered from the magnet.
        Assert.Equal(["trigger-enter:coin"], magnetLog.Lines);
        Assert.Equal(["trigger-enter:magnet"], coinLog.Lines);
        Assert.True(World.GetIgnoreLayerCollision(LayerMask.Obstacle, LayerMask.Magnet));
    }

    [Fact]
    public void Destroying_a_collider_completes_its_observables()
    {
        var (_, sensor, _, _) = Player(Vector3.Zero);
        bool completed = false;
        // The second delegate runs when the stream completes. No contact is needed for that, as
        // destroying the collider is enough.
        using var sub = sensor.OnTriggerEnterAsObservable().Subscribe(_ => { }, _ => completed = true);
        EngineObject.Destroy(sensor.GameObject);
        T.AdvanceFrames(1);
        Assert.True(completed);
    }
}
