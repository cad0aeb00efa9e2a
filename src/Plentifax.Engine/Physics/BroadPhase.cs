using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The broad phase of the physics step: which colliders may touch. Boxes are swept along x in an
/// order kept from step to step; pairs are ruled out by kind before their boxes are compared.
/// </summary>
internal sealed class BroadPhase(PhysicsWorld world)
{
    // The world's own lists: they stay the same objects for the life of the world.
    readonly List<Collider> colliders = world.colliders;
    readonly List<Rigidbody> bodies = world.bodies;

    /// <summary>Candidate pairs of the last search, as collider indices (lower one in the high half), sorted.</summary>
    internal readonly List<long> candidates = new();

    float[] sortKeys = [];
    int[] sortOrder = [];
    // The order of the last sweep, kept while the list of colliders stays the same: things barely
    // move between sweeps, so it needs only a few swaps to be sorted again.
    bool orderKept;
    Vector3[] boxMin = [], boxMax = [];
    // Positions (in the sweep's order) of the boxes every pair needs one of, and for each position
    // how many of them lie after it; the counts of pairs by first collider, and the pairs sorted.
    int[] ofKind = [], nextOfKind = [], starts = [];
    long[] sorted = [];
    internal const byte TriggerRole = 1, PushedRole = 2;

    /// <summary>A new step begins: colliders may have become triggers or their bodies kinematic since the last.</summary>
    internal bool rolesStale = true;

    /// <summary>The colliders changed: the next sweep sorts from scratch.</summary>
    internal void ForgetOrder() => orderKept = false;

    /// <summary>
    /// Pairs of colliders whose boxes (grown by <paramref name="margin"/>) overlap, found by sorting
    /// along x; in collider order, so results and calls come in the same order every run. Solid
    /// pairs need a body that can be pushed; trigger pairs need a body on either side.
    /// </summary>
    internal void Find(float margin, bool triggers)
    {
        if (!triggers && FindAgain(margin)) return;
        var shapes = world.shapes;
        var extents = world.extents;
        var bodyOf = world.bodyOf;
        candidates.Clear();
        int n = colliders.Count;
        if (sortKeys.Length < n)
        {
            sortKeys = new float[shapes.Length];
            sortOrder = new int[shapes.Length];
            boxMin = new Vector3[shapes.Length];
            boxMax = new Vector3[shapes.Length];
            ofKind = new int[shapes.Length];
            nextOfKind = new int[shapes.Length];
            starts = new int[shapes.Length + 1];
        }
        bool comparable = true, proper = true;
        if (boxStamps.Length < shapes.Length)
        {
            boxStamps = new int[shapes.Length];
            moved = new bool[shapes.Length];
            movedList = new int[shapes.Length];
            foreach (int i in unsorted) outOfOrder[i] = false;
            unsorted.Clear();
            outOfOrder = new bool[shapes.Length];
            wide = new bool[shapes.Length];
            // Room for every box, so a later search never grows them in play.
            unsorted.Capacity = shapes.Length;
            wideBoxes.Capacity = shapes.Length;
        }
        var stamps = world.shapeStamps;
        var roles = world.roles;
        rolesStale = false;
        if (sweep.Length < n) sweep = new SweepBox[boxMin.Length];
        // Things barely move between searches: in the kept order, each box is placed, keyed and
        // laid out for the sweep in one go, and the few that moved past a neighbour are put back
        // in order with what the sweep needs of them. Which of two boxes starting at the same x
        // comes first changes nothing found, so any sorted order will do, unless a broken position
        // (not a number) makes ties matter: then the order is made from scratch as before.
        bool inOrder = false;
        if (orderKept && sortOrder.Length >= n)
        {
            for (int a = 0; a < n; a++)
            {
                int i = sortOrder[a];
                var e = extents[i] + new Vector3(margin);
                var min = shapes[i].center - e;
                var max = shapes[i].center + e;
                boxMin[i] = min;
                boxMax[i] = max;
                boxStamps[i] = stamps[i];
                comparable &= !float.IsNaN(min.X) && !float.IsNaN(max.X);
                proper &= min.X <= max.X;
                sortKeys[a] = min.X;
                sweep[a] = new SweepBox { maxX = max.X, minY = min.Y, maxY = max.Y, minZ = min.Z, maxZ = max.Z, index = i, body = bodyOf[i], role = roles[i] };
            }
            if (comparable)
            {
                for (int a = 1; a < n; a++)
                {
                    float key = sortKeys[a];
                    if (sortKeys[a - 1] <= key) continue;
                    int index = sortOrder[a], b = a - 1;
                    var box = sweep[a];
                    for (; b >= 0 && sortKeys[b] > key; b--)
                    {
                        sortKeys[b + 1] = sortKeys[b];
                        sortOrder[b + 1] = sortOrder[b];
                        sweep[b + 1] = sweep[b];
                    }
                    sortKeys[b + 1] = key;
                    sortOrder[b + 1] = index;
                    sweep[b + 1] = box;
                }
                inOrder = true;
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                var e = extents[i] + new Vector3(margin);
                boxMin[i] = shapes[i].center - e;
                boxMax[i] = shapes[i].center + e;
                boxStamps[i] = stamps[i];
                comparable &= !float.IsNaN(boxMin[i].X) && !float.IsNaN(boxMax[i].X);
                proper &= boxMin[i].X <= boxMax[i].X;
            }
        }
        if (!inOrder)
        {
            for (int i = 0; i < n; i++)
            {
                sortKeys[i] = boxMin[i].X;
                sortOrder[i] = i;
            }
            Array.Sort(sortKeys, sortOrder, 0, n);
            orderKept = comparable;
            for (int a = 0; a < n; a++)
            {
                int i = sortOrder[a];
                sweep[a] = new SweepBox
                {
                    maxX = boxMax[i].X, minY = boxMin[i].Y, maxY = boxMax[i].Y, minZ = boxMin[i].Z, maxZ = boxMax[i].Z,
                    index = i, body = bodyOf[i], role = roles[i],
                };
            }
        }
        // Every pair needs one collider of a kind (a trigger, or a body that can be pushed): a box
        // of that kind is compared with every box after it, any other box only with those of that
        // kind after it. Most boxes on a busy floor are held products, which meet nothing alone.
        byte needed = triggers ? TriggerRole : PushedRole;
        int kinds = 0;
        for (int a = n - 1; a >= 0; a--)
        {
            nextOfKind[a] = kinds;
            if ((sweep[a].role & needed) != 0) ofKind[kinds++] = a;
        }
        // ofKind was filled from the end: it holds the positions of that kind in falling order.
        for (int a = 0; a < n; a++)
        {
            ref readonly var box = ref sweep[a];
            float reach = box.maxX;
            if ((box.role & needed) != 0)
            {
                for (int b = a + 1; b < n && sortKeys[b] <= reach; b++) Consider(box, sweep[b], triggers);
                continue;
            }
            if (!triggers && (box.role & TriggerRole) != 0) continue; // a trigger is never half of a solid pair
            for (int k = nextOfKind[a] - 1; k >= 0 && sortKeys[ofKind[k]] <= reach; k--) Consider(box, sweep[ofKind[k]], triggers);
        }
        SortCandidates(n);
        // What the next search of this step may start from.
        foreach (int i in unsorted) outOfOrder[i] = false;
        unsorted.Clear();
        windowReady = false;
        solidStep = !triggers && proper ? world.stepCount : -1;
        solidMargin = margin;
        solidCount = n;
    }

