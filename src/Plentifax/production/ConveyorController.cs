using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A machine's conveyor: a trigger volume over the belt that carries every finished product and
/// gift box lying on it at a steady speed.
/// </summary>
public sealed class ConveyorController : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string conveyorGroundTag = "ConveyorGround";

    /// <summary>Belt speed in world units per second.</summary>
    public float pushForce = 1f;
    /// <summary>The bodies on the belt now.</summary>
    public List<Rigidbody> rbs = new();
    /// <summary>Direction of travel.</summary>
    public Vector3 forceDirection = new(0f, 0f, -1f);

    static bool Carried(Collider other) =>
        other.CompareTag(FinishedProductController.finalProductTag) || other.CompareTag(GiftBoxController.giftBoxTag);

    public void OnTriggerEnter(Collider other)
    {
        if (!Carried(other)) return;
        var rb = other.attachedRigidbody;
        if (rb != null) rbs.Add(rb);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Carried(other)) return;
        var rb = other.attachedRigidbody;
        if (rb != null) rbs.Remove(rb);
    }

    protected override void FixedUpdate()
    {
        var d = forceDirection * pushForce * Time.fixedDeltaTime;
        // Bodies destroyed or put away on the belt (their time was up) are dropped from the list as they are met.
        int kept = 0;
        for (int i = 0; i < rbs.Count; i++)
        {
            var rb = rbs[i];
            if (rb.IsDestroyed || !rb.gameObject.ActiveInHierarchy) continue;
            rb.MovePosition(rb.position + d);
            rbs[kept++] = rb;
        }
        if (kept < rbs.Count) rbs.RemoveRange(kept, rbs.Count - kept);
    }
}
