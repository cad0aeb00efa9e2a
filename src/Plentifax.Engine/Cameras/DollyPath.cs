using System.Numerics;

namespace Plentifax.Engine;

/// <summary>How a position on a dolly path is measured.</summary>
public enum PathUnits
{
    /// <summary>Waypoint index: 1.5 is halfway between the second and the third waypoint.</summary>
    PathUnits,
    /// <summary>World distance along the path from its start.</summary>
    Distance,
    /// <summary>0 at the start, 1 at the end.</summary>
    Normalized,
}

/// <summary>
/// A smooth rail for cameras through waypoints (in the object's space). Distances along it are
/// measured by sampling each segment <see cref="resolution"/> times; changing the resolution
/// measures again, so cameras on the path re-place themselves.
/// </summary>
public sealed class DollyPath : Component
{
    Vector3[] waypointsV = [];
    bool loopedV;
    int resolutionV = 20;
    float[] distances = []; // world distance at each sample, resolution samples per path unit
    int cachedVersion = -1, cachedTransform = -1;

    /// <summary>Whether <see cref="FindClosestPoint"/> answers a repeated question from its last answer.</summary>
    public bool cacheClosestPoint = true;

    /// <summary>Bumped on every change of waypoints, loop or resolution.</summary>
    public int version { get; private set; }

    public Vector3[] waypoints
    {
        get => waypointsV;
        set { waypointsV = value ?? []; InvalidateDistanceCache(); }
    }

    public bool looped
    {
        get => loopedV;
        set { if (loopedV != value) { loopedV = value; InvalidateDistanceCache(); } }
    }

    /// <summary>Samples per segment used to measure distances and to find the closest point (at least 1).</summary>
    public int resolution
    {
        get => resolutionV;
        set
        {
            value = Math.Max(1, value);
            if (resolutionV == value) return;
            resolutionV = value;
            InvalidateDistanceCache();
        }
    }

    /// <summary>Call after editing <see cref="waypoints"/> in place.</summary>
    public void InvalidateDistanceCache() => version++;

    public int segmentCount => waypointsV.Length < 2 ? 0 : loopedV ? waypointsV.Length : waypointsV.Length - 1;
    public float MinPos => 0f;
    public float MaxPos => segmentCount;

    /// <summary>A path position brought onto the path: wrapped when looped, else clamped.</summary>
    public float StandardizePos(float pos)
    {
        float max = MaxPos;
        if (max <= 0f) return 0f;
        if (loopedV) return Mathf.Repeat(pos, max);
        return Math.Clamp(pos, 0f, max);
    }

    Vector3 Point(int i)
    {
        int n = waypointsV.Length;
        if (loopedV) return waypointsV[((i % n) + n) % n];
        if (i < 0) return 2f * waypointsV[0] - waypointsV[Math.Min(1, n - 1)];
        if (i >= n) return 2f * waypointsV[n - 1] - waypointsV[Math.Max(0, n - 2)];
        return waypointsV[i];
    }

    void Segment(float pos, out int seg, out float t)
    {
        pos = StandardizePos(pos);
        int count = segmentCount;
        seg = Math.Min((int)MathF.Floor(pos), count - 1);
        t = pos - seg;
    }

    /// <summary>The point at a path position (waypoint units) in the object's space.</summary>
    public Vector3 EvaluateLocalPosition(float pos)
    {
        if (waypointsV.Length == 0) return Vector3.Zero;
        if (waypointsV.Length == 1) return waypointsV[0];
        Segment(pos, out int s, out float t);
        return CatmullRom.Position(Point(s - 1), Point(s), Point(s + 1), Point(s + 2), t);
    }

    /// <summary>The world point at a path position (waypoint units).</summary>
    public Vector3 EvaluatePosition(float pos) => transform.TransformPoint(EvaluateLocalPosition(pos));

    /// <summary>The world direction of travel at a path position, of unit length.</summary>
    public Vector3 EvaluateTangent(float pos)
    {
        if (waypointsV.Length < 2) return transform.forward;
        Segment(pos, out int s, out float t);
        var d = CatmullRom.Tangent(Point(s - 1), Point(s), Point(s + 1), Point(s + 2), t);
        d = Vector3.TransformNormal(d, transform.localToWorldMatrix);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : transform.forward;
    }

    /// <summary>Facing along the path with the world's up.</summary>
    public Quaternion EvaluateOrientation(float pos) => VectorMath.LookRotation(EvaluateTangent(pos), VectorMath.Up);

    public Vector3 EvaluatePositionAtUnit(float value, PathUnits units) => EvaluatePosition(ToNativePathUnits(value, units));

    /// <summary>World length of the path, as measured at the current resolution.</summary>
    public float PathLength
    {
        get
        {
            EnsureDistances();
            return distances.Length == 0 ? 0f : distances[^1];
        }
    }

