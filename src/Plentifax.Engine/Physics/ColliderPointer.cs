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
        if (!world.Raycast(ray, out var hit, cam.farClipPlane, layerMask, hitTriggers)) return false;
        target = hit.collider.gameObject;
        worldPoint = hit.point;
        return true;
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
