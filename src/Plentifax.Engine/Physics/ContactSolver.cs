using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The contact solver of the physics step: one move of every body, pushing overlapping bodies
/// apart pair by pair, then settling their speeds at the contacts (bounce, friction), from the
/// ground up so resting piles come to rest.
/// </summary>
internal sealed class ContactSolver(PhysicsWorld world)
{
    // The world's own lists: they stay the same objects for the life of the world.
    readonly List<Collider> colliders = world.colliders;
    readonly List<Rigidbody> bodies = world.bodies;

    // Scratch of one move, per body and per candidate pair, kept so a running world allocates nothing.
    Vector3[] offsets = new Vector3[16];
    Vector3[] starts = new Vector3[16];
    Vector3[] corrections = new Vector3[16];
    int[] ranks = new int[16];
    readonly List<SolveContact> solveContacts = new();
    int[] contactOfPair = [];
    PairTest[] pairTests = [];
    // The last move's tests, by its pair order: the two arrays change places as a move ends.
    PairTest[] lastTests = [];
    int[] active = [];
    Vector3[] pairAxes = [];
    float[] pairReach = [], pairReachOfA = [];
    // The box axes of the last move's pairs, kept for the next: a pair whose boxes only moved since
    // (a belt's held products and what rides on them) takes them over instead of working them out again.
    Vector3[] keptAxes = [];
    float[] keptReach = [], keptReachOfA = [];
    KeptPair[] kept = [];
    int keptCount;
    // The step the kept pairs were last tested in: a later move of the same step has its contacts reported already.
    int keptStep = -1;

    struct KeptPair
    {
        public long key;
        public int formI, formJ, axes, faces;
        /// <summary>The stamps of the two shapes the pair's last test saw (the test itself is in lastTests).</summary>
        public int stampI, stampJ;
    }

    /// <summary>Makes room for <paramref name="size"/> bodies.</summary>
    internal void EnsureScratch(int size)
    {
        if (offsets.Length >= size) return;
        offsets = new Vector3[size];
        starts = new Vector3[size];
        corrections = new Vector3[size];
        ranks = new int[size];
    }

    /// <summary>
    /// One move of every body: predict positions from velocity, push overlapping bodies apart, take
    /// the velocity from the resulting move, then settle speeds at the contacts (bounce, friction).
    /// Pushing positions rather than speeds keeps piles of products calm.
    /// </summary>
    internal void Substep(float h)
    {
        var accelerations = world.accelerations;
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            // Where it started is only read for a body awake after the push-out; one woken there is noted as it wakes.
            if (!PhysicsWorld.IsAwakeDynamic(body)) continue;
            starts[b] = body.transform.worldPosition;
            var v = body.velocity + accelerations[b] * h;
            if (body.drag > 0f) v /= 1f + body.drag * h;
            body.velocity = v;
            if (v != Vector3.Zero) world.MoveBody(body, body.transform.worldPosition + v * h);
        }

