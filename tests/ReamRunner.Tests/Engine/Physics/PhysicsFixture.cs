/*
 * Gives physics tests a new world and short helpers to fill it. `Place` makes an object at a
 * position, `Box` does the same with a collider on it, and `Sphere` and `Body` add a part to an
 * existing object. `StepPhysics` then moves the simulation on, and a `ContactLog` on an object
 * records the callbacks it receives.
 */
using ReamRunner.Engine.Physics;

namespace ReamRunner.Tests.Engine.Physics;

/// <summary>A fresh world with helpers that place colliders and bodies and step the physics by hand.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Step = 0.02f;

    /// <summary>
    /// xUnit creates the test class anew for each test, so worlds are not shared between tests.
    /// </summary>
    protected readonly TestWorld T = new();

    protected PhysicsWorld World => T.World.Physics;

    public virtual void Dispose() => T.Dispose();

    protected void StepPhysics(int steps = 1)
    {
        // Steps the physics directly, not through a frame. A test that relies on end-of-frame
        // work, such as a destroy, must also call `T.AdvanceFrames`.
        for (int i = 0; i < steps; i++) World.Step(Step);
    }

    protected static GameObject Place(string name, Vector3 position, int layer = LayerMask.Default, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        // A world position, also under a parent, because it is set once the parent is in place.
        go.Transform.Position = position;
        return go;
    }

    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = LayerMask.Default) =>
        Place(name, position, layer).AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });

    protected static SphereCollider Sphere(GameObject go, float radius, bool trigger = false) =>
        go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });

    protected static Rigidbody Body(GameObject go, bool kinematic = false, bool gravity = true) =>
        go.AddComponent<Rigidbody>(rb => { rb.IsKinematic = kinematic; rb.UseGravity = gravity; });
}

/// <summary>Writes every contact callback its object receives as "kind:other".</summary>
public sealed class ContactLog : Component
{
    public List<string> Lines { get; } = new();
    /// <summary>
    /// Holds the received objects, not copies. The engine reuses collisions for later contacts, so
    /// an early entry need not keep its first values once contacts repeat.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("trigger-enter:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("trigger-exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("collision-enter:" + collision.Collider.Name);
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Lines.Add("collision-exit:" + collision.Collider.Name);
}
