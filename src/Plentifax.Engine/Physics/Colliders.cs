using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// A solid or trigger volume on an object. Switching the component off takes it out of contacts,
/// triggers, ray casts and pointer hits; overlaps it had end with exit calls at the next step.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps (enter, exit) instead of pushing bodies apart.</summary>
    public bool isTrigger;
    /// <summary>Friction against sliding (0 slides freely); two colliders in contact use the mean.</summary>
    public float friction = 0.4f;
    /// <summary>0 stops on impact, 1 bounces back at full speed; two colliders use the larger.</summary>
    public float bounciness;

    /// <summary>The body this collider moves with: its own object's or the nearest parent's.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    // The body as last looked up. Which body a collider belongs to changes only when a body comes
    // or goes, or when the collider's object or an ancestor is moved to another parent; the
    // physics step asks every step.
    Rigidbody? cachedBody;
    int cachedBodyVersion, cachedBodiesVersion;
    bool bodyCached;

    /// <summary><see cref="attachedRigidbody"/>, looked up again only when it may have changed.</summary>
    internal Rigidbody? AttachedBodyNow(int bodies)
    {
        // A body on the collider's own object stays the nearest as long as it exists: new
        // components go after it, and moves of the hierarchy cannot come between.
        if (bodyCached && cachedBody != null && cachedBody.gameObject == gameObject && !cachedBody.IsDestroyed) return cachedBody;
        int version = transform.version;
        if (!bodyCached || version != cachedBodyVersion || bodies != cachedBodiesVersion)
        {
            cachedBody = attachedRigidbody;
            cachedBodyVersion = version;
            cachedBodiesVersion = bodies;
            bodyCached = true;
        }
        return cachedBody;
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds => ComputeShape().Bounds;

    internal abstract ColliderShape ComputeShape();

    /// <summary>The inputs of the world shape besides the transform: centre and size (or radius).</summary>
    internal abstract void ShapeInputs(out Vector3 first, out Vector3 second);

    // The world shape as last computed, with what it was computed from. A transform's version moves
    // on every change of it or of an ancestor, so an unchanged version and unchanged inputs give
    // the same shape bit for bit: the physics step asks for it many times and only pays once.
    internal ColliderShape cachedShape;
    internal Vector3 cachedExtents;
    Vector3 cachedFirst, cachedSecond;
    int cachedVersion;
    bool shapeCached;
    /// <summary>Moves every time the shape is computed again, so a copy of it knows when it is stale.</summary>
    internal int shapeStamp;
    /// <summary>The stamp the physics step saw when it last ended: a different one means the shape changed since.</summary>
    internal int settledStamp = -1;
    /// <summary>
    /// Moves, to a number no shape had before, whenever the shape turns or changes size (not when it
    /// only moves), so what was worked out from its turn and size alone can be kept.
    /// </summary>
    internal int formStamp;
    static int formCount;
    /// <summary>Where the shape stood, and its form, when the physics step last ended: to tell a plain move from any other change.</summary>
    internal Vector3 settledCenter;
    internal int settledForm;

    // What the trigger search measured of the collider when its body was carried or asleep: the
    // volumes it lay in (by their place among the volumes), where it was, how far it may move along
    // each axis before that could change, its form then, and the search's epoch (0: nothing kept);
    // with the keys of those pairs.
    internal int keptEpoch, keptForm, keptCount;
    internal Vector3 keptAt, keptRoom;
    internal KeptVolumes keptIn;
    internal KeptKeys keptKey;

    [System.Runtime.CompilerServices.InlineArray(Length)]
    internal struct KeptVolumes
    {
        public const int Length = 3;
        int first;
    }

    /// <summary>The keys of the pairs with the kept volumes, as the contact events know them.</summary>
    [System.Runtime.CompilerServices.InlineArray(KeptVolumes.Length)]
    internal struct KeptKeys
    {
        long first;
    }

    /// <summary>Whether the kept shape is the one for the transform at <paramref name="version"/>.</summary>
    internal bool ShapeCurrentAt(int version)
    {
        if (!shapeCached || version != cachedVersion) return false;
        ShapeInputs(out var first, out var second);
        return VectorMath.SameBits(first, cachedFirst) && VectorMath.SameBits(second, cachedSecond);
    }

    /// <summary>
    /// After the object's own position alone was set: turn and scale are as they were, so the kept
    /// shape only needs its centre placed again, exactly as <see cref="ComputeShape"/> places it.
    /// </summary>
    internal void ShapeMovedTo(int version)
    {
        cachedShape.center = transform.TransformPoint(cachedFirst);
        cachedVersion = version;
        shapeStamp++;
    }

    /// <summary><see cref="RefreshShape"/> where only the transform can have changed since the last call (its centre and size as they were).</summary>
    internal void RefreshMovedShape()
    {
        if (shapeCached && transform.version == cachedVersion) return;
        RefreshShape();
    }

    /// <summary>Brings <see cref="cachedShape"/> and <see cref="cachedExtents"/> up to date.</summary>
    internal void RefreshShape()
    {
        int version = transform.version;
        ShapeInputs(out var first, out var second);
        if (shapeCached && version == cachedVersion && VectorMath.SameBits(first, cachedFirst) && VectorMath.SameBits(second, cachedSecond)) return;
        var shape = ComputeShape();
        if (!shapeCached || !ColliderShape.SameForm(cachedShape, shape)) formStamp = Interlocked.Increment(ref formCount);
        cachedShape = shape;
        cachedExtents = cachedShape.Extents;
        cachedVersion = version;
        cachedFirst = first;
        cachedSecond = second;
        shapeCached = true;
        shapeStamp++;
    }

    /// <summary>Casts a ray against this collider alone (enabled or not).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var dir = ray.direction.LengthSquared() > 0 ? Vector3.Normalize(ray.direction) : Vector3.Zero;
        if (dir == Vector3.Zero) return false;
        if (!ComputeShape().Raycast(ray.origin, dir, maxDistance, out float t, out var normal)) return false;
        hit = new RaycastHit(this, ray.origin + dir * t, normal, t);
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ComputeShape().ClosestPoint(position);

    protected internal override void OnEnable() => engine?.System<PhysicsWorld>().Register(this);
    protected internal override void OnDisable() => engine?.GetSystem<PhysicsWorld>()?.Unregister(this);
}

