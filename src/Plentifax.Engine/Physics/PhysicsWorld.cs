using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The physics step: moves bodies by gravity, forces and velocity, pushes them out of solid
/// colliders (with friction against sliding, none against moves made with
/// <see cref="Rigidbody.MovePosition"/>), and reports contacts and trigger overlaps to the
/// components of both objects. Runs once per fixed step, after the components' FixedUpdate, in
/// registration order, so equal inputs give equal results. The world keeps the bodies and the
/// colliders' shapes of a step and coordinates its parts: the broad phase finds the pairs that may
/// touch, the contact solver pushes them apart, the contact events tell the components, and the
/// queries answer rays and overlaps.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IScreenLocator
{
    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Push-out passes per step; more settles stacks better.</summary>
    public int solverIterations = 6;
    /// <summary>Objects this close still count as touching, so resting contacts do not flicker.</summary>
    public float contactOffset = 0.005f;
    /// <summary>Slower impacts do not bounce, so resting objects stay put.</summary>
    public float bounceThreshold = 0.5f;
    /// <summary>How fast bodies found inside each other are moved apart, in metres per second.</summary>
    public float depenetrationSpeed = 2f;
    /// <summary>Whether ray casts see trigger volumes unless told otherwise.</summary>
    public bool queriesHitTriggers = true;
    /// <summary>Whether bodies that come to rest sleep until something touches or moves them (off: every body is simulated every step).</summary>
    public bool sleepingAllowed = true;
    /// <summary>A body that stays this close (in metres) to where it lay counts as lying still.</summary>
    public float sleepDrift = 0.01f;
    /// <summary>Steps a body lies still before it sleeps.</summary>
    public int stepsToSleep = 25;
    /// <summary>
    /// A body asleep on another rides along while the other's speed changes by at most this much
    /// (metres per second) from one step to the next, as friction would carry it; a harder jerk wakes it.
    /// </summary>
    public float rideSpeedChange = 0.05f;

    /// <summary>
    /// Whether carried and resting boxes keep the trigger overlaps they provably have while they
    /// move less than their room (the same overlaps, found without the search); off: every step searches them all.
    /// </summary>
    internal bool keepTriggerOverlaps = true;
    /// <summary>Checks every step's kept overlaps against the full search (slow: for tests and benches).</summary>
    internal bool checkKeptOverlaps;

    public readonly ColliderPointerProvider pointerProvider;
    GameEngine? engine;

    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> bodies = new();

    internal readonly BroadPhase broadPhase;
    internal readonly ContactSolver solver;
    internal readonly ContactEvents events;
    readonly PhysicsQueries queries;

    // The state of one step, by collider and by body, shared by its parts and kept between steps so
    // a running world allocates nothing. Every collider's world shape and box extents, and the
    // index of its body (-1 for none):
    internal ColliderShape[] shapes = new ColliderShape[16];
    internal Vector3[] extents = new Vector3[16];
    internal int[] shapeStamps = new int[16];
    // Moves whenever a collider comes or goes; the copies above were taken for the list as it was at takenVersion.
    int collidersVersion, takenVersion = -1;
    // Every collider's form stamp, by index, so what was worked out from two shapes' turns and sizes
    // alone can be kept while they only move.
    internal int[] formStamps = new int[16];
    internal int[] bodyOf = new int[16];
    // Every collider's part in the broad phase this step: a trigger, and whether its body can be pushed.
    internal byte[] roles = new byte[16];
    // Every body's smallest half extent and its acceleration in this step:
    float[] minExtent = new float[16];
    internal Vector3[] accelerations = new Vector3[16];
    // World-to-local matrices of the parents bodies were last moved under: the bodies on one belt
    // share a parent, and moving them every step would otherwise invert it over and over.
    readonly ParentInverse[] parentInverses = new ParentInverse[16];
    int nextParentInverse;

    public PhysicsWorld()
    {
        pointerProvider = new ColliderPointerProvider(this);
        broadPhase = new BroadPhase(this);
        solver = new ContactSolver(this);
        events = new ContactEvents(this);
        queries = new PhysicsQueries(this);
    }

    void IEngineSystem.Attached(GameEngine engine)
    {
        this.engine = engine;
        engine.pointer.AddProvider(pointerProvider);
    }

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The engine this world serves.</summary>
    internal GameEngine? Engine => engine;

    /// <summary>
    /// Moves whenever a body of this world comes or goes, so colliders know that the body they belong
    /// to may have changed (a move of their own transform or an ancestor tells them the rest).
    /// </summary>
    internal int bodiesVersion;

    internal void Register(Collider c)
    {
        if (colliders.Contains(c)) return;
        colliders.Add(c);
        collidersVersion++;
        broadPhase.ForgetOrder();
    }

    internal void Unregister(Collider c)
    {
        if (!colliders.Remove(c)) return;
        collidersVersion++;
        broadPhase.ForgetOrder();
        // Whatever slept on it or against it must find out that it is gone.
        if (c.settledStamp != -1)
        {
            vanished.Add((c.cachedShape.center - c.cachedExtents, c.cachedShape.center + c.cachedExtents));
            c.settledStamp = -1;
        }
    }

    // Boxes of colliders that left the world since the last step, and which colliders' shapes
    // changed since the last step ended (by index, for this step).
    readonly List<(Vector3 min, Vector3 max)> vanished = new();
    internal bool[] disturbed = new bool[16];
    // How far each collider moved since the last step ended, when it did no more than move (NaN
    // when it turned, changed size or is new), so a pair that moved together can be told apart.
    Vector3[] shifts = new Vector3[16];
    // Each body's position as the step began and how far code moved it in this step.
    Vector3[] startsAt = new Vector3[16];
    Vector3[] codeMoves = new Vector3[16];
    internal int stepCount;

    internal void Register(Rigidbody b)
    {
        if (!bodies.Contains(b)) bodies.Add(b);
    }

    internal void Unregister(Rigidbody b) => bodies.Remove(b);

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.FixedStep) Step(engine?.time.fixedDeltaTime ?? 0.02f);
    }

    public void OnSceneUnloading()
    {
        events.Forget();
        Array.Clear(parentInverses);
        vanished.Clear();
    }

    // ---- The step --------------------------------------------------------------------

    /// <summary>Advances the world by <paramref name="dt"/> seconds and sends the contact and trigger calls.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        EnsureScratch(Math.Max(colliders.Count, bodies.Count));
        Integrate(dt);
        BindColliders();

        // Split the step when a fast body could pass through a thin one in a single move.
        float worst = 0f;
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (!IsAwakeDynamic(body) || minExtent[b] == float.MaxValue) continue;
            var v = body.velocity + accelerations[b] * dt;
            worst = MathF.Max(worst, v.Length() * dt / MathF.Max(minExtent[b], 1e-3f));
        }
        int substeps = Math.Clamp((int)MathF.Ceiling(worst / 0.5f), 1, 8);
        float h = dt / substeps;

        events.BeginStep();
        for (int s = 0; s < substeps; s++) solver.Substep(h);
        events.FindTriggers();
        events.SendEvents();
        Settle();
    }

    /// <summary>
    /// Wakes the sleeping bodies something happened to since the last step: their own shape moved
    /// (placed by hand, let go by a kinematic hold), or a collider they lay on or against left the
    /// world. Bodies near a collider that moved or came are woken by the solver as pairs are found.
    /// </summary>
    void WakeDisturbed()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            bool changed = c.shapeStamp != c.settledStamp;
            disturbed[i] = changed;
            shifts[i] = !changed ? Vector3.Zero
                : c.settledStamp != -1 && c.settledForm == c.formStamp ? shapes[i].center - c.settledCenter
                : new Vector3(float.NaN);
            int b = bodyOf[i];
            if (b < 0) continue;
            var body = bodies[b];
            if (!body.sleeping) continue;
            // A body riding on another moved with it, and that is all.
            bool rode = body.support != null && body.rideStamp == stepCount && Near(shifts[i], body.rideStep);
            if ((changed && !rode) || body.isKinematic != body.wasKinematic) { body.WakeUp(); continue; }
            foreach (var (min, max) in vanished)
            {
                var lo = shapes[i].center - extents[i] - new Vector3(0.05f);
                var hi = shapes[i].center + extents[i] + new Vector3(0.05f);
                if (lo.X <= max.X && min.X <= hi.X && lo.Y <= max.Y && min.Y <= hi.Y && lo.Z <= max.Z && min.Z <= hi.Z) { body.WakeUp(); break; }
            }
        }
        vanished.Clear();
    }

    // Within a tenth of a millimetre: rounding far from the origin, not motion (NaN is never near).
    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-8f;

    /// <summary>Whether two colliders did nothing since the last step but move by the same amount (or stay put).</summary>
    internal bool MovedTogether(int i, int j) => Near(shifts[i], shifts[j]);

    /// <summary>
    /// The step is over: bodies that have lain still long enough fall asleep, where they lie or, when
    /// they lay still on a body that is carried or asleep itself, on that body. Every shape is seen as settled.
    /// </summary>
    void Settle()
    {
        float drift = sleepDrift * sleepDrift;
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            body.wasKinematic = body.isKinematic;
            var at = body.transform.worldPosition;
            body.settledAt = at;
            body.settledVersion = body.transform.version;
            if (!IsAwakeDynamic(body)) continue;
            bool counts = sleepingAllowed && !body.movedByCode;
            bool still = counts && body.stillSteps > 0 && Vector3.DistanceSquared(at, body.stillAt) < drift;
            if (!still) body.stillAt = at;
            body.stillSteps = still ? body.stillSteps + 1 : counts ? 1 : 0;

            // Lying still on the body under it, wherever that body goes.
            var on = counts ? body.supportNow : null;
            var rel = on != null ? at - on.transform.worldPosition : Vector3.Zero;
            if (on != null && on == body.stillOn && body.stillOnSteps > 0 && Vector3.DistanceSquared(rel, body.stillOnAt) < drift)
                body.stillOnSteps++;
            else
            {
                body.stillOn = on;
                body.stillOnAt = rel;
                body.stillOnSteps = on != null ? 1 : 0;
            }

            if (body.stillSteps >= stepsToSleep) body.Sleep();
            else if (body.stillOnSteps >= stepsToSleep && on != null && IndexOf(on) >= 0 && on.isActiveAndEnabled && (on.isKinematic || on.sleeping))
                body.SleepOn(on, on.isKinematic ? on.stepVelocity : on.support != null ? on.rideVelocity : Vector3.Zero);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.settledStamp = c.shapeStamp;
            c.settledCenter = c.cachedShape.center;
            c.settledForm = c.formStamp;
        }
    }

    /// <summary>
    /// Moves a body asleep on another as its support moved in this step, or wakes it when the
    /// support moved otherwise: by hand, by a jerk, by falling or by leaving the world.
    /// </summary>
    void Ride(Rigidbody body, float dt, int depth)
    {
        body.rideStamp = stepCount;
        // Placed or turned by hand since the last step (or switched off and on again), it stays where it was put, awake.
        bool untouched = body.transform.version == body.settledVersion;
        if (untouched && sleepingAllowed && !body.isKinematic && depth <= bodies.Count && CarryOf(body.support!, dt, depth, out var d)
            && Vector3.DistanceSquared(d / dt, body.rideVelocity) <= rideSpeedChange * rideSpeedChange)
        {
            body.rideStep = d;
            body.rideVelocity = d / dt;
            if (d != Vector3.Zero) MoveBody(body, body.transform.worldPosition + d);
            return;
        }
        body.WakeUp();
    }

    /// <summary>How far a body moved in this step, when what lies asleep on it may simply go along.</summary>
    bool CarryOf(Rigidbody support, float dt, int depth, out Vector3 d)
    {
        d = Vector3.Zero;
        int k = support.worldIndex;
        if ((uint)k >= (uint)bodies.Count || bodies[k] != support || !support.isActiveAndEnabled) return false;
        // Placed by hand since the last step: whatever lay on it stays behind.
        if (startsAt[k] != support.settledAt || support.isKinematic != support.wasKinematic) return false;
        if (support.isKinematic) { d = codeMoves[k]; return true; }
        if (!support.sleeping) return false;
        if (support.support == null) return true;
        if (support.rideStamp != stepCount) Ride(support, dt, depth + 1);
        d = support.rideStep;
        return support.sleeping;
    }

    /// <summary>Sets a body's world position exactly as <see cref="Transform.position"/> does, without inverting the parent's matrix each time.</summary>
    internal void MoveBody(Rigidbody body, Vector3 value)
    {
        movedSinceTaken = true;
        var t = body.transform;
        var parent = t.parent;
        var local = parent == null ? value : Vector3.Transform(value, InverseOf(parent));
        // A plain transform's position changes nothing but its place, so the collider's shape
        // only moves (layout boxes place themselves their own way and are left alone).
        var shape = body.ownCollider;
        bool moveShape = shape != null && shape.gameObject == body.gameObject && !shape.IsDestroyed
            && t.GetType() == typeof(Transform) && shape.ShapeCurrentAt(t.version);
        t.localPosition = local;
        if (moveShape) shape!.ShapeMovedTo(t.version);
    }

    /// <summary>The parent's <see cref="Transform.worldToLocalMatrix"/>, inverted again only when the parent changed.</summary>
    ref readonly Matrix4x4 InverseOf(Transform parent)
    {
        int version = parent.version;
        for (int k = 0; k < parentInverses.Length; k++)
        {
            ref var kept = ref parentInverses[k];
            if (kept.parent != parent) continue;
            if (kept.version != version)
            {
                kept.inverse = parent.worldToLocalMatrix;
                kept.version = version;
            }
            return ref kept.inverse;
        }
        ref var slot = ref parentInverses[nextParentInverse];
        nextParentInverse = (nextParentInverse + 1) % parentInverses.Length;
        slot.parent = parent;
        slot.version = version;
        slot.inverse = parent.worldToLocalMatrix;
        return ref slot.inverse;
    }

    struct ParentInverse
    {
        public Transform? parent;
        public int version;
        public Matrix4x4 inverse;
    }

    internal static bool IsAwakeDynamic(Rigidbody b) => !b.isKinematic && !b.sleeping;

    void Integrate(float dt)
    {
        stepCount++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.worldIndex = i;
            b.supportNow = null;
            var t = b.transform;
            bool turned = b.pendingRotation != null;
            if (b.pendingRotation is Quaternion q) t.rotation = q;
            var start = t.worldPosition;
            // A turned body does not simply carry what lies on it.
            startsAt[i] = turned ? new Vector3(float.NaN) : start;
            b.movedByCode = b.pendingPosition != null;
            if (b.pendingPosition is Vector3 p) MoveBody(b, p);
            b.pendingPosition = null;
            b.pendingRotation = null;
            codeMoves[i] = t.worldPosition - start;
            b.stepVelocity = b.isKinematic ? codeMoves[i] / dt : Vector3.Zero;
            accelerations[i] = b.isKinematic ? Vector3.Zero : (b.useGravity ? gravity : Vector3.Zero) + b.pendingAcceleration;
            b.pendingAcceleration = Vector3.Zero;
        }
        // Bodies asleep on others go where those went (those under them first).
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.sleeping && b.support != null && b.rideStamp != stepCount) Ride(b, dt, 0);
        }
    }

    void EnsureScratch(int n)
    {
        if (shapes.Length >= n) return;
        int size = Math.Max(n, shapes.Length * 2);
        takenVersion = -1;
        shapes = new ColliderShape[size];
        extents = new Vector3[size];
        shapeStamps = new int[size];
        formStamps = new int[size];
        bodyOf = new int[size];
        roles = new byte[size];
        minExtent = new float[size];
        accelerations = new Vector3[size];
        disturbed = new bool[size];
        shifts = new Vector3[size];
        startsAt = new Vector3[size];
        codeMoves = new Vector3[size];
        solver.EnsureScratch(size);
    }

    void BindColliders()
    {
        broadPhase.rolesStale = true;
        TakeShapes(all: true);
        for (int b = 0; b < bodies.Count; b++)
        {
            minExtent[b] = float.MaxValue;
            bodies[b].worldIndex = b;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.AttachedBodyNow(bodiesVersion);
            int index = body != null && body.isActiveAndEnabled ? IndexOf(body) : -1;
            bodyOf[i] = index;
            // Triggers and kinematic flags change only between steps (event handlers run after
            // the last search of a step), so the roles are looked up once a step.
            roles[i] = (byte)((c.isTrigger ? BroadPhase.TriggerRole : 0) | (index >= 0 && !body!.isKinematic ? BroadPhase.PushedRole : 0));
            if (index >= 0 && body!.gameObject == c.gameObject) body.ownCollider = c;
            if (index >= 0 && !c.isTrigger) minExtent[index] = MathF.Min(minExtent[index], shapes[i].SmallestHalfExtent);
        }
        WakeDisturbed();
    }

    int IndexOf(Rigidbody body)
    {
        // Every body of the world got its index when the step began; one that is not in the world
        // (switched on since) belongs to no one yet.
        int k = body.worldIndex;
        return (uint)k < (uint)bodies.Count && bodies[k] == body ? k : -1;
    }

    internal Vector3 VelocityOf(int body)
    {
        if (body < 0) return Vector3.Zero;
        var b = bodies[body];
        return b.isKinematic ? b.stepVelocity : b.sleeping && b.support != null ? b.rideVelocity : b.velocity;
    }

    internal float WeightOf(int body) => body < 0 ? 0f : bodies[body].inverseMass;

    /// <summary>
    /// Every collider's world shape as it stands, computed again only where something moved. The
    /// first call of a step looks at them all (their sizes and centres may have changed since the
    /// last step); later ones only at moved transforms. No game code runs between the calls of a
    /// step, so then only a moved transform can have changed a shape, and the step moves transforms
    /// only by moving bodies: when it moved none since the last call, every shape is as it was taken.
    /// A shape is copied only when it was computed again since it was last copied, or when the list
    /// of colliders changed.
    /// </summary>
    internal void TakeShapes(bool all)
    {
        if (!all && !movedSinceTaken && takenVersion == collidersVersion) return;
        movedSinceTaken = false;
        bool sameList = takenVersion == collidersVersion;
        takenVersion = collidersVersion;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (all) c.RefreshShape();
            else c.RefreshMovedShape();
            if (sameList && c.shapeStamp == shapeStamps[i]) continue;
            formStamps[i] = c.formStamp;
            shapes[i] = c.cachedShape;
            extents[i] = c.cachedExtents;
            shapeStamps[i] = c.shapeStamp;
        }
    }

    /// <summary>Whether the step moved a body since the shapes were last taken.</summary>
    bool movedSinceTaken = true;

    // ---- Queries ---------------------------------------------------------------------

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool? hitTriggers = null) =>
        queries.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool? hitTriggers = null) =>
        queries.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider that overlaps a ball.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, bool? hitTriggers = null) =>
        queries.OverlapSphere(position, radius, layerMask, hitTriggers);


    public bool TryLocate(GameObject go, out Vector2 screenPoint) => pointerProvider.TryLocate(go, out screenPoint);
}
