using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The contact events of the physics step: the touching and overlapping pairs of this step beside
/// those of the step before, and the calls to the components of both objects when a pair begins
/// or ends (exits before enters).
/// </summary>
internal sealed class ContactEvents(PhysicsWorld world)
{
    // The world's own lists: they stay the same objects for the life of the world.
    readonly List<Collider> colliders = world.colliders;

    PairSet contactsNow = new(), contactsBefore = new(), triggersNow = new(), triggersBefore = new();
    readonly List<Component> handlerScratch = new();
    internal readonly TriggerSearch triggerSearch = new(world);

    /// <summary>A new step begins: its contacts are found from scratch.</summary>
    internal void BeginStep() => contactsNow.Clear();

    /// <summary>Two solid colliders touch in this step (the first time counts).</summary>
    internal void AddContact(Collider a, Collider b, Vector3 relativeVelocity, Vector3 point, Vector3 normal) =>
        contactsNow.AddOnce(a, b, relativeVelocity, point, normal);

    /// <summary>Two solid colliders touch in this step, reported for the first time in it (the caller knows).</summary>
    internal void AddFirstContact(Collider a, Collider b, Vector3 relativeVelocity, Vector3 point, Vector3 normal) =>
        contactsNow.AddNew(a, b, relativeVelocity, point, normal);

    /// <summary>Everything is going away together: nobody is told about the overlaps that vanish with it.</summary>
    internal void Forget()
    {
        contactsNow.Clear();
        contactsBefore.Clear();
        triggersNow.Clear();
        triggersBefore.Clear();
        triggersAsBefore = false;
    }

    internal void FindTriggers()
    {
        triggersNow.Clear();
        world.TakeShapes(all: false);
        // Carried and resting boxes keep the overlaps they provably have; the rest is tested.
        if (world.keepTriggerOverlaps && triggerSearch.Find())
        {
            // Mostly every pair is the one the step before had in its place: then that set stands
            // for this step too, and only a difference makes a set of its own.
            var before = triggersBefore.pairs;
            int same = 0;
            bool asBefore = true;
            foreach (var (i, j, key) in triggerSearch.pairs)
            {
                if (key == 0 && !Overlap(i, j)) continue;
                var a = colliders[i];
                var b = colliders[j];
                if (asBefore)
                {
                    if (same < before.Count && before[same].a == a && before[same].b == b) { same++; continue; }
                    asBefore = false;
                    for (int k = 0; k < same; k++) triggersNow.AddKnown(before[k].key, before[k].a, before[k].b);
                }
                if (key != 0) triggersNow.AddKnown(key, a, b);
                else triggersNow.AddNew(a, b, default, default, default);
            }
            if (asBefore && same < before.Count)
            {
                asBefore = false;
                for (int k = 0; k < same; k++) triggersNow.AddKnown(before[k].key, before[k].a, before[k].b);
            }
            triggersAsBefore = asBefore;
            if (world.checkKeptOverlaps) CheckKeptOverlaps();
            return;
        }
        triggersAsBefore = false;
        world.broadPhase.Find(0f, triggers: true);
        foreach (long pair in world.broadPhase.candidates)
        {
            int i = (int)(pair >> 32), j = (int)(pair & 0xFFFFFFFF);
            if (Overlap(i, j)) triggersNow.AddNew(colliders[i], colliders[j], default, default, default);
        }
    }

    /// <summary>Whether this step's overlaps are those of the step before, pair for pair (then <see cref="triggersBefore"/> holds them).</summary>
    bool triggersAsBefore;

    /// <summary>Whether a collider overlaps a volume deeper than touching.</summary>
    bool Overlap(int i, int j) =>
        // Most overlaps are products lying well inside a belt's volume: no need for the full test.
        ColliderShape.CertainlyOverlap(world.shapes[i], world.shapes[j])
        || ColliderShape.CertainlyOverlapPartly(world.shapes[i], world.shapes[j])
        || (ColliderShape.Collide(world.shapes[i], world.shapes[j], 0f, out _, out float depth, out _) && depth > 0f);

    readonly List<long> checkKeys = new();

    /// <summary>The kept overlaps against a full search and test: the same pairs in the same order, or an exception.</summary>
    void CheckKeptOverlaps()
    {
        checkKeys.Clear();
        world.broadPhase.Find(0f, triggers: true);
        foreach (long pair in world.broadPhase.candidates)
        {
            int i = (int)(pair >> 32), j = (int)(pair & 0xFFFFFFFF);
            if (Overlap(i, j)) checkKeys.Add(PairSet.Key(colliders[i], colliders[j]));
        }
        var now = triggersAsBefore ? triggersBefore : triggersNow;
        bool same = checkKeys.Count == now.pairs.Count;
        for (int k = 0; same && k < checkKeys.Count; k++) same = checkKeys[k] == now.pairs[k].key && PairSet.Key(now.pairs[k].a, now.pairs[k].b) == checkKeys[k];
        if (!same) throw new InvalidOperationException($"kept trigger overlaps differ from the full search at step {world.stepCount}: {now.pairs.Count} kept, {checkKeys.Count} searched");
        checkedSteps++;
    }

    internal int checkedSteps;

    internal void SendEvents()
    {
        // Mostly the same pairs come in the same order as the step before: then nothing began or ended.
        // Exits before enters, so a thing passing from one volume into the next leaves first.
        if (!triggersAsBefore && !triggersNow.SameInOrder(triggersBefore))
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
        if (!triggersAsBefore) (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersAsBefore = false;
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
            catch (Exception e) { world.Engine?.ReportError($"Trigger call on '{c.gameObject.name}' failed", e); }
        }
    }

    void SendCollision(Collider self, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal, bool enter)
    {
        if (self.IsDestroyed) return;
        CollectHandlers(self);
        Collision? made = null;
        foreach (var c in handlerScratch)
        {
            if (enter ? c is not ICollisionEnterHandler : c is not ICollisionExitHandler) continue;
            // Made once, when the first handler asks: every handler sees the same contact.
            var collision = made ??= new Collision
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
            catch (Exception e) { world.Engine?.ReportError($"Collision call on '{c.gameObject.name}' failed", e); }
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

    /// <summary>Overlapping pairs of one step, in the order they were found.</summary>
    sealed class PairSet
    {
        public readonly List<Pair> pairs = new();
        // The keys of the pairs, filled only when a look-up needs them: most steps never ask.
        readonly HashSet<long> keys = new();
        int keyed;

        public static long Key(Collider a, Collider b) => TriggerSearch.Key(a, b);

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

        /// <summary>Adds a pair the set cannot hold yet, by the key it is known by.</summary>
        public void AddKnown(long key, Collider a, Collider b) => pairs.Add(new Pair(key, a, b, default, default, default));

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
