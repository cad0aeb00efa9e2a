/*
 * Passes each call to the PhysicsWorld system of the running engine, which is looked up again on
 * every access, so nothing is stored here and a setting written here is the world's own. The
 * queries pass no trigger override, so queriesHitTriggers decides whether triggers are seen.
 */
using System.Numerics;

namespace Plentifax.Engine;

/// <summary>Static view of the running engine's physics, as game code calls it.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>Objects on this layer are skipped by the pointer (volumes that must not catch taps).</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>
    /// Every bit but bit 2, since ~(1 &lt;&lt; 2) is ~4. The queries below default to AllLayers, so
    /// the skipped layer is left out only when this mask is passed.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static PhysicsWorld World => GameEngine.Require().System<PhysicsWorld>();

    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }
    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>
    /// The direction's length does not scale maxDistance: the query normalises it first.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.RaycastAll(ray, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        World.OverlapSphere(position, radius, layerMask);
}
