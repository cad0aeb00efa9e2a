using System.Numerics;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// A plain rounded box cut into a few large pieces instead of a fan from its middle. The fan's
/// triangles are long slivers that all meet at the middle, so the driver works through the tiles
/// and blocks there once a sliver; here the middle is three broad quads (the band between the
/// corners' ends and the two side pieces) and each corner a small fan of its own.
/// </summary>
/// <remarks>
/// The pieces tile the very outline the fan has: every outer edge is the same pair of points,
/// taken in the same direction, and every inner edge is shared by exactly two pieces, once each
/// way, so the driver's fill rule gives every sample inside to exactly one piece, as it does with
/// the fan. A plain box has one colour at every corner and the plain white texture, so a sample
/// comes out the same whichever piece covers it, and the picture stays the same.
/// </remarks>
public static class PanelBlocks
{
    /// <summary>
    /// Appends the pieces of a box's outline as quads, four points each, which raylib cuts into
    /// a b c and a c d; a piece that is a single triangle is a b c c. <paramref name="ring"/> is
    /// the outline as <see cref="ScreenPainter.Outline"/> lays it (four corners of
    /// <paramref name="segments"/> + 1 points each, at least two segments). Triangles with two
    /// equal points cover nothing and are left out.
    /// </summary>
    public static void Quads(ReadOnlySpan<Vector2> ring, int segments, List<Vector2> into)
    {
        if (segments < 2 || ring.Length != 4 * (segments + 1))
            throw new ArgumentException("The ring must be a rounded outline of four corners of at least two segments.", nameof(ring));
        int perCorner = segments + 1;
        for (int k = 0; k < 4; k++)
        {
            // A corner's own fan from its first point, two triangles a quad.
            int first = k * perCorner;
            int j = 1;
            for (; j + 2 <= segments; j += 2) Quad(into, ring[first], ring[first + j], ring[first + j + 1], ring[first + j + 2]);
            if (j + 1 <= segments) Quad(into, ring[first], ring[first + j], ring[first + j + 1], ring[first + j + 1]);
        }
        // The corners' ends: each corner starts on one side and ends on the next.
        Vector2 a = ring[0], b = ring[segments], c = ring[perCorner], d = ring[perCorner + segments];
        Vector2 e = ring[2 * perCorner], f = ring[2 * perCorner + segments], g = ring[3 * perCorner], h = ring[3 * perCorner + segments];
        // Between the sides that hold b c and f g, then the pieces out to the other two sides.
        Quad(into, b, c, f, g);
        Quad(into, b, g, h, a);
        Quad(into, c, d, e, f);
    }

    static void Quad(List<Vector2> into, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        bool first = a != b && b != c && a != c, second = a != c && c != d && a != d;
        if (first && second)
        {
            into.Add(a); into.Add(b); into.Add(c); into.Add(d);
        }
        else if (first)
        {
            into.Add(a); into.Add(b); into.Add(c); into.Add(c);
        }
        else if (second)
        {
            into.Add(a); into.Add(c); into.Add(d); into.Add(d);
        }
    }
}
