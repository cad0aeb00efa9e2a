using System.Numerics;

namespace Plentifax.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A body moved by the physics step: gravity, forces, velocity and contacts with colliders. Bodies
/// do not turn by themselves; only their position is simulated, which is all the props on the
/// belts need and keeps resting objects perfectly still.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    /// <summary>Moved only by code (<see cref="MovePosition"/>); pushes dynamic bodies, is never pushed.</summary>
    public bool isKinematic;
    /// <summary>Linear damping per second.</summary>
    public float drag;

    Vector3 velocityV;
    internal Vector3 pendingAcceleration;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal bool sleeping;
    /// <summary>Steps in a row the body has lain still; at <see cref="PhysicsWorld.stepsToSleep"/> it falls asleep.</summary>
    internal int stillSteps;
    /// <summary>Where the body lay when it was last seen still: resting contacts jitter a hair, so lying still means staying near it.</summary>
    internal Vector3 stillAt;
    /// <summary>Whether the body was kinematic at the last step: a body let go wakes up.</summary>
    internal bool wasKinematic;
    /// <summary>Whether code moved the body at this step (<see cref="MovePosition"/>): a carried body is not lying still.</summary>
    internal bool movedByCode;
    /// <summary>The kinematic displacement of the current step divided by its length, for contacts.</summary>
    internal Vector3 stepVelocity;
    /// <summary>Where the body stood in its world's list at the last step (checked before use).</summary>
    internal int worldIndex = -1;

    /// <summary>A collider on the body's own object, as the physics step last saw it.</summary>
    internal Collider? ownCollider;

    /// <summary>
    /// The body a sleeping body lies on and rides with (null: it sleeps where it lies). Each step it
    /// is moved exactly as its support moved, as friction would carry it, until something
    /// happens to either of them.
    /// </summary>
    internal Rigidbody? support;
    /// <summary>The speed of the ride at the last step: the body has it again when it wakes.</summary>
    internal Vector3 rideVelocity;
    /// <summary>How far the body rode at this step.</summary>
    internal Vector3 rideStep;
    /// <summary>The step at which <see cref="rideStep"/> was worked out (0: never).</summary>
    internal int rideStamp;
    /// <summary>The body under this one that held it up at this step, by the contact nearest the ground.</summary>
    internal Rigidbody? supportNow;
    /// <summary>The body it was seen lying still on, where it lay relative to it, and for how many steps.</summary>
    internal Rigidbody? stillOn;
    /// <summary>Where the body was when the last step ended: a support found elsewhere was moved by hand.</summary>
    internal Vector3 settledAt;
    internal int settledVersion;
    internal Vector3 stillOnAt;
    internal int stillOnSteps;

    public Vector3 velocity
    {
        get => velocityV;
        set { velocityV = value; sleeping = false; support = null; }
    }

    public Vector3 position
    {
        get => transform.worldPosition;
        set { transform.position = value; Rouse(); }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    internal float inverseMass => isKinematic || mass <= 0f ? 0f : 1f / mass;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        Rouse();
        float m = mass <= 0f ? 1f : mass;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / m; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocityV += force / m; break;
            case ForceMode.VelocityChange: velocityV += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to <paramref name="target"/> at the next physics step; contacts still push it out.</summary>
    public void MovePosition(Vector3 target)
    {
        pendingPosition = target;
        Rouse();
    }

    public void MoveRotation(Quaternion target) => pendingRotation = target;

    /// <summary>Stops simulating the body until something wakes it (a force, a velocity, a move or a hit).</summary>
    public void Sleep()
    {
        sleeping = true;
        support = null;
        velocityV = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
    }

    /// <summary>Sleeps on <paramref name="on"/>, riding with it at <paramref name="speed"/> until either is disturbed.</summary>
    internal void SleepOn(Rigidbody on, Vector3 speed)
    {
        Sleep();
        support = on;
        rideVelocity = speed;
    }

    public void WakeUp()
    {
        Rouse();
        stillSteps = 0;
        stillOnSteps = 0;
    }

    /// <summary>Stops sleeping; a body that rode on another keeps the speed of the ride.</summary>
    void Rouse()
    {
        if (sleeping && support != null) velocityV = rideVelocity;
        sleeping = false;
        support = null;
    }
    public bool IsSleeping() => sleeping;

    // Colliders of this engine's world learn that the body they belong to may have changed.
    void BodiesChanged()
    {
        if (engine != null) engine.System<PhysicsWorld>().bodiesVersion++;
    }

    protected internal override void Awake() => BodiesChanged();

    protected internal override void OnEnable()
    {
        BodiesChanged();
        engine?.System<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable()
    {
        // A body switched off forgets the moves and pushes asked of it, and what it rode on: what
        // carried it goes on without it.
        pendingPosition = null;
        pendingRotation = null;
        pendingAcceleration = Vector3.Zero;
        if (support != null) Rouse();
        BodiesChanged();
        engine?.GetSystem<PhysicsWorld>()?.Unregister(this);
    }

    protected internal override void OnDestroy() => BodiesChanged();
}
