using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Signed-distance functions in pixels, negative inside and zero on the edge: the shapes every
/// picture drawn in code is made of (icons, marks, portraits, the pointing hand).
/// </summary>
static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>Distance to the centre line of an arc between two angles in degrees (counter-clockwise from +x).</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float fromDeg, float toDeg)
    {
        var q = p - c;
        float angle = MathF.Atan2(q.Y, q.X) * Mathf.Rad2Deg;
        // Bring the angle into the arc's turn, so arcs that cross 0 or 360 degrees work.
        while (angle < fromDeg) angle += 360f;
        while (angle > fromDeg + 360f) angle -= 360f;
        if (angle <= toDeg) return MathF.Abs(q.Length() - r);
        var a = c + r * new Vector2(MathF.Cos(fromDeg * Mathf.Deg2Rad), MathF.Sin(fromDeg * Mathf.Deg2Rad));
        var b = c + r * new Vector2(MathF.Cos(toDeg * Mathf.Deg2Rad), MathF.Sin(toDeg * Mathf.Deg2Rad));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b));
    }

    /// <summary>A box of half-size <paramref name="half"/> round <paramref name="c"/>, its corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A straight stroke of <paramref name="radius"/> between two points, with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius) => Segment(p, a, b) - radius;

    /// <summary>Close enough for round shapes of a few dozen pixels: the scaled distance, back in pixels.</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        var q = (p - c) / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>A triangle, corners in either order.</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Any simple polygon, vertices in order.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The ten corners of a five-pointed star with a point straight up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (90f + 36f * i) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>Turns a point by <paramref name="degrees"/> clockwise, which turns the shape drawn with it counter-clockwise.</summary>
    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float r = -degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
