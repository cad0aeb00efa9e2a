using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The trigger search of the physics step on a floor of carried and resting things. Every volume
/// here stands still, so which volumes a box overlaps depends on where the box is and nothing else.
/// A collider whose body is carried or asleep is measured once against every volume: which it lies
/// in (provably, without the full test) and how far it may go along each axis before that could
/// change. While it stays within that room and keeps its turn and size, its overlaps are taken as
/// they were, without the search and without the tests; the rest are searched and tested as ever.
/// The pairs come out in the full search's order. When a volume moves or belongs to a body, or a
/// box is not a number, the full search runs instead.
/// </summary>
internal sealed class TriggerSearch(PhysicsWorld world)
{
    readonly List<Collider> colliders = world.colliders;
    readonly List<Rigidbody> bodies = world.bodies;

    /// <summary>
    /// The pairs found, in collider order (lower index first), each with whether it is known to
    /// overlap (taken over, no test needed) or must be tested.
    /// </summary>
    internal readonly List<Found> pairs = new(Room);

    /// <summary>A pair found: its colliders, and when it is known to overlap, the key of the pair (0: it must be tested).</summary>
    internal readonly record struct Found(int i, int j, long key);

    // The volumes of this step, by collider index, with their boxes; and those of the last step,
    // as collider and shape, to see that none moved, came or went.
    int[] volumes = [];
    Vector3[] volumeMin = [], volumeMax = [];
    int volumeCount;
    Collider?[] lastVolumes = [];
    ColliderShape[] lastShapes = [];
    int lastVolumeCount = -1;
    // Bumped whenever the volumes changed: every kept overlap measured before is void.
    static int epochs;
    int epoch = NewEpoch();

    // The pairs whose box comes after its volume, in the boxes' order (put in order of the volumes
    // at the end, keeping that order within each), and those whose box comes before its volume,
    // in collider order; merged into one list at the end. The lists have room for a busy floor
    // from the start and only grow at a new high of pairs, as the set of overlaps itself does.
    readonly List<(int volume, Found pair)> after = new(Room);
    Found[] byVolume = new Found[Room];
    int[] volumeStarts = new int[1];
    readonly List<Found> before = new(Room);

    const int Room = 256;

    /// <summary>A move of more than this (in metres) along any axis measures the room again, so the margins stay small.</summary>
    const float MostRoom = 1f;
    /// <summary>
    /// Room kept back for rounding: a tenth of a millimetre, far above it at the factory's
    /// distances, and more far from the origin, where a float's steps are coarser.
    /// </summary>
    const float Spare = 1e-4f, SparePerMetre = 2e-6f;

    static int NewEpoch() => Interlocked.Increment(ref epochs);