    // The last solid search, when the next one may start from it: its step, margin and number of
    // colliders, and the shape stamp of every box it placed.
    int solidStep = -1, solidCount;
    float solidMargin;
    int[] boxStamps = [];
    bool[] moved = [];
    int[] movedList = [];
    // Boxes placed again since the last full search (no longer where the sweep's order has them),
    // and the boxes wider along x than WideBox, with the widest of the others: a moved box meets a
    // narrow box only if that one starts within the widest narrow width before it.
    readonly List<int> unsorted = new();
    bool[] outOfOrder = [], wide = [];
    readonly List<int> wideBoxes = new();
    double widestNarrow;
    bool windowReady;
    const float WideBox = 1f;

    /// <summary>
    /// A later solid search in the same step, when only a few shapes changed since the last (the
    /// bodies that fly fast enough to split the step): the pairs of the boxes that stayed are kept,
    /// and only the boxes that moved are compared again, with every box that could reach them: the
    /// wide ones, those moved earlier in the step, and the narrow ones the last full search put in
    /// order that start within the widest narrow width before them. This finds the very pairs a
    /// sweep would (every box reaches at least as far as it starts, so two boxes meet in the sweep
    /// exactly when their ranges overlap); false when a full search is needed.
    /// </summary>
    bool FindAgain(float margin)
    {
        int n = colliders.Count;
        if (solidStep != world.stepCount || solidCount != n || rolesStale
            || BitConverter.SingleToInt32Bits(solidMargin) != BitConverter.SingleToInt32Bits(margin)) return false;
        var shapes = world.shapes;
        var extents = world.extents;
        var stamps = world.shapeStamps;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            bool changed = stamps[i] != boxStamps[i];
            moved[i] = changed;
            if (changed) movedList[count++] = i;
        }
        if (count == 0) return true;
        if (count * 8 > n) return false;
        for (int m = 0; m < count; m++)
        {
            int i = movedList[m];
            var e = extents[i] + new Vector3(margin);
            boxMin[i] = shapes[i].center - e;
            boxMax[i] = shapes[i].center + e;
            boxStamps[i] = stamps[i];
            if (!(boxMin[i].X <= boxMax[i].X))
            {
                solidStep = -1;
                return false;
            }
        }
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidates);
        int keptPairs = 0;
        foreach (long pair in pairs)
            if (!moved[(int)(pair >> 32)] && !moved[(int)(pair & 0xFFFFFFFF)]) pairs[keptPairs++] = pair;
        candidates.RemoveRange(keptPairs, candidates.Count - keptPairs);
        var bodyOf = world.bodyOf;
        var roles = world.roles;
        if (!windowReady) MeasureWidths(n);
        for (int m = 0; m < count; m++)
        {
            int i = movedList[m];
            if ((roles[i] & TriggerRole) != 0) continue; // a trigger is never half of a solid pair
            // The other moved boxes (each pair once), the boxes moved earlier in this step and the
            // wide ones, each compared; then the narrow boxes still in the sweep's order, from the
            // first that could reach this one to the last that starts before it ends.
            for (int k = 0; k < count; k++)
                if (movedList[k] > i) Meet(i, movedList[k]);
            foreach (int j in unsorted)
                if (!moved[j]) Meet(i, j);
            foreach (int j in wideBoxes)
                if (!moved[j] && !outOfOrder[j]) Meet(i, j);
            float end = boxMax[i].X;
            double from = (double)boxMin[i].X - widestNarrow;
            from -= (Math.Abs(from) + widestNarrow) * 1e-9;
            int lo = 0, hi = n;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (sortKeys[mid] < from) lo = mid + 1; else hi = mid;
            }
            for (int a = lo; a < n && sortKeys[a] <= end; a++)
            {
                int j = sortOrder[a];
                if (!wide[j] && !moved[j] && !outOfOrder[j]) Meet(i, j);
            }
        }
        for (int m = 0; m < count; m++)
        {
            int i = movedList[m];
            if (outOfOrder[i]) continue;
            outOfOrder[i] = true;
            unsorted.Add(i);
        }
        SortCandidates(n);
        return true;
    }

    /// <summary>A moved box against another, by the sweep's rules: a solid pair needs no trigger and a body that can be pushed.</summary>
    void Meet(int i, int j)
    {
        var roles = world.roles;
        int role = roles[i] | roles[j];
        if ((role & TriggerRole) != 0 || (role & PushedRole) == 0) return;
        var minI = boxMin[i];
        var maxI = boxMax[i];
        var minJ = boxMin[j];
        var maxJ = boxMax[j];
        if (minI.X > maxJ.X || minJ.X > maxI.X) return;
        if (minI.Y > maxJ.Y || minJ.Y > maxI.Y || minI.Z > maxJ.Z || minJ.Z > maxI.Z) return;
        if (world.bodyOf[i] == world.bodyOf[j]) return;
        candidates.Add(i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i);
    }

    /// <summary>Which boxes of the last full search are wide, and how wide the widest of the others is.</summary>
    void MeasureWidths(int n)
    {
        wideBoxes.Clear();
        widestNarrow = 0;
        for (int i = 0; i < n; i++)
        {
            // Placed by the last full search (a box moved since is compared with everything anyway).
            double width = (double)boxMax[i].X - boxMin[i].X;
            wide[i] = !(width <= WideBox);
            if (wide[i]) wideBoxes.Add(i);
            else widestNarrow = Math.Max(widestNarrow, width);
        }
        windowReady = true;
    }

    void Consider(in SweepBox x, in SweepBox y, bool triggers)
    {
        // Trigger pairs need a trigger; solid pairs need no trigger and a body that can be pushed.
        int role = x.role | y.role;
        if (triggers ? (role & TriggerRole) == 0 : (role & TriggerRole) != 0 || (role & PushedRole) == 0) return;
        if (x.minY > y.maxY || y.minY > x.maxY || x.minZ > y.maxZ || y.minZ > x.maxZ) return;
        if (x.body == y.body) return; // parts of one body, or two fixed things
        int i = x.index, j = y.index;
        candidates.Add(i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i);
    }

    /// <summary>A box as the sweep meets it: its extent beyond its start, its collider, body and role.</summary>
    struct SweepBox
    {
        public float maxX, minY, maxY, minZ, maxZ;
        public int index, body;
        public byte role;
    }

    SweepBox[] sweep = [];

    /// <summary>
    /// Puts the candidates in collider order, by their first collider, then their second: counted
    /// into place by the second, then (keeping that order) by the first.
    /// </summary>
    void SortCandidates(int n)
    {
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidates);
        if (pairs.Length < 32) { pairs.Sort(); return; }
        if (sorted.Length < pairs.Length) sorted = new long[Math.Max(pairs.Length, sorted.Length * 2)];
        var byFirst = sorted.AsSpan(0, pairs.Length);
        Array.Clear(starts, 0, n + 1);
        foreach (long pair in pairs) starts[(int)(pair & 0xFFFFFFFF) + 1]++;
        for (int i = 0; i < n; i++) starts[i + 1] += starts[i];
        foreach (long pair in pairs) byFirst[starts[(int)(pair & 0xFFFFFFFF)]++] = pair;
        Array.Clear(starts, 0, n + 1);
        foreach (long pair in byFirst) starts[(int)(pair >> 32) + 1]++;
        for (int i = 0; i < n; i++) starts[i + 1] += starts[i];
        foreach (long pair in byFirst) pairs[starts[(int)(pair >> 32)]++] = pair;
    }
}
