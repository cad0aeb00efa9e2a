/*
 * Answers rays and overlaps by walking the world's whole collider list, with no broad phase. Each
 * collider is filtered by trigger flag and layer, then tested with the shape ComputeShape gives at
 * that moment, not the copies the step keeps. Nothing in the world is changed.
 */
using System.Numerics;

namespace Plentifax.Engine;

/// <summary>The questions asked of the physics world between steps: rays and overlaps.</summary>
internal sealed class PhysicsQueries(PhysicsWorld world)
{
    // The world's own lists: they stay the same objects for the life of the world.
    readonly List<Collider> colliders = world.colliders;

    readonly List<RaycastHit> hitScratch = new();

    /// <summary>
    /// Layer 2 tests bit value 4, which DefaultRaycastLayers has cleared. Numbers wrap at 32, so 34
    /// tests the same bit.
    /// </summary>
    static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool? hitTriggers = null)
    {
        hit = default;
        // A zero direction would normalise to NaN, so it counts as a miss.
        if (ray.direction.LengthSquared() == 0f) return false;
        var dir = Vector3.Normalize(ray.direction);
        bool triggers = hitTriggers ?? world.queriesHitTriggers;
        float best = maxDistance;
        bool found = false;
        foreach (var c in colliders)
        {
            if ((c.isTrigger && !triggers) || !InMask(c, layerMask)) continue;
            if (!c.ComputeShape().Raycast(ray.origin, dir, best, out float t, out var normal)) continue;
            // The limit shrinks with each hit: after hits at 8 and 5, only something nearer than 5
            // replaces the result, and a tie keeps the earlier collider. Checking found first lets
            // a first hit exactly at maxDistance count.
            if (found && t >= best) continue;
            best = t;
            hit = new RaycastHit(c, ray.origin + dir * t, normal, t);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    internal RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool? hitTriggers = null)
    {
        if (ray.direction.LengthSquared() == 0f) return [];
        var dir = Vector3.Normalize(ray.direction);
        bool triggers = hitTriggers ?? world.queriesHitTriggers;
        hitScratch.Clear();
        foreach (var c in colliders)
        {
            if ((c.isTrigger && !triggers) || !InMask(c, layerMask)) continue;
            if (c.ComputeShape().Raycast(ray.origin, dir, maxDistance, out float t, out var normal))
                hitScratch.Add(new RaycastHit(c, ray.origin + dir * t, normal, t));
        }
        // This sort is not stable, so hits at equal distance have no fixed order.
        hitScratch.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return hitScratch.ToArray();
    }

    /// <summary>Every collider that overlaps a ball.</summary>
    internal Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, bool? hitTriggers = null)
    {
        bool triggers = hitTriggers ?? world.queriesHitTriggers;
        var ball = ColliderShape.Sphere(position, radius);
        var list = new List<Collider>();
        foreach (var c in colliders)
        {
            if ((c.isTrigger && !triggers) || !InMask(c, layerMask)) continue;
            // With no margin and depth above zero, a collider that only touches the ball is left
            // out.
            if (ColliderShape.Collide(ball, c.ComputeShape(), 0f, out _, out float depth, out _) && depth > 0f) list.Add(c);
        }
        return list.ToArray();
    }
}
