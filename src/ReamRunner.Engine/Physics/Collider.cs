using System.Numerics;
using R3;

namespace ReamRunner.Engine.Physics;

/// <summary>
/// A shape on a scene object, solid or a trigger, placed by its transform (scale included). It
/// belongs to the nearest rigid body on its object or an ancestor; without one it is static.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    private Vector3 _center;
    private Subject<Collider>? _triggerEnter, _triggerExit;
    private Subject<Collision>? _collisionEnter, _collisionExit;

    // Bookkeeping of the physics world, kept on the collider so a step needs no lookups.
    internal PhysicsWorld? Owner;
    internal int Index = -1;
    internal int BodyIndex = -1;
    internal Rigidbody? Body;
    internal WorldShape Shape;
    internal int ShapeSerial;
    internal int PlacedSerial = -1;
    internal int QueryMark;
    internal bool InGrid, Oversized;
    internal bool Queued;                // waiting in the world's list of moved colliders
    internal Collider? NextOnTransform;  // further registered colliders on the same transform
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    private Transform? _transform;
    private int _shapeVersion;
    private bool _shapeDirty = true;

    /// <summary>Trigger colliders report overlaps and never push bodies.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner is null ? PhysicsWorld.FindBody(this) : Body;

    /// <summary>The shape's axis-aligned box in world space.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureShape();
            return Shape.Bounds;
        }
    }

    /// <summary>Each trigger overlap that begins, with the other collider.</summary>
    public Observable<Collider> OnTriggerEnterAsObservable() => _triggerEnter ??= new Subject<Collider>();

    /// <summary>Each trigger overlap that ends: the shapes parted, or one was disabled or destroyed.</summary>
    public Observable<Collider> OnTriggerExitAsObservable() => _triggerExit ??= new Subject<Collider>();

    public Observable<Collision> OnCollisionEnterAsObservable() => _collisionEnter ??= new Subject<Collision>();

    public Observable<Collision> OnCollisionExitAsObservable() => _collisionExit ??= new Subject<Collision>();

    internal abstract WorldShape ComputeShape(Transform transform);

    protected void MarkShapeDirty() => _shapeDirty = true;

    /// <summary>Recomputes the world shape when the transform (or an ancestor) moved or a size changed.</summary>
    internal void EnsureShape()
    {
        var t = _transform ??= Transform;
        if (!_shapeDirty && t.Version == _shapeVersion) return;
        Shape = ComputeShape(t);
        _shapeVersion = t.Version;
        _shapeDirty = false;
        ShapeSerial++;
    }

    void ITransformWatcher.TransformChanged()
    {
        for (var c = this; c is not null; c = c.NextOnTransform) c.Owner?.QueueMoved(c);
    }

    internal void RaiseTriggerEnter(Collider other) => _triggerEnter?.OnNext(other);
    internal void RaiseTriggerExit(Collider other) => _triggerExit?.OnNext(other);
    internal void RaiseCollisionEnter(Collision collision) => _collisionEnter?.OnNext(collision);
    internal void RaiseCollisionExit(Collision collision) => _collisionExit?.OnNext(collision);

    protected internal override void OnEnable() => GameObject.World.Physics.Register(this);

    protected internal override void OnDisable() => Owner?.Unregister(this);

    protected internal override void OnDestroy()
    {
        Complete(ref _triggerEnter);
        Complete(ref _triggerExit);
        Complete(ref _collisionEnter);
        Complete(ref _collisionExit);
    }

    private static void Complete<T>(ref Subject<T>? subject)
    {
        if (subject is null) return;
        subject.OnCompleted();
        subject.Dispose();
        subject = null;
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>One point where two solid colliders touch, seen from <see cref="ThisCollider"/>.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }

    /// <summary>Points away from the other collider, towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float Separation { get; }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// A collision between two solid colliders, as seen by one of them. Valid in the callback that
/// receives it: once the contact has ended and its exit was told, physics uses it for another.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[1];

    internal Collision(Collider self, Collider other) => Reset(self, other);

    /// <summary>A spare, given its sides when a contact takes it.</summary>
    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    public Collider ThisCollider { get; private set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    internal void Reset(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
    }

    /// <summary>Velocity of this side relative to the other when the contact was last measured.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _contacts.Length;
    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public ContactPoint GetContact(int index) => _contacts[index];

    internal void Update(Vector3 point, Vector3 normal, float separation, Vector3 relativeVelocity)
    {
        _contacts[0] = new ContactPoint(point, normal, separation, ThisCollider, Collider);
        RelativeVelocity = relativeVelocity;
    }
}