    /// <summary>Fills <see cref="pairs"/>; false when the full search must run this step.</summary>
    internal bool Find()
    {
        var shapes = world.shapes;
        var extents = world.extents;
        var bodyOf = world.bodyOf;
        var forms = world.formStamps;
        int n = colliders.Count;
        var roles = world.roles;
        pairs.Clear();

        // The volumes: all of them still, with no body, and their boxes proper numbers.
        volumeCount = 0;
        bool still = true;
        for (int i = 0; i < n; i++)
        {
            if ((roles[i] & BroadPhase.TriggerRole) == 0) continue;
            if (bodyOf[i] >= 0) still = false;
            if (volumes.Length <= volumeCount) GrowVolumes();
            volumes[volumeCount++] = i;
        }
        if (!still) { Forget(); return false; }
        bool same = volumeCount == lastVolumeCount;
        for (int k = 0; k < volumeCount; k++)
        {
            int v = volumes[k];
            var e = extents[v] + new Vector3(0f);
            volumeMin[k] = shapes[v].center - e;
            volumeMax[k] = shapes[v].center + e;
            if (!Proper(volumeMin[k], volumeMax[k])) { Forget(); return false; }
            if (same && (lastVolumes[k] != colliders[v] || !SameShape(lastShapes[k], shapes[v]))) same = false;
        }
        if (!same)
        {
            epoch = NewEpoch();
            for (int k = 0; k < volumeCount; k++)
            {
                lastVolumes[k] = colliders[volumes[k]];
                lastShapes[k] = shapes[volumes[k]];
            }
            lastVolumeCount = volumeCount;
        }
        after.Clear();
        before.Clear();

        // Every box with a body meets every volume it overlaps (the volumes have none); boxes
        // without one meet none of them. In collider order, so each volume's list comes out sorted.
        // The full search answers exactly so for boxes that are proper numbers; otherwise it runs itself.
        for (int i = 0; i < n; i++)
        {
            if ((roles[i] & BroadPhase.TriggerRole) != 0) continue;
            if (bodyOf[i] < 0)
            {
                // It meets no volume, but a box that is not a number upsets the full search's sweep for the others.
                var half = extents[i] + new Vector3(0f);
                if (!Proper(shapes[i].center - half, shapes[i].center + half)) { Forget(); return false; }
                continue;
            }
            var c = colliders[i];
            var center = shapes[i].center;
            if (c.keptEpoch == epoch && c.keptForm == forms[i])
            {
                var moved = Vector3.Abs(center - c.keptAt);
                var room = c.keptRoom;
                if (moved.X < room.X && moved.Y < room.Y && moved.Z < room.Z)
                {
                    for (int k = 0; k < c.keptCount; k++) Add(i, c.keptIn[k], c.keptKey[k]);
                    continue;
                }
            }
            var e = extents[i] + new Vector3(0f);
            var min = center - e;
            var max = center + e;
            if (!Proper(min, max)) { Forget(); return false; }
            for (int k = 0; k < volumeCount; k++)
            {
                var lo = volumeMin[k];
                var hi = volumeMax[k];
                if (min.X > hi.X || lo.X > max.X || min.Y > hi.Y || lo.Y > max.Y || min.Z > hi.Z || lo.Z > max.Z) continue;
                Add(i, k, 0);
            }
            // Carried or asleep, it will most likely lie as it does now at the next step too.
            var body = bodies[bodyOf[i]];
            if (!PhysicsWorld.IsAwakeDynamic(body)) Measure(c, i, min, max);
            else c.keptEpoch = 0;
        }

        // The pairs after their volumes counted into place by volume, each volume's in the boxes'
        // order; then merged with those before, by the lower collider's index.
        if (byVolume.Length < after.Count) byVolume = new Found[Math.Max(after.Count, byVolume.Length * 2)];
        Array.Clear(volumeStarts, 0, volumeCount + 1);
        foreach (var (volume, _) in after) volumeStarts[volume + 1]++;
        for (int k = 0; k < volumeCount; k++) volumeStarts[k + 1] += volumeStarts[k];
        foreach (var (volume, pair) in after) byVolume[volumeStarts[volume]++] = pair;
        int b = 0, at = 0;
        for (int k = 0; k < volumeCount; k++)
        {
            int v = volumes[k];
            for (; b < before.Count && before[b].i < v; b++) pairs.Add(before[b]);
            // volumeStarts[k] now marks where the next volume's pairs begin.
            for (; at < volumeStarts[k]; at++) pairs.Add(byVolume[at]);
        }
        for (; b < before.Count; b++) pairs.Add(before[b]);
        return true;
    }

    /// <summary>How many overlaps were taken as kept, all told.</summary>
    internal long keptPairs;

    void Add(int i, int volume, long key)
    {
        if (key != 0) keptPairs++;
        int v = volumes[volume];
        if (v < i) after.Add((volume, new Found(v, i, key)));
        else before.Add(new Found(i, v, key));
    }

    /// <summary>The key the contact events know a pair by (by instance, lower first).</summary>
    internal static long Key(Collider a, Collider b)
    {
        long x = a.InstanceId, y = b.InstanceId;
        return x < y ? (x << 32) | (uint)y : (y << 32) | (uint)x;
    }

