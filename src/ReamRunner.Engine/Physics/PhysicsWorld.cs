using System.Numerics;

namespace ReamRunner.Engine.Physics;

/// <summary>
/// Steps bodies and reports contacts once per physics step: moves the bodies, pushes moving
/// bodies out of solids and the ground plane, then finds the overlapping pairs and reports the
/// pairs that began and ended. Static colliders sit in a grid over x/z, so a step only looks at
/// the colliders near a body, and transforms tell when they move, so a step only updates those
/// that did. A step allocates nothing once its lists have grown.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float DefaultCellSize = 4f;
    public const float DefaultContactOffset = 0.01f;
    private const int ResolveIterations = 2;

    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Collider> _bodyColliders = new(64);
    private readonly List<Rigidbody> _bodies = new(16);
    private readonly List<Collider> _candidates = new(256);
    private readonly SpatialGrid _grid = new(DefaultCellSize);
    private readonly List<Contact> _contacts = new(256);
    private readonly Dictionary<long, int> _contactIndex = new(256);
    private readonly List<ContactEvent> _exits = new(64), _enters = new(64);
    private List<ContactEvent> _deferredExits = new(64), _deferredRunning = new(64);
    private readonly uint[] _layerCollisions = new uint[32];
    private readonly List<Collider> _moved = new(256);
    private const int InitialSpareCollisions = 16;
    private readonly Stack<Collision> _spareCollisions = new(64);
    private int _stepStamp, _queryStamp;

    internal PhysicsWorld(World world)
    {
        Array.Fill(_layerCollisions, uint.MaxValue);
        // The first solid contacts of a run take kept collisions too; later ones reuse those of ended contacts.
        for (int i = 0; i < InitialSpareCollisions; i++) _spareCollisions.Push(new Collision());
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>An endless floor that moving bodies rest on; it reports no contacts and rays pass it.</summary>
    public bool GroundEnabled { get; set; } = true;

    public float GroundHeight { get; set; }

    /// <summary>Solids closer than this count as touching, so a body resting on a solid stays in contact.</summary>
    public float ContactOffset { get; set; } = DefaultContactOffset;

    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;
    public int ContactCount => _contacts.Count;

    /// <summary>Shape pairs tested closely in the last step: what the broad phase let through.</summary>
    internal int PairTestsLastStep { get; private set; }

    // ---- layers --------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1u << layer2);
            _layerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1u << layer2;
            _layerCollisions[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollisions[layer1] & (1u << layer2)) == 0;
    }

    private bool LayersCollide(Collider a, Collider b) =>
        (_layerCollisions[a.GameObject.Layer & 31] & (1u << (b.GameObject.Layer & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    // ---- registration --------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Owner is not null) return;
        c.Owner = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        var t = c.Transform;
        c.NextOnTransform = t.Watcher as Collider;
        t.Watcher = c;
        c.EnsureShape();
        Refresh(c);
    }

    /// <summary>Takes the collider out and ends its contacts; their exits are reported in the next step.</summary>
    internal void Unregister(Collider c)
    {
        if (c.Owner != this) return;
        // The exits keep the bodies of the moment, so a body's object still hears that its sensor's contacts ended.
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.A != c && contact.B != c) continue;
            _deferredExits.Add(ContactEvent.From(contact));
            RemoveContactAt(i);
        }
        SwapRemove(_colliders, c.Index, static (x, i) => x.Index = i);
        c.Index = -1;
        UnlinkFromTransform(c);
        SetBody(c, null);
        _grid.Remove(c);
        c.PlacedSerial = -1;
        c.Owner = null;
    }

    private static void UnlinkFromTransform(Collider c)
    {
        var t = c.Transform;
        if (t.Watcher == c) t.Watcher = c.NextOnTransform;
        else
            for (var p = t.Watcher as Collider; p is not null; p = p.NextOnTransform)
                if (p.NextOnTransform == c) { p.NextOnTransform = c.NextOnTransform; break; }
        c.NextOnTransform = null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        _bodies.Add(rb);
        QueueSubtree(rb.Transform);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _bodies.Remove(rb);
        QueueSubtree(rb.Transform);
    }

    /// <summary>Only colliders below a body can change the body they belong to when it comes or goes.</summary>
    private void QueueSubtree(Transform t)
    {
        for (var c = t.Watcher as Collider; c is not null; c = c.NextOnTransform) QueueMoved(c);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) QueueSubtree(children[i]);
    }

    internal void QueueMoved(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _moved.Add(c);
    }

    /// <summary>The nearest enabled body on the collider's object or an ancestor.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Registered: true } rb) return rb;
        }
        return null;
    }

    private void SetBody(Collider c, Rigidbody? body)
    {
        if (c.Body == body) return;
        if (c.Body is null)
        {
            _grid.Remove(c);
            c.BodyIndex = _bodyColliders.Count;
            _bodyColliders.Add(c);
        }
        else if (body is null)
        {
            SwapRemove(_bodyColliders, c.BodyIndex, static (x, i) => x.BodyIndex = i);
            c.BodyIndex = -1;
            c.PlacedSerial = -1;
        }
        c.Body = body;
    }

    private static void SwapRemove(List<Collider> list, int index, Action<Collider, int> setIndex)
    {
        if (index < 0) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    // ---- the step ------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        _stepStamp++;
        MoveBodies(dt);
        ProcessMoved();
        Resolve();
        DetectContacts();
        Dispatch();
    }

    private void MoveBodies(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.ApplyMoves();
            if (rb.IsKinematic) continue;
            var v = rb.Velocity;
            if (rb.UseGravity) v += g * dt;
            v = rb.ConstrainLinear(v);
            rb.Velocity = v;
            if (v != Vector3.Zero) rb.Transform.Position += v * dt;
            var w = rb.ConstrainAngular(rb.AngularVelocity);
            float speed = w.Length();
            if (speed > 1e-6f)
                rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * rb.Transform.Rotation;
        }
    }

    /// <summary>Brings the colliders that moved since the last look up to date: shape, body and grid cells.</summary>
    private void ProcessMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.Queued = false;
            if (c.Owner != this) continue;
            c.EnsureShape();
            Refresh(c);
        }
        _moved.Clear();
    }

    private void Refresh(Collider c)
    {
        SetBody(c, FindBody(c));
        if (c.Body is null && c.PlacedSerial != c.ShapeSerial)
        {
            _grid.Update(c);
            c.PlacedSerial = c.ShapeSerial;
        }
    }

    private static bool IsDynamic(Rigidbody? rb) => rb is { IsKinematic: false };

    /// <summary>A simple push-out: each moving solid leaves the ground, static and kinematic solids along the shortest way.</summary>
    private void Resolve()
    {
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            for (int i = 0; i < _bodyColliders.Count; i++)
            {
                var c = _bodyColliders[i];
                var body = c.Body!;
                if (c.IsTrigger || body.IsKinematic) continue;

                c.EnsureShape();
                if (GroundEnabled && c.Shape.Bounds.Min.Y < GroundHeight)
                {
                    Push(body, new Vector3(0f, GroundHeight - c.Shape.Bounds.Min.Y, 0f), Vector3.UnitY);
                    c.EnsureShape();
                }

                _grid.Query(c.Shape.Bounds, _candidates, ++_queryStamp);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    var s = _candidates[k];
                    if (s.IsTrigger || !LayersCollide(c, s)) continue;
                    s.EnsureShape();
                    if (!c.Shape.Bounds.Intersects(s.Shape.Bounds)) continue;
                    if (!ShapeMath.Contact(c.Shape, s.Shape, 0f, out var contact) || contact.Separation >= 0f) continue;
                    Push(body, contact.Normal * -contact.Separation, contact.Normal);
                    c.EnsureShape();
                }

                for (int j = 0; j < _bodyColliders.Count; j++)
                {
                    var d = _bodyColliders[j];
                    var other = d.Body!;
                    if (other == body || d.IsTrigger || !LayersCollide(c, d)) continue;
                    bool otherDynamic = !other.IsKinematic;
                    if (otherDynamic && j < i) continue; // two moving bodies: handled once, from the first
                    d.EnsureShape();
                    if (!c.Shape.Bounds.Intersects(d.Shape.Bounds)) continue;
                    if (!ShapeMath.Contact(c.Shape, d.Shape, 0f, out var contact) || contact.Separation >= 0f) continue;
                    float share = 1f;
                    if (otherDynamic)
                    {
                        float total = MathF.Max(body.Mass, 1e-6f) + MathF.Max(other.Mass, 1e-6f);
                        share = MathF.Max(other.Mass, 1e-6f) / total;
                        Push(other, contact.Normal * (contact.Separation * (1f - share)), -contact.Normal);
                    }
                    Push(body, contact.Normal * (-contact.Separation * share), contact.Normal);
                    c.EnsureShape();
                }
            }
        }
    }

    private static void Push(Rigidbody body, Vector3 delta, Vector3 normal)
    {
        delta = body.ConstrainLinear(delta);
        if (delta != Vector3.Zero) body.Transform.Position += delta;
        var v = body.Velocity;
        float into = Vector3.Dot(v, normal);
        if (into < 0f) body.Velocity = v - normal * into;
    }
}