        solveContacts.Clear();
        SolvePositions(h);

        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (PhysicsWorld.IsAwakeDynamic(body)) body.velocity = (body.transform.worldPosition - starts[b] - corrections[b]) / h;
        }
        // Passes back and forth share the impacts between bodies; a last pass from the ground up
        // then treats what lies lower as fixed, so a resting pile ends with no speed at all.
        int count = solveContacts.Count;
        for (int pass = 0; pass < world.solverIterations; pass++)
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
        var shapes = world.shapes;
        var extents = world.extents;
        var bodyOf = world.bodyOf;
        var candidates = world.broadPhase.candidates;
        world.TakeShapes(all: false);
        Array.Clear(offsets, 0, bodies.Count);
        Array.Clear(corrections, 0, bodies.Count);

        // Pushes within one move are small: pairs further apart than this margin cannot meet.
        world.broadPhase.Find(world.contactOffset + 0.05f, triggers: false);
        int pairs = candidates.Count;
        if (contactOfPair.Length < pairs)
        {
            contactOfPair = new int[Math.Max(pairs, contactOfPair.Length * 2)];
            pairTests = new PairTest[contactOfPair.Length];
            lastTests = new PairTest[contactOfPair.Length];
            active = new int[contactOfPair.Length];
            pairAxes = new Vector3[contactOfPair.Length * ColliderShape.BoxPairAxes];
            pairReach = new float[pairAxes.Length];
            pairReachOfA = new float[pairAxes.Length];
            keptCount = 0;
        }
        Array.Fill(contactOfPair, -1, 0, pairs);
        // A sleeping body wakes when something beside it moved, came or changed since the last step,
        // unless the two moved together (both riding the same belt). A body awake beside it wakes it
        // by pushing it, if they meet.
        for (int p = 0; p < pairs; p++)
        {
            long pair = candidates[p];
            int i = (int)(pair >> 32), j = (int)(pair & 0xFFFFFFFF);
            if (!world.disturbed[i] && !world.disturbed[j]) continue;
            int bi = bodyOf[i], bj = bodyOf[j];
            bool sleepI = bi >= 0 && bodies[bi].sleeping, sleepJ = bj >= 0 && bodies[bj].sleeping;
            if (!sleepI && !sleepJ) continue;
            if ((bi >= 0 && PhysicsWorld.IsAwakeDynamic(bodies[bi])) || (bj >= 0 && PhysicsWorld.IsAwakeDynamic(bodies[bj]))) continue;
            if (world.MovedTogether(i, j)) continue;
            if (sleepI) Wake(bi);
            if (sleepJ) Wake(bj);
        }
        var forms = world.formStamps;
        for (int p = 0, k = 0; p < pairs; p++)
        {
            ref var fresh = ref pairTests[p];
            fresh.done = false;
            fresh.reported = false;
            fresh.axes = -1;
            long key = candidates[p];
            // Who the pair is, kept beside its test so the passes need not look it up again.
            fresh.i = (int)(key >> 32);
            fresh.j = (int)(key & 0xFFFFFFFF);
            fresh.bi = bodyOf[fresh.i];
            fresh.bj = bodyOf[fresh.j];
            fresh.dynI = fresh.bi >= 0 && !bodies[fresh.bi].isKinematic;
            fresh.dynJ = fresh.bj >= 0 && !bodies[fresh.bj].isKinematic;
            fresh.kept = -1;
            while (k < keptCount && kept[k].key < key) k++;
            if (k == keptCount || kept[k].key != key) continue;
            fresh.kept = k;
            if (kept[k].axes < 0) continue;
            int i = (int)(key >> 32), j = (int)(key & 0xFFFFFFFF);
            if (kept[k].formI != forms[i] || kept[k].formJ != forms[j]) continue;
            int n = kept[k].axes, from = k * ColliderShape.BoxPairAxes, to = p * ColliderShape.BoxPairAxes;
            keptAxes.AsSpan(from, n).CopyTo(pairAxes.AsSpan(to, n));
            keptReach.AsSpan(from, n).CopyTo(pairReach.AsSpan(to, n));
            keptReachOfA.AsSpan(from, n).CopyTo(pairReachOfA.AsSpan(to, n));
            pairTests[p].axes = n;
            pairTests[p].faces = kept[k].faces;
        }
        // After the first pass, a pair with no body awake does nothing until something wakes: it is
        // passed over (a belt of held products and what sleeps on them costs one test a move).
        // The first move of a step reports each pair's contact first: no look-up needed to keep it once.
        bool firstMove = keptStep != world.stepCount;
        bool woke = true;
        int activeCount = 0;
        for (int iteration = 0; iteration < world.solverIterations; iteration++)
        {
            if (iteration > 0 && woke)
            {
                woke = false;
                activeCount = 0;
                for (int p = 0; p < pairs; p++)
                {
                    int bi = pairTests[p].bi, bj = pairTests[p].bj;
                    bool still = (bi < 0 || !PhysicsWorld.IsAwakeDynamic(bodies[bi])) && (bj < 0 || !PhysicsWorld.IsAwakeDynamic(bodies[bj]));
                    if (!still) active[activeCount++] = p;
                }
            }
            // Sweeping back and forth settles stacks: a push passed down the pile comes back up.
            bool forward = (iteration & 1) == 0;
            int direction = forward ? 1 : -1;
            // After the first pass only the pairs with a body awake are visited, until a pass wakes
            // one: from there on it visits every pair, as the pass goes.
            bool listed = iteration > 0;
            int next = forward ? 0 : (listed ? activeCount : pairs) - 1, lastAt = -1;
            while (true)
            {
                int at;
                if (listed && woke)
                {
                    listed = false;
                    next = lastAt + direction;
                }
                if (listed)
                {
                    if ((uint)next >= (uint)activeCount) break;
                    at = active[next];
                }
                else
                {
                    if ((uint)next >= (uint)pairs) break;
                    at = next;
                }
                next += direction;
                lastAt = at;
                ref var test = ref pairTests[at];
                int i = test.i, j = test.j, bi = test.bi, bj = test.bj;
                bool dynI = test.dynI, dynJ = test.dynJ;

                // A pair whose bodies were not pushed since its last test in this move meets as it did then.
                var offsetI = bi >= 0 ? offsets[bi] : Vector3.Zero;
                var offsetJ = bj >= 0 ? offsets[bj] : Vector3.Zero;
                if (!test.done && test.kept >= 0 && keptStep == world.stepCount && SameAsKept(test.kept, i, j, offsetI, offsetJ))
                {
                    // Tested in this step's last move on the same shapes and offsets: it meets as it did
                    // then, and a contact it found then was reported then.
                    ref readonly var last = ref lastTests[test.kept];
                    test.done = true;
                    test.offsetI = offsetI;
                    test.offsetJ = offsetJ;
                    test.hit = last.hit;
                    test.normal = last.normal;
                    test.depth = last.depth;
                    test.point = last.point;
                }
                else if (!test.done || !VectorMath.SameBits(test.offsetI, offsetI) || !VectorMath.SameBits(test.offsetJ, offsetJ))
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
                    test.hit = BoundsTouch(centerA, extents[i], centerC, extents[j], world.contactOffset)
                        && Collide(at, ref test, a, c, centerA, centerC, out test.normal, out test.depth, out test.point);
                    // Only the first contact of a pair in a step counts.
                    if (test.hit && !test.reported)
                    {
                        test.reported = true;
                        var relative = world.VelocityOf(bj) - world.VelocityOf(bi);
                        if (firstMove) world.events.AddFirstContact(colliders[i], colliders[j], relative, test.point, test.normal);
                        else world.events.AddContact(colliders[i], colliders[j], relative, test.point, test.normal);
                    }
                }
                if (!test.hit) continue;
                var normal = test.normal;
                float depth = test.depth;
                bool awake = (dynI && !bodies[bi].sleeping) || (dynJ && !bodies[bj].sleeping);
                if (!awake || depth <= 0f) continue;
                float wi = dynI ? world.WeightOf(bi) : 0f, wj = dynJ ? world.WeightOf(bj) : 0f;
                HoldUp(bi, bj, normal, ref wi, ref wj);
                float w = wi + wj;
                // What lies on another body is held up by it: the lowest such body is its support.
                if (normal.Y >= SupportNormal && bi >= 0 && bj >= 0 && wi > 0f) NoteSupport(bodies[bi], bodies[bj]);
                else if (normal.Y <= -SupportNormal && bi >= 0 && bj >= 0 && wj > 0f) NoteSupport(bodies[bj], bodies[bi]);
                if (w <= 0f) continue;
                // Undo this move's approach at once, but leave an older overlap (objects placed
                // inside each other) at a gentle speed, so they part instead of flying apart.
                int k = SolveContactIndex(at, i, j, bi, bj, normal);
                var contact = solveContacts[k];
                float approachDepth = MathF.Max(0f, -contact.approach) * h;
                float push = MathF.Min(depth, approachDepth + world.depenetrationSpeed * h - contact.push);
                if (push <= 0f) continue;
                // The part beyond this move's approach is a correction, not a motion: it gives no speed.
                float correction = push - Math.Clamp(approachDepth - contact.push, 0f, push);
                contact.push += push;
                solveContacts[k] = contact;
                if (wi > 0f)
                {
                    offsets[bi] += normal * (push * wi / w);
                    corrections[bi] += normal * (correction * wi / w);
                    if (bodies[bi].sleeping) { Wake(bi); woke = true; }
                }
                if (wj > 0f)
                {
                    offsets[bj] -= normal * (push * wj / w);
                    corrections[bj] -= normal * (correction * wj / w);
                    if (bodies[bj].sleeping) { Wake(bj); woke = true; }
                }
            }
        }
        for (int b = 0; b < bodies.Count; b++)
            if (offsets[b] != Vector3.Zero) world.MoveBody(bodies[b], bodies[b].transform.worldPosition + offsets[b]);
        KeepAxes(pairs, forms);
    }

    /// <summary>Wakes a sleeping body in the push-out, noting where it started this move (it has not moved since).</summary>
    void Wake(int body)
    {
        starts[body] = bodies[body].transform.worldPosition;
        bodies[body].WakeUp();
    }

    /// <summary>This move's pairs and their box axes become the ones kept for the next move.</summary>
    void KeepAxes(int pairs, int[] forms)
    {
        var candidates = world.broadPhase.candidates;
        if (kept.Length < pairs) kept = new KeptPair[pairTests.Length];
        var stamps = world.shapeStamps;
        for (int p = 0; p < pairs; p++)
        {
            long key = candidates[p];
            ref readonly var test = ref pairTests[p];
            kept[p] = new KeptPair
            {
                key = key, formI = forms[test.i], formJ = forms[test.j], axes = test.axes, faces = test.faces,
                stampI = stamps[test.i], stampJ = stamps[test.j],
            };
        }
        keptCount = pairs;
        keptStep = world.stepCount;
        (lastTests, pairTests) = (pairTests, lastTests);
        (keptAxes, pairAxes) = (pairAxes, keptAxes);
        (keptReach, pairReach) = (pairReach, keptReach);
        (keptReachOfA, pairReachOfA) = (pairReachOfA, keptReachOfA);
        if (pairAxes.Length < keptAxes.Length)
        {
            pairAxes = new Vector3[keptAxes.Length];
            pairReach = new float[keptAxes.Length];
            pairReachOfA = new float[keptAxes.Length];
        }
    }

    /// <summary>A contact normal at least this near straight up counts as lying on what is below.</summary>
    const float SupportNormal = 0.7f;

    static void NoteSupport(Rigidbody body, Rigidbody under)
    {
        var kept = body.supportNow;
        if (kept == null || under.worldIndex < kept.worldIndex) body.supportNow = under;
    }

    /// <summary>
    /// A sleeping body holds up what lies on it, as whatever it rests on would: what lands or rests
    /// on it is stopped by it alone, and it sleeps on. Pushed from the side or from below, it is pushed.
    /// </summary>
    void HoldUp(int bi, int bj, Vector3 normal, ref float wi, ref float wj)
    {
        // The normal points from j's collider toward i's: upward means j lies under i.
        if (normal.Y >= SupportNormal && wj > 0f && bodies[bj].sleeping) wj = 0f;
        else if (normal.Y <= -SupportNormal && wi > 0f && bodies[bi].sleeping) wi = 0f;
    }

    int SolveContactIndex(int pair, int i, int j, int bi, int bj, Vector3 normal)
    {
        if (contactOfPair[pair] >= 0) return contactOfPair[pair];
        // The approach speed before this move, for the bounce and for keeping separation honest.
        float approach = Vector3.Dot(world.VelocityOf(bi) - world.VelocityOf(bj), normal);
        solveContacts.Add(new SolveContact(i, j, bi, bj, normal, approach, 0f));
        return contactOfPair[pair] = solveContacts.Count - 1;
    }

    bool Weights(in SolveContact c, out float wi, out float wj, out float w)
    {
        wi = c.bi >= 0 && !bodies[c.bi].isKinematic ? world.WeightOf(c.bi) : 0f;
        wj = c.bj >= 0 && !bodies[c.bj].isKinematic ? world.WeightOf(c.bj) : 0f;
        HoldUp(c.bi, c.bj, c.normal, ref wi, ref wj);
        w = wi + wj;
        return w > 0f;
    }

    float Bounce(in SolveContact c) =>
        -c.approach > world.bounceThreshold ? MathF.Max(colliders[c.i].bounciness, colliders[c.j].bounciness) : 0f;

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
        var vi = world.VelocityOf(c.bi);
        var vj = world.VelocityOf(c.bj);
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
        var vi = world.VelocityOf(c.bi);
        var vj = world.VelocityOf(c.bj);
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
            return ColliderShape.Collide(movedA, movedC, world.contactOffset, out normal, out depth, out point);
        }
        // Boxes pushed apart over several passes: their axes and reaches stay as they are.
        int start = pair * ColliderShape.BoxPairAxes;
        if (test.axes < 0)
            test.axes = ColliderShape.PrepareBoxPair(a, c, pairAxes.AsSpan(start, ColliderShape.BoxPairAxes),
                pairReach.AsSpan(start, ColliderShape.BoxPairAxes), pairReachOfA.AsSpan(start, ColliderShape.BoxPairAxes), out test.faces);
        return ColliderShape.BoxBoxPrepared(a, centerA, centerC, pairAxes.AsSpan(start, test.axes), pairReach.AsSpan(start, test.axes),
            pairReachOfA.AsSpan(start, test.axes), test.faces, world.contactOffset, out normal, out depth, out point);
    }

    /// <summary>The last narrow-phase test of a candidate pair in this move, and the body offsets it saw.</summary>
    struct PairTest
    {
        /// <summary>Whether it was tested in this move, touched then, and its contact was reported in this move.</summary>
        public bool done, hit, reported;
        public bool dynI, dynJ;
        /// <summary>The pair's colliders and their bodies (-1 for none).</summary>
        public int i, j, bi, bj;
        /// <summary>How many box axes were prepared for the pair, or -1 before the first test.</summary>
        public int axes, faces;
        /// <summary>The pair's place among the kept pairs of the last move, or -1.</summary>
        public int kept;
        public Vector3 offsetI, offsetJ, normal, point;
        public float depth;
    }

    bool SameAsKept(int k, int i, int j, Vector3 offsetI, Vector3 offsetJ)
    {
        ref readonly var last = ref lastTests[k];
        return last.done && kept[k].stampI == world.shapeStamps[i] && kept[k].stampJ == world.shapeStamps[j]
            && VectorMath.SameBits(last.offsetI, offsetI) && VectorMath.SameBits(last.offsetJ, offsetJ);
    }

    /// <summary>A contact that pushed in this move: the normal points from j's collider toward i's.</summary>
    record struct SolveContact(int i, int j, int bi, int bj, Vector3 normal, float approach, float push);

    static bool BoundsTouch(Vector3 centerA, Vector3 extentsA, Vector3 centerB, Vector3 extentsB, float margin)
    {
        var d = Vector3.Abs(centerA - centerB);
        var r = extentsA + extentsB + new Vector3(margin);
        return d.X <= r.X && d.Y <= r.Y && d.Z <= r.Z;
    }
}
