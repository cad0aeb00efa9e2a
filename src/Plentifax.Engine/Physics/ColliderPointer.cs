using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// Lets the pointer reach objects with colliders: a ray from the main camera through the pointer
/// picks the nearest collider (after the user interface, which has a lower order). Also finds where
/// a collider shows on screen, so scripts and tests can press it like a player.
/// </summary>
public sealed class ColliderPointerProvider : IPointerHitProvider, IScreenLocator
{
    readonly PhysicsWorld world;

    /// <summary>Layers the pointer sees; the ignore-raycast layer is left out.</summary>
    public int layerMask = Physics.DefaultRaycastLayers;
    /// <summary>Whether trigger volumes catch the pointer.</summary>
    public bool hitTriggers = true;

    internal ColliderPointerProvider(PhysicsWorld world) => this.world = world;

    public int Order => 100;

    public bool TryHit(Vector2 screenPosition, out GameObject target, out Vector3? worldPoint)
    {
        target = null!;
        worldPoint = null;
        var cam = world.Engine?.MainCamera;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screenPosition);
        if (!Raycast(ray, cam.farClipPlane, out var collider, out var point)) return false;
        target = collider.gameObject;
        worldPoint = point;
        return true;
    }

    // Every collider's world shape as the pointer last worked it out, by the collider's place in the
    // world's list, with what it was worked out from and the radius of a ball around it. A
    // transform's version moves on every change of it or of an ancestor, so an unchanged version
    // and unchanged centre and size give the same shape bit for bit: a still floor is not worked
    // out again on every retest. The physics step's own copy is read where it is current, never
    // refreshed from here: the step reads its stamps.
    struct KeptShape
    {
        public Collider? collider;
        public int version;
        public Vector3 first, second;
        public ColliderShape shape;
        public float reach;
    }

    KeptShape[] kept = new KeptShape[64];
    int keptCount;

    /// <summary>
    /// The world's ray cast with this provider's layers and triggers: the same collider and point,
    /// bit for bit, ties kept by the first in the world's order. A collider whose ball lies clearly
    /// off the ray, behind it or beyond the nearest hit so far is passed over without the full test.
    /// </summary>
    internal bool Raycast(Ray ray, float maxDistance, out Collider collider, out Vector3 point)
    {
        collider = null!;
        point = default;
        if (ray.direction.LengthSquared() == 0f) return false;
        var dir = Vector3.Normalize(ray.direction);
        var origin = ray.origin;
        bool triggers = hitTriggers;
        var colliders = world.colliders;
        if (kept.Length < colliders.Count) Array.Resize(ref kept, Math.Max(colliders.Count, kept.Length * 2));
        // Colliders that left are let go of rather than kept alive here.
        if (keptCount > colliders.Count) Array.Clear(kept, colliders.Count, keptCount - colliders.Count);
        keptCount = colliders.Count;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((c.isTrigger && !triggers) || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            ref var k = ref kept[i];
            c.ShapeInputs(out var first, out var second);
            int version = c.transform.version;
            if (!ReferenceEquals(k.collider, c) || k.version != version || !VectorMath.SameBits(k.first, first) || !VectorMath.SameBits(k.second, second))
            {
                k.collider = c;
                k.version = version;
                k.first = first;
                k.second = second;
                // A carried product is moved every step; the step's own copy of its shape is then current.
                k.shape = c.ShapeCurrentAt(version) ? c.cachedShape : c.ComputeShape();
                k.reach = k.shape.kind == ShapeKind.Sphere ? k.shape.radius : k.shape.half.Length();
            }
            if (ClearlyMisses(k.shape.center, k.reach, origin, dir, best)) continue;
            if (!k.shape.Raycast(origin, dir, best, out float t, out _)) continue;
            if (found && t >= best) continue;
            best = t;
            collider = c;
            point = origin + dir * t;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Whether no point within <paramref name="reach"/> of the centre lies on the ray between its
    /// origin and <paramref name="best"/>, by far more than rounding: then the full test cannot
    /// answer a hit the nearest loop would take. The box test's rounding moves its entry point by a
    /// few millionths of the distances involved; the ball's, where the ray grazes, by the square
    /// root of its rounding, under a thousandth; the slack is four thousandths (and a micrometre).
    /// Anything not a number passes to the full test.
    /// </summary>
    internal static bool ClearlyMisses(Vector3 center, float reach, Vector3 origin, Vector3 dir, float best)
    {
        var m = center - origin;
        float along = Vector3.Dot(m, dir);
        float slack = (MathF.Abs(m.X) + MathF.Abs(m.Y) + MathF.Abs(m.Z) + reach) * 4e-3f + 1e-6f;
        float limit = reach + slack;
        if (along < -limit || along > best + limit) return true;
        return Vector3.Cross(m, dir).LengthSquared() > limit * limit;
    }

    /// <summary>
    /// The screen point of the centre of the object's collider (or a child's), when a press there
    /// would reach the object: nothing in front of it, the user interface included.
    /// </summary>
    public bool TryLocate(GameObject go, out Vector2 screenPoint)
    {
        screenPoint = default;
        var engine = world.Engine;
        var cam = engine?.MainCamera;
        if (engine == null || cam == null || !go.ActiveInHierarchy) return false;
        foreach (var c in world.Colliders)
        {
            if (!c.transform.IsChildOf(go.transform)) continue;
            var p = cam.WorldToScreenPoint(c.bounds.center);
            var size = engine.input.screenSize;
            if (p.Z <= cam.nearClipPlane || p.X < 0 || p.Y < 0 || p.X > size.X || p.Y > size.Y) continue;
            var at = new Vector2(p.X, p.Y);
            var hit = engine.pointer.HitTest(at, out _);
            if (hit == null || !hit.transform.IsChildOf(go.transform)) continue;
            screenPoint = at;
            return true;
        }
        return false;
    }
}