    /// <summary>
    /// Which volumes the box lies in, provably, and how far it may move along each axis before
    /// that could change; nothing is kept when an overlap cannot be proved without the full test.
    /// </summary>
    void Measure(Collider c, int i, Vector3 min, Vector3 max)
    {
        c.keptEpoch = 0;
        ref readonly var shape = ref world.shapes[i];
        if (!UpRight(shape) || !float.IsFinite(shape.center.X + shape.center.Y + shape.center.Z)) return;
        var room = new Vector3(MostRoom);
        int count = 0;
        var far = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        float reach = MathF.Max(far.X, MathF.Max(far.Y, far.Z)) + MostRoom;
        for (int k = 0; k < volumeCount; k++)
        {
            var lo = volumeMin[k];
            var hi = volumeMax[k];
            // Apart: it stays apart while it moves less than the widest gap, along that gap's axis.
            var farVolume = Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi));
            float spareHere = Spare + SparePerMetre * MathF.Max(reach, MathF.Max(farVolume.X, MathF.Max(farVolume.Y, farVolume.Z)));
            var gap = Vector3.Max(lo - max, min - hi);
            if (gap.X > 0f || gap.Y > 0f || gap.Z > 0f)
            {
                if (gap.X >= gap.Y && gap.X >= gap.Z) room.X = MathF.Min(room.X, gap.X - spareHere);
                else if (gap.Y >= gap.Z) room.Y = MathF.Min(room.Y, gap.Y - spareHere);
                else room.Z = MathF.Min(room.Z, gap.Z - spareHere);
                continue;
            }
            // Overlapping: the full test's answer is certain when both are upright boxes whose
            // common part is thicker on every axis than twice its rounding margin (then a point
            // lies well inside both), and it stays so while the common part stays that thick.
            ref readonly var volume = ref world.shapes[volumes[k]];
            if (!UpRight(volume) || count == Collider.KeptVolumes.Length) return;
            var d = Vector3.Abs(volume.center - shape.center);
            float scale = d.X + d.Y + d.Z + shape.half.X + shape.half.Y + shape.half.Z + volume.half.X + volume.half.Y + volume.half.Z;
            // The margin the test allows for rounding, at the largest distance the room lets it go.
            float margin = (scale + 3f * MostRoom) * 1e-4f;
            var common = Vector3.Min(max, hi) - Vector3.Max(min, lo);
            var spare = common - new Vector3(2f * margin + spareHere);
            if (spare.X <= 0f || spare.Y <= 0f || spare.Z <= 0f) return;
            if (Vector3.Min(shape.half, volume.half) is var h && (h.X <= margin + spareHere || h.Y <= margin + spareHere || h.Z <= margin + spareHere)) return;
            room = Vector3.Min(room, spare);
            c.keptKey[count] = Key(c, colliders[volumes[k]]);
            c.keptIn[count++] = k;
        }
        if (room.X <= 0f || room.Y <= 0f || room.Z <= 0f) return;
        c.keptCount = count;
        c.keptAt = shape.center;
        c.keptRoom = room;
        c.keptForm = world.formStamps[i];
        c.keptEpoch = epoch;
    }

    /// <summary>A box turned with the world's axes exactly, so its box in the search is the box itself.</summary>
    static bool UpRight(in ColliderShape s) =>
        s.kind == ShapeKind.Box
        && BitConverter.SingleToInt32Bits(s.ax.X) == BitConverter.SingleToInt32Bits(1f)
        && BitConverter.SingleToInt32Bits(s.ay.Y) == BitConverter.SingleToInt32Bits(1f)
        && BitConverter.SingleToInt32Bits(s.az.Z) == BitConverter.SingleToInt32Bits(1f)
        && IsPlusZero(s.ax.Y) && IsPlusZero(s.ax.Z) && IsPlusZero(s.ay.X) && IsPlusZero(s.ay.Z) && IsPlusZero(s.az.X) && IsPlusZero(s.az.Y);

    static bool IsPlusZero(float x) => BitConverter.SingleToInt32Bits(x) == 0;

    static bool Proper(Vector3 min, Vector3 max) => min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z;

    static bool SameShape(in ColliderShape a, in ColliderShape b) =>
        ColliderShape.SameForm(a, b) && BitConverter.SingleToInt32Bits(a.center.X) == BitConverter.SingleToInt32Bits(b.center.X)
        && BitConverter.SingleToInt32Bits(a.center.Y) == BitConverter.SingleToInt32Bits(b.center.Y)
        && BitConverter.SingleToInt32Bits(a.center.Z) == BitConverter.SingleToInt32Bits(b.center.Z);

    /// <summary>The full search runs: what was kept may no longer hold.</summary>
    void Forget()
    {
        pairs.Clear();
        lastVolumeCount = -1;
        epoch = NewEpoch();
    }

    void GrowVolumes()
    {
        int size = Math.Max(8, volumes.Length * 2);
        Array.Resize(ref volumes, size);
        Array.Resize(ref volumeMin, size);
        Array.Resize(ref volumeMax, size);
        Array.Resize(ref lastVolumes, size);
        Array.Resize(ref lastShapes, size);
        volumeStarts = new int[size + 1];
    }
}