/// <summary>A box in the object's space, by centre and size; it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override ColliderShape ComputeShape()
    {
        var t = transform;
        var s = t.lossyScale;
        var half = Vector3.Abs(size * s) * 0.5f;
        return ColliderShape.Box(t.TransformPoint(center), t.rotation, half);
    }

    internal override void ShapeInputs(out Vector3 first, out Vector3 second)
    {
        first = center;
        second = size;
    }
}

/// <summary>A ball in the object's space; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override ColliderShape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        return ColliderShape.Sphere(t.TransformPoint(center), MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override void ShapeInputs(out Vector3 first, out Vector3 second)
    {
        first = center;
        second = new Vector3(radius, 0f, 0f);
    }
}

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public readonly Collider collider;
    public readonly Vector3 point;
    public readonly Vector3 normal;
    public readonly float distance;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform transform => collider.transform;
}

/// <summary>
/// A begun or ended contact, as seen by one of the two objects; the fields describe the other one.
/// A value: a handler that keeps one keeps its own copy, and reporting a contact allocates nothing.
/// </summary>
public readonly struct Collision
{
    public Collider collider { get; internal init; }
    public Rigidbody? rigidbody { get; internal init; }
    /// <summary>The other body's object, or the other collider's when it has no body.</summary>
    public GameObject gameObject => rigidbody != null ? rigidbody.gameObject : collider.gameObject;
    public Transform transform => gameObject.transform;
    /// <summary>The other object's velocity minus this one's, at the moment of impact.</summary>
    public Vector3 relativeVelocity { get; internal init; }
    /// <summary>A point on the touching surfaces.</summary>
    public Vector3 contactPoint { get; internal init; }
    /// <summary>Points from the other object toward this one.</summary>
    public Vector3 contactNormal { get; internal init; }
}

public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }

internal enum ShapeKind { Box, Sphere }

