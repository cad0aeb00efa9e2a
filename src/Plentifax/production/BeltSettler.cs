using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Sits on a belt's carrying volume beside its conveyor. A product or gift box that has come to
/// rest on the belt is held as it lies and only carried (the conveyor's moves still take it along),
/// so a belt full of products costs the physics step next to nothing; the moment it leaves the
/// volume at the belt's end it is let go, and falls.
/// </summary>
public sealed class BeltSettler : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>Slower than this (units per second) counts as lying still.</summary>
    public float restSpeed = 0.05f;
    /// <summary>How long a body lies still before it is held.</summary>
    public float restSeconds = 0.25f;

    struct Riding
    {
        public Rigidbody body;
        public float still;
        public bool held;
    }

    readonly List<Riding> riding = new();

    static bool Rides(Collider other) =>
        other.CompareTag(FinishedProductController.finalProductTag) || other.CompareTag(GiftBoxController.giftBoxTag);

    public void OnTriggerEnter(Collider other)
    {
        if (!Rides(other) || other.attachedRigidbody is not Rigidbody rb || rb.isKinematic) return;
        foreach (var r in riding)
            if (r.body == rb) return;
        riding.Add(new Riding { body = rb });
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.attachedRigidbody is not Rigidbody rb) return;
        for (int i = 0; i < riding.Count; i++)
        {
            if (riding[i].body != rb) continue;
            if (riding[i].held && !rb.IsDestroyed) rb.isKinematic = false;
            riding.RemoveAt(i);
            return;
        }
    }

    ConveyorController? conveyor;

    protected override void Awake() => conveyor = GetComponent<ConveyorController>();

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        // Lying still on the belt, or on something the belt carries, which moves the belt's way.
        var carried = conveyor != null ? conveyor.forceDirection * conveyor.pushForce : Vector3.Zero;
        for (int i = riding.Count - 1; i >= 0; i--)
        {
            var r = riding[i];
            if (r.body.IsDestroyed || !r.body.gameObject.ActiveInHierarchy) { riding.RemoveAt(i); continue; }
            if (r.held) continue;
            var v = r.body.velocity;
            bool still = v.LengthSquared() < restSpeed * restSpeed || (v - carried).LengthSquared() < restSpeed * restSpeed;
            r.still = still ? r.still + dt : 0f;
            if (r.still >= restSeconds)
            {
                r.body.velocity = Vector3.Zero;
                r.body.isKinematic = true;
                r.held = true;
            }
            riding[i] = r;
        }
    }
}
