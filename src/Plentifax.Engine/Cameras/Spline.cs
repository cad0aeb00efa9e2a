using System.Numerics;

namespace Plentifax.Engine;

public enum SplineType
{
    /// <summary>Through every control point.</summary>
    CatmullRom,
    /// <summary>Cubic pieces: point, two handles, point, two handles, … point.</summary>
    Bezier,
}

/// <summary>
/// A curve through control points in the object's space, evaluated by distance: ratio 0 is the
/// first point, 1 the last, and equal steps of ratio cover equal world distances. A section is the
/// piece between two consecutive points (two consecutive anchors of a Bézier curve).
/// </summary>
public sealed class Spline : Component
{
    Vector3[] pointsV = [];
    SplineType typeV;
    bool closedV;
    int samplesV = 32;
    float[] distances = []; // world distance at each sample
    int cachedVersion = -1, cachedTransform = -1;

    public int version { get; private set; }

    public Vector3[] points
    {
        get => pointsV;
        set { pointsV = value ?? []; version++; }
    }

    public SplineType type
    {
        get => typeV;
        set { if (typeV != value) { typeV = value; version++; } }
    }

    /// <summary>A Catmull-Rom curve that runs from the last point back to the first.</summary>
    public bool closed
    {
        get => closedV;
        set { if (closedV != value) { closedV = value; version++; } }
    }

    /// <summary>Samples per section for measuring distance.</summary>
    public int samplesPerSection
    {
        get => samplesV;
        set { value = Math.Max(1, value); if (samplesV != value) { samplesV = value; version++; } }
    }

    /// <summary>Call after editing <see cref="points"/> in place.</summary>
    public void MarkChanged() => version++;

    public int pointCount => pointsV.Length;

    public int sectionCount => typeV == SplineType.Bezier
        ? Math.Max(0, (pointsV.Length - 1) / 3)
        : pointsV.Length < 2 ? 0 : closedV ? pointsV.Length : pointsV.Length - 1;

    /// <summary>World length of the curve.</summary>
    public float length
    {
        get
        {
            Measure();
            return distances.Length == 0 ? 0f : distances[^1];
        }
    }

    /// <summary>The world point at a distance ratio (0 to 1).</summary>
    public Vector3 EvaluatePosition(float ratio) => transform.TransformPoint(EvaluateLocalPosition(ratio));

    public Vector3 EvaluateLocalPosition(float ratio)
    {
        if (pointsV.Length == 0) return Vector3.Zero;
        if (sectionCount == 0) return pointsV[0];
        Locate(ratio, out int s, out float t);
        return Local(s, t);
    }

    /// <summary>The world direction of travel at a distance ratio, of unit length.</summary>
    public Vector3 EvaluateTangent(float ratio)
    {
        if (sectionCount == 0) return transform.forward;
        Locate(ratio, out int s, out float t);
        var d = Vector3.TransformNormal(LocalTangent(s, t), transform.localToWorldMatrix);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : transform.forward;
    }

    /// <summary>
    /// The section that holds a distance ratio: a ratio on a boundary (within a hair, so a ratio
    /// computed for a station counts as that station) belongs to the section that starts there;
    /// ratio 1 belongs to the last section.
    /// </summary>
    public int GetSectionIndex(float ratio)
    {
        int sections = sectionCount;
        if (sections == 0) return 0;
        Measure();
        float total = distances[^1];
        float target = Math.Clamp(ratio, 0f, 1f) * total + total * 1e-5f;
        int k = SampleAt(target);
        return Math.Min(k / samplesV, sections - 1);
    }

    /// <summary>The distance ratio at which a section starts.</summary>
    public float GetSectionStartRatio(int section)
    {
        Measure();
        if (distances.Length == 0 || distances[^1] <= 0f) return 0f;
        section = Math.Clamp(section, 0, sectionCount);
        return distances[section * samplesV] / distances[^1];
    }

    void Locate(float ratio, out int section, out float t)
    {
        Measure();
        int sections = sectionCount;
        float total = distances[^1];
        float target = Math.Clamp(ratio, 0f, 1f) * total;
        int k = Math.Min(SampleAt(target), distances.Length - 2);
        float span = distances[k + 1] - distances[k];
        float f = span > 0f ? Math.Clamp((target - distances[k]) / span, 0f, 1f) : 0f;
        // Refine within the sample so positions follow the curve, not the chords between samples.
        float u = (k + f) / samplesV;
        section = Math.Min((int)u, sections - 1);
        t = u - section;
        if (f > 0f && f < 1f) t = RefineWithin(section, t, target, k);
    }

    float RefineWithin(int section, float t, float target, int k)
    {
        float lo = (k - section * samplesV) / (float)samplesV, hi = lo + 1f / samplesV;
        var start = transform.TransformPoint(Local(section, lo));
        float baseDistance = distances[k];
        for (int i = 0; i < 6; i++)
        {
            // Chord length from the sample start approximates the distance inside one small sample.
            float d = baseDistance + Vector3.Distance(start, transform.TransformPoint(Local(section, t)));
            if (d < target) lo = t;
            else hi = t;
            t = (lo + hi) * 0.5f;
        }
        return Math.Clamp(t, 0f, 1f);
    }

    int SampleAt(float distance)
    {
        int lo = 0, hi = distances.Length - 1;
        if (distance >= distances[hi]) return hi;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    void Measure()
    {
        if (cachedVersion == version && cachedTransform == transform.version) return;
        cachedVersion = version;
        cachedTransform = transform.version;
        int sections = sectionCount;
        if (sections == 0) { distances = [0f]; return; }
        int samples = sections * samplesV + 1;
        if (distances.Length != samples) distances = new float[samples];
        var previous = transform.TransformPoint(Local(0, 0f));
        for (int i = 1; i < samples; i++)
        {
            int s = Math.Min((i - 1) / samplesV, sections - 1);
            float t = (i - s * samplesV) / (float)samplesV;
            var p = transform.TransformPoint(Local(s, t));
            distances[i] = distances[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    Vector3 P(int i)
    {
        int n = pointsV.Length;
        if (closedV) return pointsV[((i % n) + n) % n];
        if (i < 0) return 2f * pointsV[0] - pointsV[1];
        if (i >= n) return 2f * pointsV[n - 1] - pointsV[n - 2];
        return pointsV[i];
    }

    Vector3 Local(int section, float t)
    {
        if (typeV == SplineType.Bezier)
        {
            int i = section * 3;
            float u = 1f - t;
            return u * u * u * pointsV[i] + 3f * u * u * t * pointsV[i + 1] + 3f * u * t * t * pointsV[i + 2] + t * t * t * pointsV[i + 3];
        }
        return CatmullRom.Position(P(section - 1), P(section), P(section + 1), P(section + 2), t);
    }

    Vector3 LocalTangent(int section, float t)
    {
        if (typeV == SplineType.Bezier)
        {
            int i = section * 3;
            float u = 1f - t;
            return 3f * u * u * (pointsV[i + 1] - pointsV[i]) + 6f * u * t * (pointsV[i + 2] - pointsV[i + 1]) + 3f * t * t * (pointsV[i + 3] - pointsV[i + 2]);
        }
        return CatmullRom.Tangent(P(section - 1), P(section), P(section + 1), P(section + 2), t);
    }
}
