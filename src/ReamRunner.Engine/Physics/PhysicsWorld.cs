using System.Numerics;
using System.Runtime.InteropServices;

namespace ReamRunner.Engine.Physics;

/// <summary>
/// Steps bodies and reports contacts once per physics step: moves the bodies, pushes moving
/// bodies out of solids and the ground plane, then finds the overlapping pairs and reports the
/// pairs that began and ended. Static colliders sit in a grid over x/z, so a step only looks at
/// the colliders near a body, and transforms tell when they move, so a step only updates those
/// that did. A step allocates nothing once its lists have grown.
/// </summary>
public sealed class PhysicsWorld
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
    private int _stepStamp, _queryStamp;

    internal PhysicsWorld(World world)
    {
        Array.Fill(_layerCollisions, uint.MaxValue);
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
        SwapRemove(_colliders, c.Index, static (x, i) => x.Index = i);
        c.Index = -1;
        UnlinkFromTransform(c);
        SetBody(c, null);
        _grid.Remove(c);
        c.PlacedSerial = -1;
        c.Owner = null;
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.A != c && contact.B != c) continue;
            _deferredExits.Add(ContactEvent.From(contact));
            RemoveContactAt(i);
        }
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

    private void DetectContacts()
    {
        int stamp = _stepStamp;
        PairTestsLastStep = 0;
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            var c = _bodyColliders[i];
            c.EnsureShape();
            var b = c.Shape.Bounds;
            var margin = new Vector3(ContactOffset);
            _grid.Query(new Bounds(b.Min - margin, b.Max + margin), _candidates, ++_queryStamp);
            for (int k = 0; k < _candidates.Count; k++) Consider(c, _candidates[k], stamp);
            for (int j = i + 1; j < _bodyColliders.Count; j++)
            {
                var d = _bodyColliders[j];
                if (d.Body != c.Body) Consider(c, d, stamp);
            }
        }

        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.Stamp == stamp) continue;
            _exits.Add(ContactEvent.From(contact));
            RemoveContactAt(i);
        }
    }

    private void Consider(Collider a, Collider b, int stamp)
    {
        if (!LayersCollide(a, b)) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        // Triggers need a body on one side (the caller's); collisions need one that moves.
        if (!trigger && !IsDynamic(a.Body) && !IsDynamic(b.Body)) return;
        b.EnsureShape();
        float margin = trigger ? 0f : ContactOffset;
        if (!a.Shape.Bounds.Intersects(b.Shape.Bounds, margin)) return;
        PairTestsLastStep++;
        if (!ShapeMath.Contact(a.Shape, b.Shape, margin, out var data)) return;

        long key = Contact.MakeKey(a.InstanceId, b.InstanceId, trigger);
        if (_contactIndex.TryGetValue(key, out int index))
        {
            ref var existing = ref CollectionsMarshal.AsSpan(_contacts)[index];
            existing.Stamp = stamp;
            if (!trigger) existing.UpdateCollisions(data);
            return;
        }
        var contact = new Contact(key, a, b, trigger, stamp);
        if (!trigger)
        {
            contact.ForA = new Collision(a, b);
            contact.ForB = new Collision(b, a);
            contact.UpdateCollisions(data);
        }
        _contactIndex[key] = _contacts.Count;
        _contacts.Add(contact);
        _enters.Add(ContactEvent.From(contact));
    }

    private void RemoveContactAt(int index)
    {
        int last = _contacts.Count - 1;
        _contactIndex.Remove(_contacts[index].Key);
        if (index != last)
        {
            var moved = _contacts[last];
            _contacts[index] = moved;
            _contactIndex[moved.Key] = index;
        }
        _contacts.RemoveAt(last);
    }

    /// <summary>
    /// Exits of colliders disabled since the last step first, then this step's exits and enters.
    /// Handlers may enable, disable and destroy freely: what they end is reported next step.
    /// </summary>
    private void Dispatch()
    {
        (_deferredExits, _deferredRunning) = (_deferredRunning, _deferredExits);
        for (int i = 0; i < _deferredRunning.Count; i++) Deliver(_deferredRunning[i], enter: false);
        _deferredRunning.Clear();
        for (int i = 0; i < _exits.Count; i++) Deliver(_exits[i], enter: false);
        _exits.Clear();
        for (int i = 0; i < _enters.Count; i++) Deliver(_enters[i], enter: true);
        _enters.Clear();
    }

    private static void Deliver(in ContactEvent e, bool enter)
    {
        DeliverSide(e.A, e.B, e.ForA, e.Trigger, enter);
        DeliverSide(e.B, e.A, e.ForB, e.Trigger, enter);
    }

    private static void DeliverSide(Collider self, Collider other, Collision? collision, bool trigger, bool enter)
    {
        try
        {
            if (trigger)
            {
                if (enter) self.RaiseTriggerEnter(other);
                else self.RaiseTriggerExit(other);
            }
            else if (enter) self.RaiseCollisionEnter(collision!);
            else self.RaiseCollisionExit(collision!);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }

        var go = self.GameObject;
        SendToComponents(go, other, collision, trigger, enter);
        var bodyObject = self.Body?.GameObject;
        if (bodyObject is not null && bodyObject != go) SendToComponents(bodyObject, other, collision, trigger, enter);
    }

    private static void SendToComponents(GameObject go, Collider other, Collision? collision, bool trigger, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go._components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || !comp.Awoken || comp is Transform) continue;
            try
            {
                if (trigger)
                {
                    if (enter) comp.OnTriggerEnter(other);
                    else comp.OnTriggerExit(other);
                }
                else if (enter) comp.OnCollisionEnter(collision!);
                else comp.OnCollisionExit(collision!);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> that the ray enters within <paramref name="maxDistance"/>.
    /// Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        ProcessMoved();
        float length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        bool hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        int stamp = ++_queryStamp;
        float best = maxDistance;

        for (int i = 0; i < _bodyColliders.Count; i++) TestRay(_bodyColliders[i], origin, dir, layerMask, hitTriggers, stamp, ref best, ref hit);
        var oversized = _grid.Oversized;
        for (int i = 0; i < oversized.Count; i++) TestRay(oversized[i], origin, dir, layerMask, hitTriggers, stamp, ref best, ref hit);

        var walk = _grid.BeginRay(origin, dir, maxDistance);
        while (walk.Next(out var cell, out float exit))
        {
            if (cell is not null)
                for (int i = 0; i < cell.Count; i++) TestRay(cell[i], origin, dir, layerMask, hitTriggers, stamp, ref best, ref hit);
            // Whatever is hit nearer than this cell's far side lies in a cell already walked.
            if (hit.Collider is not null && best <= exit) break;
        }
        return hit.Collider is not null;
    }

    private static void TestRay(Collider c, Vector3 origin, Vector3 dir, int layerMask, bool hitTriggers, int stamp,
        ref float best, ref RaycastHit hit)
    {
        if (c.QueryMark == stamp) return;
        c.QueryMark = stamp;
        if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || (c.IsTrigger && !hitTriggers)) return;
        c.EnsureShape();
        if (!ShapeMath.Raycast(c.Shape, origin, dir, best, out float distance, out var normal)) return;
        if (hit.Collider is not null && distance >= best) return;
        best = distance;
        hit = new RaycastHit(c, origin + dir * distance, normal, distance);
    }

    // ---- contact records -----------------------------------------------------------------------

    private struct Contact
    {
        public readonly long Key;
        public readonly Collider A, B;
        public readonly bool Trigger;
        public int Stamp;
        public Collision? ForA, ForB;

        public Contact(long key, Collider a, Collider b, bool trigger, int stamp)
        {
            Key = key; A = a; B = b; Trigger = trigger; Stamp = stamp;
            ForA = ForB = null;
        }

        /// <summary>Pair key from two instance ids; triggers and solids of the same pair are separate contacts.</summary>
        public static long MakeKey(int a, int b, bool trigger)
        {
            int lo = Math.Min(a, b), hi = Math.Max(a, b);
            long key = ((long)lo << 32) | (uint)hi;
            return trigger ? key ^ long.MinValue : key;
        }

        public readonly void UpdateCollisions(in ContactData data)
        {
            var relative = (A.Body?.Velocity ?? Vector3.Zero) - (B.Body?.Velocity ?? Vector3.Zero);
            ForA!.Update(data.Point, data.Normal, data.Separation, relative);
            ForB!.Update(data.Point, -data.Normal, data.Separation, -relative);
        }
    }

    private readonly struct ContactEvent
    {
        public readonly Collider A, B;
        public readonly bool Trigger;
        public readonly Collision? ForA, ForB;

        private ContactEvent(Collider a, Collider b, bool trigger, Collision? forA, Collision? forB)
        {
            A = a; B = b; Trigger = trigger; ForA = forA; ForB = forB;
        }

        public static ContactEvent From(in Contact c) => new(c.A, c.B, c.Trigger, c.ForA, c.ForB);
    }
}
