/*
 * Finds the nearest collider along a ray. Body colliders and oversized ones are tested first, then
 * the grid cells in the order the ray crosses them; all share one best distance, which lets the
 * walk stop early.
 */
using System.Numerics;

namespace ReamRunner.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> that the ray enters within <paramref name="maxDistance"/>.
    /// Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Must run before the grid is read, because moved colliders may still be waiting in the
        // queue.
        ProcessMoved();
        float length = direction.Length();
        // The negated comparison also rejects a NaN distance.
        if (length < 1e-9f || !(maxDistance > 0f)) return false;
        // With a unit direction, distances are in world units: (0, 0, 10) and a limit of 5 reach 5
        // units, not 50.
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
        // Marked before the filters, so a collider found in several cells is examined once per
        // query even when rejected.
        c.QueryMark = stamp;
        if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || (c.IsTrigger && !hitTriggers)) return;
        c.EnsureShape();
        if (!ShapeMath.Raycast(c.Shape, origin, dir, best, out float distance, out var normal)) return;
        // The first hit may lie exactly at the limit; later ones must be strictly nearer, so a tie
        // keeps the earlier collider.
        if (hit.Collider is not null && distance >= best) return;
        best = distance;
        hit = new RaycastHit(c, origin + dir * distance, normal, distance);
    }
}
