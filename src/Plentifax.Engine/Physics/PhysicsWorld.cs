using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The physics step: moves bodies by gravity, forces and velocity, pushes them out of solid
/// colliders (with friction against sliding, none against moves made with
/// <see cref="Rigidbody.MovePosition"/>), and reports contacts and trigger overlaps to the
/// components of both objects. Runs once per fixed step, after the components' FixedUpdate, in
/// registration order, so equal inputs give equal results.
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

    public readonly ColliderPointerProvider pointerProvider;
    GameEngine? engine;

    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();

    // Scratch of one step, kept between steps so a running world allocates nothing.
    ColliderShape[] shapes = new ColliderShape[16];
    Vector3[] extents = new Vector3[16];
    int[] shapeStamps = new int[16];
    int[] bodyOf = new int[16];
    Vector3[] offsets = new Vector3[16];
    float[] minExtent = new float[16];
    Vector3[] starts = new Vector3[16];
    Vector3[] corrections = new Vector3[16];
    int[] ranks = new int[16];
    Vector3[] accelerations = new Vector3[16];
    readonly List<SolveContact> solveContacts = new();
    readonly List<long> candidates = new();
    int[] contactOfPair = [];
    PairTest[] pairTests = [];
    Vector3[] pairAxes = [];
    float[] pairReach = [], pairReachOfA = [];
    float[] sortKeys = [];
    int[] sortOrder = [];
    // The order of the last sweep, kept while the list of colliders stays the same: things barely
    // move between sweeps, so it needs only a few swaps to be sorted again.
    bool orderKept;
    Vector3[] boxMin = [], boxMax = [];
    byte[] roles = [];
    const byte TriggerRole = 1, PushedRole = 2;
    PairSet contactsNow = new(), contactsBefore = new(), triggersNow = new(), triggersBefore = new();
    readonly List<Component> handlerScratch = new();
    // World-to-local matrices of the parents bodies were last moved under: the bodies on one belt
    // share a parent, and moving them every step would otherwise invert it over and over.
    readonly ParentInverse[] parentInverses = new ParentInverse[16];
    int nextParentInverse;
    readonly List<RaycastHit> hitScratch = new();

    public PhysicsWorld() => pointerProvider = new ColliderPointerProvider(this);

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
        orderKept = false;
    }

    internal void Unregister(Collider c)
    {
        if (colliders.Remove(c)) orderKept = false;
    }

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
        // Everything is going away together: nobody is told about the overlaps that vanish with it.
        contactsNow.Clear();
        contactsBefore.Clear();
        triggersNow.Clear();
        triggersBefore.Clear();
        Array.Clear(parentInverses);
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

        contactsNow.Clear();
        for (int s = 0; s < substeps; s++) Substep(h);
        FindTriggers();
        SendEvents();
    }

    /// <summary>Sets a body's world position exactly as <see cref="Transform.position"/> does, without inverting the parent's matrix each time.</summary>
    void MoveBody(Rigidbody body, Vector3 value)
    {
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

    static bool IsAwakeDynamic(Rigidbody b) => !b.isKinematic && !b.sleeping;

    void Integrate(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.transform;
            if (b.pendingRotation is Quaternion q) t.rotation = q;
            var start = t.position;
            if (b.pendingPosition is Vector3 p) MoveBody(b, p);
            b.pendingPosition = null;
            b.pendingRotation = null;
            b.stepVelocity = b.isKinematic ? (t.position - start) / dt : Vector3.Zero;
            accelerations[i] = b.isKinematic ? Vector3.Zero : (b.useGravity ? gravity : Vector3.Zero) + b.pendingAcceleration;
            b.pendingAcceleration = Vector3.Zero;
        }
    }

    void EnsureScratch(int n)
    {
        if (shapes.Length >= n) return;
        int size = Math.Max(n, shapes.Length * 2);
        shapes = new ColliderShape[size];
        extents = new Vector3[size];
        shapeStamps = new int[size];
        bodyOf = new int[size];
        offsets = new Vector3[size];
        minExtent = new float[size];
        starts = new Vector3[size];
        corrections = new Vector3[size];
        ranks = new int[size];
        accelerations = new Vector3[size];
    }

    void BindColliders()
    {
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
            if (index >= 0 && body!.gameObject == c.gameObject) body.ownCollider = c;
            if (index >= 0 && !c.isTrigger) minExtent[index] = MathF.Min(minExtent[index], shapes[i].SmallestHalfExtent);
        }
    }

    int IndexOf(Rigidbody body)
    {
        // Every body of the world got its index when the step began; one that is not in the world
        // (switched on since) belongs to no one yet.
        int k = body.worldIndex;
        return (uint)k < (uint)bodies.Count && bodies[k] == body ? k : -1;
    }

    Vector3 VelocityOf(int body) => body < 0 ? Vector3.Zero : bodies[body].isKinematic ? bodies[body].stepVelocity : bodies[body].velocity;

    float WeightOf(int body) => body < 0 ? 0f : bodies[body].inverseMass;

    /// <summary>
    /// One move of every body: predict positions from velocity, push overlapping bodies apart, take
    /// the velocity from the resulting move, then settle speeds at the contacts (bounce, friction).
    /// Pushing positions rather than speeds keeps piles of products calm.
    /// </summary>
    void Substep(float h)
    {
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            starts[b] = body.transform.position;
            if (!IsAwakeDynamic(body)) continue;
            var v = body.velocity + accelerations[b] * h;
            if (body.drag > 0f) v /= 1f + body.drag * h;
            body.velocity = v;
            if (v != Vector3.Zero) MoveBody(body, body.transform.position + v * h);
        }

        solveContacts.Clear();
        SolvePositions(h);

        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (IsAwakeDynamic(body)) body.velocity = (body.transform.position - starts[b] - corrections[b]) / h;
        }
        // Passes back and forth share the impacts between bodies; a last pass from the ground up
        // then treats what lies lower as fixed, so a resting pile ends with no speed at all.
        int count = solveContacts.Count;
        for (int pass = 0; pass < solverIterations; pass++)
            for (int k = 0; k < count; k++)
                SettleNormal(solveContacts[(pass & 1) == 0 ? k : count - 1 - k], fixedSide: 0);
        int top = RankFromGround();
        for (int level = 0; level <= top; level++)
            for (int k = 0; k < count; k++)
            {
                var c = solveContacts[k];
                int li = Rank(c.bi), lj = Rank(c.bj);
                if (Math.Min(li, lj) == level) SettleNormal(c, fixedSide: li < lj ? 1 : lj < li ? 2 : 0);
            }
        for (int k = 0; k < count; k++) ApplyFriction(solveContacts[k], h);
    }

    int Rank(int body) => body < 0 || bodies[body].isKinematic ? 0 : ranks[body];

    /// <summary>How many contacts each body is away from something fixed (the floor is 0); returns the highest.</summary>
    int RankFromGround()
    {
        int unknown = int.MaxValue / 2;
        for (int b = 0; b < bodies.Count; b++) ranks[b] = unknown;
        bool changed = true;
        for (int round = 0; changed && round <= bodies.Count; round++)
        {
            changed = false;
            foreach (var c in solveContacts)
            {
                int li = Rank(c.bi), lj = Rank(c.bj);
                if (li + 1 < lj && c.bj >= 0 && !bodies[c.bj].isKinematic) { ranks[c.bj] = li + 1; changed = true; }
                else if (lj + 1 < li && c.bi >= 0 && !bodies[c.bi].isKinematic) { ranks[c.bi] = lj + 1; changed = true; }
            }
        }
        int top = 0;
        foreach (var c in solveContacts)
        {
            int low = Math.Min(Rank(c.bi), Rank(c.bj));
            if (low < unknown) top = Math.Max(top, low); // bodies meeting in the air have no rank
        }
        return top;
    }

    void SolvePositions(float h)
    {
        TakeShapes(all: false);
        for (int b = 0; b < bodies.Count; b++) offsets[b] = corrections[b] = Vector3.Zero;

        // Pushes within one move are small: pairs further apart than this margin cannot meet.
        FindCandidates(contactOffset + 0.05f, triggers: false);
        int pairs = candidates.Count;
        if (contactOfPair.Length < pairs)
        {
            contactOfPair = new int[Math.Max(pairs, contactOfPair.Length * 2)];
            pairTests = new PairTest[contactOfPair.Length];
            pairAxes = new Vector3[contactOfPair.Length * ColliderShape.BoxPairAxes];
            pairReach = new float[pairAxes.Length];
            pairReachOfA = new float[pairAxes.Length];
        }
        Array.Fill(contactOfPair, -1, 0, pairs);
        for (int p = 0; p < pairs; p++)
        {
            pairTests[p].done = false;
            pairTests[p].axes = -1;
        }
        for (int iteration = 0; iteration < solverIterations; iteration++)
        {
            // Sweeping back and forth settles stacks: a push passed down the pile comes back up.
            bool forward = (iteration & 1) == 0;
            for (int p = 0; p < pairs; p++)
            {
                int at = forward ? p : pairs - 1 - p;
                long pair = candidates[at];
                int i = (int)(pair >> 32), j = (int)(pair & 0xFFFFFFFF);
                int bi = bodyOf[i], bj = bodyOf[j];
                bool dynI = bi >= 0 && !bodies[bi].isKinematic, dynJ = bj >= 0 && !bodies[bj].isKinematic;

                // A pair whose bodies were not pushed since its last test in this move meets as it did then.
                var offsetI = bi >= 0 ? offsets[bi] : Vector3.Zero;
                var offsetJ = bj >= 0 ? offsets[bj] : Vector3.Zero;
                ref var test = ref pairTests[at];
                if (!test.done || !SameBits(test.offsetI, offsetI) || !SameBits(test.offsetJ, offsetJ))
                {
                    ref readonly var a = ref shapes[i];
                    ref readonly var c = ref shapes[j];
                    var centerA = a.center;
                    var centerC = c.center;
                    if (bi >= 0) centerA += offsetI;
                    if (bj >= 0) centerC += offsetJ;
                    test.done = true;
                    test.offsetI = offsetI;
                    test.offsetJ = offsetJ;
                    test.hit = BoundsTouch(centerA, extents[i], centerC, extents[j], contactOffset)
                        && Collide(at, ref test, a, c, centerA, centerC, out test.normal, out test.depth, out test.point);
                    if (test.hit) contactsNow.AddOnce(colliders[i], colliders[j], VelocityOf(bj) - VelocityOf(bi), test.point, test.normal);
                }
                if (!test.hit) continue;
                var normal = test.normal;
                float depth = test.depth;
                bool awake = (dynI && !bodies[bi].sleeping) || (dynJ && !bodies[bj].sleeping);
                if (!awake || depth <= 0f) continue;
                float wi = dynI ? WeightOf(bi) : 0f, wj = dynJ ? WeightOf(bj) : 0f;
                float w = wi + wj;
                if (w <= 0f) continue;
                // Undo this move's approach at once, but leave an older overlap (objects placed
                // inside each other) at a gentle speed, so they part instead of flying apart.
                int k = SolveContactIndex(at, i, j, bi, bj, normal);
                var contact = solveContacts[k];
                float approachDepth = MathF.Max(0f, -contact.approach) * h;
                float push = MathF.Min(depth, approachDepth + depenetrationSpeed * h - contact.push);
                if (push <= 0f) continue;
                // The part beyond this move's approach is a correction, not a motion: it gives no speed.
                float correction = push - Math.Clamp(approachDepth - contact.push, 0f, push);
                contact.push += push;
                solveContacts[k] = contact;
                if (wi > 0f)
                {
                    offsets[bi] += normal * (push * wi / w);
                    corrections[bi] += normal * (correction * wi / w);
                    bodies[bi].sleeping = false;
                }
                if (wj > 0f)
                {
                    offsets[bj] -= normal * (push * wj / w);
                    corrections[bj] -= normal * (correction * wj / w);
                    bodies[bj].sleeping = false;
                }
            }
        }
        for (int b = 0; b < bodies.Count; b++)
            if (offsets[b] != Vector3.Zero) MoveBody(bodies[b], bodies[b].transform.position + offsets[b]);
    }

    int SolveContactIndex(int pair, int i, int j, int bi, int bj, Vector3 normal)
    {
        if (contactOfPair[pair] >= 0) return contactOfPair[pair];
        // The approach speed before this move, for the bounce and for keeping separation honest.
        float approach = Vector3.Dot(VelocityOf(bi) - VelocityOf(bj), normal);
        solveContacts.Add(new SolveContact(i, j, bi, bj, normal, approach, 0f));
        return contactOfPair[pair] = solveContacts.Count - 1;
    }

    bool Weights(in SolveContact c, out float wi, out float wj, out float w)
    {
        wi = c.bi >= 0 && !bodies[c.bi].isKinematic ? WeightOf(c.bi) : 0f;
        wj = c.bj >= 0 && !bodies[c.bj].isKinematic ? WeightOf(c.bj) : 0f;
        w = wi + wj;
        return w > 0f;
    }

    float Bounce(in SolveContact c) =>
        -c.approach > bounceThreshold ? MathF.Max(colliders[c.i].bounciness, colliders[c.j].bounciness) : 0f;

    /// <summary>
    /// Along the normal: stop an approach (or bounce back from a hard one), and never let the push
    /// out of an overlap turn into speed, so objects placed inside each other do not fly apart.
    /// </summary>
    void SettleNormal(in SolveContact c, int fixedSide)
    {
        if (!Weights(c, out float wi, out float wj, out float w)) return;
        // A side nearer the ground is held still, so the whole change goes to the other one.
        if (fixedSide == 1 && wj > 0f) { wi = 0f; w = wj; }
        else if (fixedSide == 2 && wi > 0f) { wj = 0f; w = wi; }
        var vi = VelocityOf(c.bi);
        var vj = VelocityOf(c.bj);
        var n = c.normal;
        float vn = Vector3.Dot(vi - vj, n);
        float e = Bounce(c);
        float target = e > 0f ? -e * c.approach : Math.Clamp(vn, 0f, MathF.Max(0f, c.approach));
        float dvn = target - vn;
        if (dvn == 0f) return;
        if (wi > 0f) bodies[c.bi].velocity = vi + n * (dvn * wi / w);
        if (wj > 0f) bodies[c.bj].velocity = vj - n * (dvn * wj / w);
    }

    /// <summary>Friction takes away sliding speed, at most in proportion to how hard the contact pushed.</summary>
    void ApplyFriction(in SolveContact c, float h)
    {
        if (!Weights(c, out float wi, out float wj, out float w)) return;
        var vi = VelocityOf(c.bi);
        var vj = VelocityOf(c.bj);
        var n = c.normal;
        var rel = vi - vj;
        var tangent = rel - n * Vector3.Dot(rel, n);
        float slide = tangent.Length();
        if (slide <= 1e-6f) return;
        float mu = (colliders[c.i].friction + colliders[c.j].friction) * 0.5f;
        float pushSpeed = MathF.Max(c.push / h, -c.approach * (1f + Bounce(c)));
        float dvt = MathF.Min(slide, mu * pushSpeed);
        var dir = tangent / slide;
        if (wi > 0f) bodies[c.bi].velocity = vi - dir * (dvt * wi / w);
        if (wj > 0f) bodies[c.bj].velocity = vj + dir * (dvt * wj / w);
    }

    /// <summary>The narrow phase of a solid pair, the two shapes moved to the given centres.</summary>
    bool Collide(int pair, ref PairTest test, in ColliderShape a, in ColliderShape c, Vector3 centerA, Vector3 centerC, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.kind != ShapeKind.Box || c.kind != ShapeKind.Box)
        {
            var movedA = a;
            var movedC = c;
            movedA.center = centerA;
            movedC.center = centerC;
            return ColliderShape.Collide(movedA, movedC, contactOffset, out normal, out depth, out point);
        }
        // Boxes pushed apart over several passes: their axes and reaches stay as they are.
        int start = pair * ColliderShape.BoxPairAxes;
        if (test.axes < 0)
            test.axes = ColliderShape.PrepareBoxPair(a, c, pairAxes.AsSpan(start, ColliderShape.BoxPairAxes),
                pairReach.AsSpan(start, ColliderShape.BoxPairAxes), pairReachOfA.AsSpan(start, ColliderShape.BoxPairAxes));
        return ColliderShape.BoxBoxPrepared(a, centerA, centerC, pairAxes.AsSpan(start, test.axes), pairReach.AsSpan(start, test.axes),
            pairReachOfA.AsSpan(start, test.axes), contactOffset, out normal, out depth, out point);
    }

    /// <summary>The last narrow-phase test of a candidate pair in this move, and the body offsets it saw.</summary>
    struct PairTest
    {
        public bool done, hit;
        /// <summary>How many box axes were prepared for the pair, or -1 before the first test.</summary>
        public int axes;
        public Vector3 offsetI, offsetJ, normal, point;
        public float depth;
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>A contact that pushed in this move: the normal points from j's collider toward i's.</summary>
    record struct SolveContact(int i, int j, int bi, int bj, Vector3 normal, float approach, float push);

    static bool BoundsTouch(Vector3 centerA, Vector3 extentsA, Vector3 centerB, Vector3 extentsB, float margin)
    {
        var d = Vector3.Abs(centerA - centerB);
        var r = extentsA + extentsB + new Vector3(margin);
        return d.X <= r.X && d.Y <= r.Y && d.Z <= r.Z;
    }

    /// <summary>
    /// Every collider's world shape as it stands, computed again only where something moved. The
    /// first call of a step takes them all (the list may have changed since the last step); later
    /// ones copy only the shapes that were computed again.
    /// </summary>
    void TakeShapes(bool all)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.RefreshShape();
            if (!all && c.shapeStamp == shapeStamps[i]) continue;
            shapes[i] = c.cachedShape;
            extents[i] = c.cachedExtents;
            shapeStamps[i] = c.shapeStamp;
        }
    }

    void FindTriggers()
    {
        triggersNow.Clear();
        TakeShapes(all: false);
        FindCandidates(0f, triggers: true);
        foreach (long pair in candidates)
        {
            int i = (int)(pair >> 32), j = (int)(pair & 0xFFFFFFFF);
            // Most overlaps are products lying well inside a belt's volume: no need for the full test.
            if (ColliderShape.CertainlyOverlap(shapes[i], shapes[j])
                || (ColliderShape.Collide(shapes[i], shapes[j], 0f, out _, out float depth, out _) && depth > 0f))
                triggersNow.AddNew(colliders[i], colliders[j], default, default, default);
        }
    }

    /// <summary>
    /// Pairs of colliders whose boxes (grown by <paramref name="margin"/>) overlap, found by sorting
    /// along x; in collider order, so results and calls come in the same order every run. Solid
    /// pairs need a body that can be pushed; trigger pairs need a body on either side.
    /// </summary>
    void FindCandidates(float margin, bool triggers)
    {
        candidates.Clear();
        int n = colliders.Count;
        if (sortKeys.Length < n)
        {
            sortKeys = new float[shapes.Length];
            sortOrder = new int[shapes.Length];
            boxMin = new Vector3[shapes.Length];
            boxMax = new Vector3[shapes.Length];
            roles = new byte[shapes.Length];
        }
        bool comparable = true;
        for (int i = 0; i < n; i++)
        {
            var e = extents[i] + new Vector3(margin);
            boxMin[i] = shapes[i].center - e;
            boxMax[i] = shapes[i].center + e;
            comparable &= !float.IsNaN(boxMin[i].X) && !float.IsNaN(boxMax[i].X);
            int body = bodyOf[i];
            roles[i] = (byte)((colliders[i].isTrigger ? TriggerRole : 0) | (body >= 0 && !bodies[body].isKinematic ? PushedRole : 0));
        }
        // Which of two boxes starting at the same x comes first changes nothing found, so any
        // sorted order will do, unless a broken position (not a number) makes ties matter.
        if (orderKept && comparable && sortOrder.Length >= n)
        {
            for (int a = 0; a < n; a++) sortKeys[a] = boxMin[sortOrder[a]].X;
            for (int a = 1; a < n; a++)
            {
                float key = sortKeys[a];
                if (sortKeys[a - 1] <= key) continue;
                int index = sortOrder[a], b = a - 1;
                for (; b >= 0 && sortKeys[b] > key; b--)
                {
                    sortKeys[b + 1] = sortKeys[b];
                    sortOrder[b + 1] = sortOrder[b];
                }
                sortKeys[b + 1] = key;
                sortOrder[b + 1] = index;
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                sortKeys[i] = boxMin[i].X;
                sortOrder[i] = i;
            }
            Array.Sort(sortKeys, sortOrder, 0, n);
            orderKept = comparable;
        }
        for (int a = 0; a < n; a++)
        {
            int i = sortOrder[a];
            int roleI = roles[i];
            for (int b = a + 1; b < n && sortKeys[b] <= boxMax[i].X; b++)
            {
                int j = sortOrder[b];
                // Trigger pairs need a trigger; solid pairs need no trigger and a body that can be pushed.
                int role = roleI | roles[j];
                if (triggers ? (role & TriggerRole) == 0 : (role & TriggerRole) != 0 || (role & PushedRole) == 0) continue;
                if (boxMin[i].Y > boxMax[j].Y || boxMin[j].Y > boxMax[i].Y || boxMin[i].Z > boxMax[j].Z || boxMin[j].Z > boxMax[i].Z) continue;
                if (bodyOf[i] == bodyOf[j]) continue; // parts of one body, or two fixed things
                candidates.Add(i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i);
            }
        }
        candidates.Sort();
    }

    // ---- Calls to the components -----------------------------------------------------

    void SendEvents()
    {
        // Mostly the same pairs come in the same order as the step before: then nothing began or ended.
        // Exits before enters, so a thing passing from one volume into the next leaves first.
        if (!triggersNow.SameInOrder(triggersBefore))
        {
            foreach (var p in triggersBefore.pairs)
                if (!triggersNow.Contains(p.key))
                {
                    SendTrigger(p.a, p.b, enter: false);
                    SendTrigger(p.b, p.a, enter: false);
                }
            foreach (var p in triggersNow.pairs)
                if (!triggersBefore.Contains(p.key))
                {
                    SendTrigger(p.a, p.b, enter: true);
                    SendTrigger(p.b, p.a, enter: true);
                }
        }
        if (!contactsNow.SameInOrder(contactsBefore))
        {
            foreach (var p in contactsBefore.pairs)
                if (!contactsNow.Contains(p.key))
                {
                    SendCollision(p.a, p.b, -p.relativeVelocity, p.point, p.normal, enter: false);
                    SendCollision(p.b, p.a, p.relativeVelocity, p.point, -p.normal, enter: false);
                }
            foreach (var p in contactsNow.pairs)
                if (!contactsBefore.Contains(p.key))
                {
                    SendCollision(p.a, p.b, p.relativeVelocity, p.point, p.normal, enter: true);
                    SendCollision(p.b, p.a, -p.relativeVelocity, p.point, -p.normal, enter: true);
                }
        }
        // This step's pairs are the next one's earlier pairs; the old set is cleared before it is filled again.
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
    }

    void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed) return;
        CollectHandlers(self);
        foreach (var c in handlerScratch)
        {
            try
            {
                if (enter && c is ITriggerEnterHandler en) en.OnTriggerEnter(other);
                else if (!enter && c is ITriggerExitHandler ex) ex.OnTriggerExit(other);
            }
            catch (Exception e) { engine?.ReportError($"Trigger call on '{c.gameObject.name}' failed", e); }
        }
    }

    void SendCollision(Collider self, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal, bool enter)
    {
        if (self.IsDestroyed) return;
        CollectHandlers(self);
        Collision? collision = null;
        foreach (var c in handlerScratch)
        {
            if (enter ? c is not ICollisionEnterHandler : c is not ICollisionExitHandler) continue;
            collision ??= new Collision
            {
                collider = other,
                rigidbody = other.IsDestroyed ? null : other.attachedRigidbody,
                relativeVelocity = relativeVelocity,
                contactPoint = point,
                contactNormal = normal,
            };
            try
            {
                if (enter) ((ICollisionEnterHandler)c).OnCollisionEnter(collision);
                else ((ICollisionExitHandler)c).OnCollisionExit(collision);
            }
            catch (Exception e) { engine?.ReportError($"Collision call on '{c.gameObject.name}' failed", e); }
        }
    }

    /// <summary>The live components of the collider's object and, when it differs, of its body's object.</summary>
    void CollectHandlers(Collider self)
    {
        handlerScratch.Clear();
        var go = self.gameObject;
        foreach (var c in go.components)
            if (c.isActiveAndEnabled) handlerScratch.Add(c);
        var body = self.attachedRigidbody;
        if (body != null && body.gameObject != go)
            foreach (var c in body.gameObject.components)
                if (c.isActiveAndEnabled) handlerScratch.Add(c);
    }

    // ---- Queries ---------------------------------------------------------------------

    static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool? hitTriggers = null)
    {
        hit = default;
        if (ray.direction.LengthSquared() == 0f) return false;
        var dir = Vector3.Normalize(ray.direction);
        bool triggers = hitTriggers ?? queriesHitTriggers;
        float best = maxDistance;
        bool found = false;
        foreach (var c in colliders)
        {
            if ((c.isTrigger && !triggers) || !InMask(c, layerMask)) continue;
            if (!c.ComputeShape().Raycast(ray.origin, dir, best, out float t, out var normal)) continue;
            if (found && t >= best) continue;
            best = t;
            hit = new RaycastHit(c, ray.origin + dir * t, normal, t);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool? hitTriggers = null)
    {
        if (ray.direction.LengthSquared() == 0f) return [];
        var dir = Vector3.Normalize(ray.direction);
        bool triggers = hitTriggers ?? queriesHitTriggers;
        hitScratch.Clear();
        foreach (var c in colliders)
        {
            if ((c.isTrigger && !triggers) || !InMask(c, layerMask)) continue;
            if (c.ComputeShape().Raycast(ray.origin, dir, maxDistance, out float t, out var normal))
                hitScratch.Add(new RaycastHit(c, ray.origin + dir * t, normal, t));
        }
        hitScratch.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return hitScratch.ToArray();
    }

    /// <summary>Every collider that overlaps a ball.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, bool? hitTriggers = null)
    {
        bool triggers = hitTriggers ?? queriesHitTriggers;
        var ball = ColliderShape.Sphere(position, radius);
        var list = new List<Collider>();
        foreach (var c in colliders)
        {
            if ((c.isTrigger && !triggers) || !InMask(c, layerMask)) continue;
            if (ColliderShape.Collide(ball, c.ComputeShape(), 0f, out _, out float depth, out _) && depth > 0f) list.Add(c);
        }
        return list.ToArray();
    }

    public bool TryLocate(GameObject go, out Vector2 screenPoint) => pointerProvider.TryLocate(go, out screenPoint);

    /// <summary>Overlapping pairs of one step, in the order they were found.</summary>
    sealed class PairSet
    {
        public readonly List<Pair> pairs = new();
        // The keys of the pairs, filled only when a look-up needs them: most steps never ask.
        readonly HashSet<long> keys = new();
        int keyed;

        public static long Key(Collider a, Collider b)
        {
            long x = a.InstanceId, y = b.InstanceId;
            return x < y ? (x << 32) | (uint)y : (y << 32) | (uint)x;
        }

        void CatchUpKeys()
        {
            for (; keyed < pairs.Count; keyed++) keys.Add(pairs[keyed].key);
        }

        public bool Contains(long key)
        {
            CatchUpKeys();
            return keys.Contains(key);
        }

        public void AddOnce(Collider a, Collider b, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
        {
            CatchUpKeys();
            long key = Key(a, b);
            if (!keys.Add(key)) return;
            pairs.Add(new Pair(key, a, b, relativeVelocity, point, normal));
            keyed++;
        }

        /// <summary>Adds a pair the set cannot hold yet.</summary>
        public void AddNew(Collider a, Collider b, Vector3 relativeVelocity, Vector3 point, Vector3 normal) =>
            pairs.Add(new Pair(Key(a, b), a, b, relativeVelocity, point, normal));

        /// <summary>Whether both sets hold the same pairs in the same order (and so the same pairs).</summary>
        public bool SameInOrder(PairSet other)
        {
            if (pairs.Count != other.pairs.Count) return false;
            for (int k = 0; k < pairs.Count; k++)
                if (pairs[k].key != other.pairs[k].key) return false;
            return true;
        }

        public void Clear()
        {
            pairs.Clear();
            keys.Clear();
            keyed = 0;
        }
    }

    /// <summary>Relative velocity is b's minus a's; the normal points from b toward a.</summary>
    readonly record struct Pair(long key, Collider a, Collider b, Vector3 relativeVelocity, Vector3 point, Vector3 normal);
}

/// <summary>Static view of the running engine's physics, as game code calls it.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>Objects on this layer are skipped by the pointer (volumes that must not catch taps).</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static PhysicsWorld World => GameEngine.Require().System<PhysicsWorld>();

    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }
    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.RaycastAll(ray, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        World.OverlapSphere(position, radius, layerMask);
}