    void EnsureDistances()
    {
        if (cachedVersion == version && cachedTransform == transform.version) return;
        cachedVersion = version;
        cachedTransform = transform.version;
        int segments = segmentCount;
        int samples = segments * resolutionV + 1;
        if (segments == 0) { distances = []; return; }
        if (distances.Length != samples) distances = new float[samples];
        var previous = EvaluatePosition(0f);
        distances[0] = 0f;
        for (int i = 1; i < samples; i++)
        {
            var p = EvaluatePosition(i / (float)resolutionV);
            distances[i] = distances[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>Converts a path position (waypoint units) to the given units.</summary>
    public float FromPathNativeUnits(float pos, PathUnits units)
    {
        if (units == PathUnits.PathUnits) return pos;
        float max = MaxPos;
        if (max <= 0f) return 0f;
        pos = StandardizePos(pos);
        if (units == PathUnits.Normalized) return pos / max;
        EnsureDistances();
        float x = pos * resolutionV;
        int i = Math.Min((int)x, distances.Length - 2);
        return distances[i] + (distances[i + 1] - distances[i]) * (x - i);
    }

    /// <summary>Converts a position in the given units to a path position (waypoint units).</summary>
    public float ToNativePathUnits(float value, PathUnits units)
    {
        float max = MaxPos;
        switch (units)
        {
            case PathUnits.PathUnits: return StandardizePos(value);
            case PathUnits.Normalized: return StandardizePos(value * max);
        }
        EnsureDistances();
        if (distances.Length < 2) return 0f;
        float length = distances[^1];
        value = loopedV && length > 0f ? Mathf.Repeat(value, length) : Math.Clamp(value, 0f, length);
        int lo = 0, hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= value) lo = mid;
            else hi = mid;
        }
        float span = distances[hi] - distances[lo];
        float f = span > 0f ? (value - distances[lo]) / span : 0f;
        return (lo + f) / resolutionV;
    }

    /// <summary>
    /// The path position (waypoint units) nearest a world point: each segment is sampled
    /// <paramref name="stepsPerSegment"/> times (the path's resolution when negative) and the best
    /// sample refined between its neighbours. A search may be limited to
    /// <paramref name="searchRadius"/> segments around <paramref name="startSegment"/>.
    /// </summary>
    public float FindClosestPoint(Vector3 worldPoint, int startSegment = -1, int searchRadius = -1, int stepsPerSegment = -1)
    {
        // A camera following a target that holds still asks the same question every frame.
        var question = new ClosestQuestion(worldPoint, startSegment, searchRadius, stepsPerSegment, version, transform.version);
        if (cacheClosestPoint && lastQuestion is ClosestQuestion last && last.Equals(question)) return lastAnswer;
        float answer = SearchClosestPoint(worldPoint, startSegment, searchRadius, stepsPerSegment);
        lastQuestion = question;
        lastAnswer = answer;
        return answer;
    }

    readonly record struct ClosestQuestion(Vector3 point, int startSegment, int searchRadius, int steps, int pathVersion, int transformVersion);
    ClosestQuestion? lastQuestion;
    float lastAnswer;

    float SearchClosestPoint(Vector3 worldPoint, int startSegment, int searchRadius, int stepsPerSegment)
    {
        int segments = segmentCount;
        if (segments == 0) return 0f;
        int steps = stepsPerSegment > 0 ? stepsPerSegment : resolutionV;
        int first = 0, last = segments;
        if (startSegment >= 0 && searchRadius >= 0)
        {
            first = startSegment - searchRadius;
            last = startSegment + searchRadius + 1;
            if (!loopedV)
            {
                first = Math.Max(0, first);
                last = Math.Min(segments, last);
            }
        }
        float best = 0f, bestDistance = float.MaxValue;
        for (int i = first * steps; i <= last * steps; i++)
        {
            float pos = i / (float)steps;
            float d = Vector3.DistanceSquared(EvaluatePosition(pos), worldPoint);
            if (d < bestDistance) { bestDistance = d; best = pos; }
        }
        // Refine by halving the bracket around the best sample.
        float step = 1f / steps;
        float lo = best - step, hi = best + step;
        for (int k = 0; k < 8; k++)
        {
            float a = lo + (hi - lo) / 3f, b = hi - (hi - lo) / 3f;
            if (Vector3.DistanceSquared(EvaluatePosition(a), worldPoint) < Vector3.DistanceSquared(EvaluatePosition(b), worldPoint)) hi = b;
            else lo = a;
        }
        float refined = (lo + hi) * 0.5f;
        if (!loopedV) refined = Math.Clamp(refined, 0f, segments);
        return StandardizePos(refined);
    }
}

/// <summary>Uniform Catmull-Rom pieces: the curve passes through every inner point.</summary>
internal static class CatmullRom
{
    public static Vector3 Position(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    public static Vector3 Tangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }
}