/// <summary>A collider frozen in world space for one query: an oriented box or a ball.</summary>
internal struct ColliderShape
{
    public ShapeKind kind;
    public Vector3 center;
    public Vector3 ax, ay, az;
    public Vector3 half;
    public float radius;

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        kind = ShapeKind.Box,
        center = center,
        ax = Vector3.Transform(Vector3.UnitX, rotation),
        ay = Vector3.Transform(Vector3.UnitY, rotation),
        az = Vector3.Transform(Vector3.UnitZ, rotation),
        half = half,
    };

    public static ColliderShape Sphere(Vector3 center, float radius) => new() { kind = ShapeKind.Sphere, center = center, radius = radius };

    public readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
    public readonly float Half(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;

    public readonly Vector3 Extents => kind == ShapeKind.Sphere
        ? new Vector3(radius)
        : Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;

    public readonly Bounds Bounds => new(center, Extents * 2f);

    /// <summary>Half the length of the shape's shadow on a unit axis.</summary>
    public readonly float ProjectedRadius(Vector3 n) => kind == ShapeKind.Sphere
        ? radius
        : half.X * MathF.Abs(Vector3.Dot(ax, n)) + half.Y * MathF.Abs(Vector3.Dot(ay, n)) + half.Z * MathF.Abs(Vector3.Dot(az, n));

    /// <summary>Whether both shapes are alike but for where they stand: same kind, turn and size, bit for bit.</summary>
    public static bool SameForm(in ColliderShape a, in ColliderShape b) =>
        a.kind == b.kind && VectorMath.SameBits(a.ax, b.ax) && VectorMath.SameBits(a.ay, b.ay) && VectorMath.SameBits(a.az, b.az) && VectorMath.SameBits(a.half, b.half)
        && BitConverter.SingleToInt32Bits(a.radius) == BitConverter.SingleToInt32Bits(b.radius);

    public readonly float SmallestHalfExtent => kind == ShapeKind.Sphere ? radius : MathF.Min(half.X, MathF.Min(half.Y, half.Z));

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (kind == ShapeKind.Sphere)
        {
            var d = p - center;
            float len = d.Length();
            return len <= radius ? p : center + d / len * radius;
        }
        var local = p - center;
        var q = center;
        for (int i = 0; i < 3; i++)
        {
            var a = Axis(i);
            float h = Half(i);
            q += a * Math.Clamp(Vector3.Dot(local, a), -h, h);
        }
        return q;
    }

    /// <summary>Entry distance of a ray (unit direction) whose origin lies outside the shape.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (kind == ShapeKind.Sphere)
        {
            var m = origin - center;
            float b = Vector3.Dot(m, dir);
            float c = m.LengthSquared() - radius * radius;
            if (c <= 0f) return false; // starts inside
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t < 0f || t > maxDistance) return false;
            distance = t;
            normal = Vector3.Normalize(origin + dir * t - center);
            return true;
        }
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        var rel = origin - center;
        for (int i = 0; i < 3; i++)
        {
            var a = Axis(i);
            float h = Half(i);
            float o = Vector3.Dot(rel, a);
            float d = Vector3.Dot(dir, a);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (enterAxis < 0 || tMin < 0f || tMin > maxDistance) return false; // inside, or behind
        distance = tMin;
        normal = Axis(enterAxis) * enterSign;
        return true;
    }

    /// <summary>
    /// Overlap of two shapes: the unit normal points from <paramref name="b"/> toward <paramref name="a"/>,
    /// depth is how far <paramref name="a"/> must move along it to separate (negative: a gap of that size).
    /// False when they are further apart than <paramref name="tolerance"/>.
    /// </summary>
    public static bool Collide(in ColliderShape a, in ColliderShape b, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.kind == ShapeKind.Sphere && b.kind == ShapeKind.Sphere) return SphereSphere(a, b, tolerance, out normal, out depth, out point);
        if (a.kind == ShapeKind.Sphere) return SphereBox(a, b, tolerance, out normal, out depth, out point);
        if (b.kind == ShapeKind.Sphere)
        {
            bool hit = SphereBox(b, a, tolerance, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, tolerance, out normal, out depth, out point);
    }

    /// <summary>
    /// Whether two boxes certainly overlap deeper than zero, found without the full test: the centre
    /// of one lies inside the other, clear of its faces by a margin far above rounding. Then every
    /// axis <see cref="BoxBox"/> could try shows a positive overlap (the other box's centre alone
    /// already projects inside this one's shadow), so it would answer true with a positive depth.
    /// False says nothing: the full test decides.
    /// </summary>
    public static bool CertainlyOverlap(in ColliderShape a, in ColliderShape b)
    {
        if (a.kind != ShapeKind.Box || b.kind != ShapeKind.Box) return false;
        var d = b.center - a.center;
        var ad = Vector3.Abs(d);
        // Rounding in the full test stays below a millionth of the sizes involved.
        float scale = ad.X + ad.Y + ad.Z + a.half.X + a.half.Y + a.half.Z + b.half.X + b.half.Y + b.half.Z;
        if (!(scale > 1e-20f)) return false;
        float margin = scale * 1e-4f;
        return CentreWellInside(d, b, margin) || CentreWellInside(d, a, margin);
    }

    /// <summary>
    /// <see cref="CertainlyOverlap"/> for boxes that only partly overlap (a product riding partly
    /// inside a volume): some point lies inside both, clear of all their faces. False says nothing.
    /// </summary>
    public static bool CertainlyOverlapPartly(in ColliderShape a, in ColliderShape b)
    {
        if (a.kind != ShapeKind.Box || b.kind != ShapeKind.Box) return false;
        var ad = Vector3.Abs(b.center - a.center);
        float scale = ad.X + ad.Y + ad.Z + a.half.X + a.half.Y + a.half.Z + b.half.X + b.half.Y + b.half.Z;
        if (!(scale > 1e-20f)) return false;
        float margin = scale * 1e-4f;
        return CommonPointWellInside(a, b, margin) || CommonPointWellInside(b, a, margin);
    }

    /// <summary>
    /// Whether the point of <paramref name="inner"/> nearest the centre of <paramref name="outer"/>
    /// (kept clear of inner's faces by the margin) lies inside outer clear of its faces too. A point
    /// that far inside both boxes lies inside both shadows on every axis, so every overlap the full
    /// test measures is at least twice the margin: a product riding partly inside a volume.
    /// </summary>
    static bool CommonPointWellInside(in ColliderShape outer, in ColliderShape inner, float margin)
    {
        var d = outer.center - inner.center;
        if (inner.half.X <= margin || inner.half.Y <= margin || inner.half.Z <= margin) return false;
        var q = inner.ax * Math.Clamp(Vector3.Dot(d, inner.ax), margin - inner.half.X, inner.half.X - margin)
            + inner.ay * Math.Clamp(Vector3.Dot(d, inner.ay), margin - inner.half.Y, inner.half.Y - margin)
            + inner.az * Math.Clamp(Vector3.Dot(d, inner.az), margin - inner.half.Z, inner.half.Z - margin);
        // q is the point's offset from inner's centre; from outer's centre it is q - d.
        return CentreWellInside(q - d, outer, margin);
    }

    /// <summary>Whether the point at <paramref name="offset"/> (or minus it) from the box's centre lies inside it, clear of every face by the margin.</summary>
    static bool CentreWellInside(Vector3 offset, in ColliderShape box, float margin) =>
        MathF.Abs(Vector3.Dot(offset, box.ax)) + margin < box.half.X
        && MathF.Abs(Vector3.Dot(offset, box.ay)) + margin < box.half.Y
        && MathF.Abs(Vector3.Dot(offset, box.az)) + margin < box.half.Z;

    static bool SphereSphere(in ColliderShape a, in ColliderShape b, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        var d = a.center - b.center;
        float dist = d.Length();
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = a.radius + b.radius - dist;
        point = b.center + normal * (b.radius - depth * 0.5f);
        return depth >= -tolerance;
    }

    static bool SphereBox(in ColliderShape s, in ColliderShape box, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        var closest = box.ClosestPoint(s.center);
        var d = s.center - closest;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            normal = d / dist;
            depth = s.radius - dist;
        }
        else
        {
            // The centre is inside the box: leave through the nearest face.
            var local = s.center - box.center;
            float best = float.MaxValue;
            normal = Vector3.UnitY;
            for (int i = 0; i < 3; i++)
            {
                var a = box.Axis(i);
                float o = Vector3.Dot(local, a);
                float gap = box.Half(i) - MathF.Abs(o);
                if (gap < best) { best = gap; normal = o < 0 ? -a : a; }
            }
            depth = s.radius + best;
        }
        point = s.center - normal * (s.radius - depth * 0.5f);
        return depth >= -tolerance;
    }

    static bool BoxBox(in ColliderShape a, in ColliderShape b, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        var d = b.center - a.center;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        normal = default;
        depth = 0;
        point = default;
        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            if (!TestAxis(a, b, d, axis, 1f, tolerance, ref best, ref bestAxis)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Length();
                if (len < 1e-4f) continue; // parallel edges: the face axes already cover them
                // Edge axes win only when clearly better, so resting boxes keep face normals.
                if (!TestAxis(a, b, d, axis / len, 1.05f, tolerance, ref best, ref bestAxis)) return false;
            }
        // Point the normal from b to a.
        normal = Vector3.Dot(d, bestAxis) > 0 ? -bestAxis : bestAxis;
        depth = best;
        point = a.center - normal * (a.ProjectedRadius(normal) - depth * 0.5f);
        return true;
    }

    /// <summary>Most axes <see cref="BoxBox"/> tries: three faces of each box and the edge directions between them.</summary>
    public const int BoxPairAxes = 15;

    /// <summary>
    /// What <see cref="BoxBox"/> works out from the two boxes' turns and sizes alone, in its order:
    /// each axis it tries (near-parallel edge pairs left out, as it leaves them), both boxes'
    /// reach along it together, and the first box's alone. Moving the boxes changes none of it,
    /// so a pair pushed apart step by step pays for it once. An axis that repeats an earlier one of
    /// its kind exactly (boxes turned alike share their faces) is left out: it would measure the same
    /// overlap, and only a smaller one is ever taken. Returns how many axes were written, the
    /// faces' (<paramref name="faces"/>) first.
    /// </summary>
    public static int PrepareBoxPair(in ColliderShape a, in ColliderShape b, Span<Vector3> axes, Span<float> reach, Span<float> reachOfA, out int faces)
    {
        int n = 0;
        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            if (Repeats(axes[..n], axis)) continue;
            float ra = a.ProjectedRadius(axis);
            axes[n] = axis;
            reach[n] = ra + b.ProjectedRadius(axis);
            reachOfA[n++] = ra;
        }
        faces = n;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Length();
                if (len < 1e-4f) continue;
                axis /= len;
                if (Repeats(axes[faces..n], axis)) continue;
                float ra = a.ProjectedRadius(axis);
                axes[n] = axis;
                reach[n] = ra + b.ProjectedRadius(axis);
                reachOfA[n++] = ra;
            }
        return n;
    }

    /// <summary>Whether the axis is one of those given, or one of them reversed, bit for bit.</summary>
    static bool Repeats(ReadOnlySpan<Vector3> axes, Vector3 axis)
    {
        foreach (var other in axes)
            if (VectorMath.SameBits(other, axis) || VectorMath.SameBits(other, -axis)) return true;
        return false;
    }

    /// <summary>
    /// <see cref="Collide"/> for two boxes, given what <see cref="PrepareBoxPair"/> wrote for them:
    /// the same answer, bit for bit, from the boxes' centres (the shapes' own centres are not read).
    /// </summary>
    public static bool BoxBoxPrepared(in ColliderShape a, Vector3 centerA, Vector3 centerB, ReadOnlySpan<Vector3> axes, ReadOnlySpan<float> reach,
        ReadOnlySpan<float> reachOfA, int faces, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        var d = centerB - centerA;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        int bestAt = -1;
        normal = default;
        depth = 0;
        point = default;
        for (int k = 0; k < axes.Length; k++)
        {
            float overlap = reach[k] - MathF.Abs(Vector3.Dot(d, axes[k]));
            if (overlap < -tolerance) return false;
            // Edge axes win only when clearly better, as in the full test.
            if (overlap * (k < faces ? 1f : 1.05f) < best)
            {
                best = overlap;
                bestAxis = axes[k];
                bestAt = k;
            }
        }
        normal = Vector3.Dot(d, bestAxis) > 0 ? -bestAxis : bestAxis;
        depth = best;
        float radius = bestAt >= 0 ? reachOfA[bestAt] : a.ProjectedRadius(normal);
        point = centerA - normal * (radius - depth * 0.5f);
        return true;
    }

    static bool TestAxis(in ColliderShape a, in ColliderShape b, Vector3 d, Vector3 axis, float bias, float tolerance, ref float best, ref Vector3 bestAxis)
    {
        float overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(Vector3.Dot(d, axis));
        if (overlap < -tolerance) return false;
        if (overlap * bias < best)
        {
            best = overlap;
            bestAxis = axis;
        }
        return true;
    }
}
