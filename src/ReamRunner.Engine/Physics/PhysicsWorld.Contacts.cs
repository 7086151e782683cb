/*
 * Keeps the list of touching pairs current and turns its changes into enter and exit events.
 * DetectContacts stamps the pairs that touch in this step, records new ones and removes those left
 * with an old stamp; Dispatch then delivers the queued events to observers and components. The
 * contact list and the key-to-index dictionary describe the same pairs and must change together.
 * Collision objects are recycled through a spare stack once their exit has been delivered.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace ReamRunner.Engine.Physics;

/// <summary>Finding the pairs that touch, and telling both sides when a contact begins or ends.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Tests each body collider against nearby grid candidates and then against the body colliders
    /// after it in the list. Starting at i + 1 visits a pair of them once: three colliders give
    /// (0,1), (0,2) and (1,2). Colliders of the same body are not tested against each other.
    /// </summary>
    private void DetectContacts()
    {
        int stamp = _stepStamp;
        PairTestsLastStep = 0;
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            var c = _bodyColliders[i];
            c.EnsureShape();
            var b = c.Shape.Bounds;
            // Solid pairs count as touching within ContactOffset, so the grid search must reach
            // that far too.
            var margin = new Vector3(ContactOffset);
            _grid.Query(new Bounds(b.Min - margin, b.Max + margin), _candidates, ++_queryStamp);
            for (int k = 0; k < _candidates.Count; k++) Consider(c, _candidates[k], stamp);
            for (int j = i + 1; j < _bodyColliders.Count; j++)
            {
                var d = _bodyColliders[j];
                if (d.Body != c.Body) Consider(c, d, stamp);
            }
        }

        // Walks backwards because removal moves the last contact into the freed slot; that one has
        // already been checked.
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
        // A collider further down the body list may not have been refreshed yet in this step, and
        // its bounds are read next.
        b.EnsureShape();
        float margin = trigger ? 0f : ContactOffset;
        if (!a.Shape.Bounds.Intersects(b.Shape.Bounds, margin)) return;
        PairTestsLastStep++;
        if (!ShapeMath.Contact(a.Shape, b.Shape, margin, out var data)) return;

        long key = Contact.MakeKey(a.InstanceId, b.InstanceId, trigger);
        if (_contactIndex.TryGetValue(key, out int index))
        {
            // Contact is a struct, so the new stamp must be written through a reference into the
            // list; on a copy it would be lost and the pair would be taken as ended. The list must
            // not grow or shrink while the reference is in use.
            ref var existing = ref CollectionsMarshal.AsSpan(_contacts)[index];
            existing.Stamp = stamp;
            if (!trigger) existing.UpdateCollisions(data);
            return;
        }
        var contact = new Contact(key, a, b, trigger, stamp);
        if (!trigger)
        {
            contact.ForA = TakeCollision(a, b);
            contact.ForB = TakeCollision(b, a);
            contact.UpdateCollisions(data);
        }
        // The count before adding is the slot the new contact will get. The event is made last
        // because it copies the collision references set above.
        _contactIndex[key] = _contacts.Count;
        _contacts.Add(contact);
        _enters.Add(ContactEvent.From(contact));
    }

    /// <summary>
    /// Fills the gap with the last contact instead of shifting the rest, so order is not kept.
    /// Removing slot 1 of 4 moves slot 3 there, and the moved contact's dictionary entry must
    /// follow.
    /// </summary>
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
        // The lists were just swapped, so exits deferred by a handler go into the other list and
        // this one is not changed while it is walked.
        for (int i = 0; i < _deferredRunning.Count; i++) Deliver(_deferredRunning[i], enter: false);
        // Collisions are recycled in a second pass, after the whole batch has been delivered.
        for (int i = 0; i < _deferredRunning.Count; i++) Release(_deferredRunning[i]);
        _deferredRunning.Clear();
        for (int i = 0; i < _exits.Count; i++) Deliver(_exits[i], enter: false);
        for (int i = 0; i < _exits.Count; i++) Release(_exits[i]);
        _exits.Clear();
        // Nothing is released here, since the contacts that began still hold these collisions.
        for (int i = 0; i < _enters.Count; i++) Deliver(_enters[i], enter: true);
        _enters.Clear();
    }

    private Collision TakeCollision(Collider self, Collider other)
    {
        if (!_spareCollisions.TryPop(out var collision)) return new Collision(self, other);
        // Resets the two sides but not the point or velocity, so the caller must update the
        // collision before it is delivered.
        collision.Reset(self, other);
        return collision;
    }

    // An ended contact's exit has been told: its collisions serve the next contact that begins.
    private void Release(in ContactEvent e)
    {
        // Trigger contacts carry no collisions, so there is nothing to return for them.
        if (e.ForA is { } a) _spareCollisions.Push(a);
        if (e.ForB is { } b) _spareCollisions.Push(b);
    }

    private static void Deliver(in ContactEvent e, bool enter)
    {
        DeliverSide(e.A, e.BodyA, e.B, e.ForA, e.Trigger, enter);
        DeliverSide(e.B, e.BodyB, e.A, e.ForB, e.Trigger, enter);
    }

    /// <summary>
    /// Tells one side in order: subscribers of the collider, components on its object, then
    /// components on the body's object. Exceptions are logged so that one failing handler does not
    /// stop the remaining deliveries.
    /// </summary>
    private static void DeliverSide(Collider self, Rigidbody? body, Collider other, Collision? collision, bool trigger, bool enter)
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
        var bodyObject = body?.GameObject;
        // A collider on a child object also reports to its body's object; when both are the same
        // object, the check prevents a second message.
        if (bodyObject is not null && bodyObject != go) SendToComponents(bodyObject, other, collision, trigger, enter);
    }

    private static void SendToComponents(GameObject go, Collider other, Collision? collision, bool trigger, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go._components;
        int n = comps.Count;
        // The count taken beforehand keeps components added by a handler out of this event, and
        // the live count guards against removals.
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

    // ---- contact records -----------------------------------------------------------------------

    private struct Contact
    {
        public readonly long Key;
        public readonly Collider A, B;
        public readonly bool Trigger;
        /// <summary>
        /// Step in which the pair last touched; a value other than the current step's means the
        /// contact has ended.
        /// </summary>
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
            // Ordering the ids makes (7, 3) and (3, 7) share a key, with 3 in the upper half and 7
            // in the lower. The uint cast keeps a negative id from spreading its sign into the
            // upper half.
            int lo = Math.Min(a, b), hi = Math.Max(a, b);
            long key = ((long)lo << 32) | (uint)hi;
            return trigger ? key ^ long.MinValue : key;
        }

        public readonly void UpdateCollisions(in ContactData data)
        {
            // A collider without a body counts as standing still. If A moves at 5 along x towards
            // a static B, A's side receives 5 and B's side -5.
            var relative = (A.Body?.Velocity ?? Vector3.Zero) - (B.Body?.Velocity ?? Vector3.Zero);
            ForA!.Update(data.Point, data.Normal, data.Separation, relative);
            ForB!.Update(data.Point, -data.Normal, data.Separation, -relative);
        }
    }

    private readonly struct ContactEvent
    {
        public readonly Collider A, B;
        public readonly Rigidbody? BodyA, BodyB;
        public readonly bool Trigger;
        public readonly Collision? ForA, ForB;

        /// <summary>
        /// Copies the bodies now, so a handler that changes a collider's Body does not alter who
        /// receives this event.
        /// </summary>
        private ContactEvent(in Contact c)
        {
            A = c.A; B = c.B; BodyA = c.A.Body; BodyB = c.B.Body; Trigger = c.Trigger; ForA = c.ForA; ForB = c.ForB;
        }

        public static ContactEvent From(in Contact c) => new(c);
    }
}
