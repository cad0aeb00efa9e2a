using System.Numerics;
using Plentifax.Desktop.Rendering;

namespace Plentifax.Desktop.Tests;

public class PanelBlocksTests
{
    // The pieces must give every sample the fan gives, each exactly once, and no other: a gap, an
    // overlap or a piece turned the wrong way would change a pixel. Samples are tested the way a
    // rasteriser does, with corners snapped to a 1/256 pixel grid and the top-left fill rule, at
    // four samples a pixel plus a dense grid that lands exactly on edges and corners.
    [Theory]
    [InlineData(98f, 98f, 26f)]       // a square button
    [InlineData(170f, 75f, 37.5f)]    // a pill: the short sides have no length
    [InlineData(220f, 60f, 30f)]      // a pill with room between its ends
    [InlineData(99f, 43f, 21.5f)]
    [InlineData(182f, 58.6f, 18.2f)]
    [InlineData(40f, 40f, 20f)]       // a disc
    [InlineData(120f, 70f, 1.3f)]     // the fewest segments
    [InlineData(12f, 9f, 3f)]
    public void The_pieces_cover_exactly_the_samples_of_the_fan(float w, float h, float radius)
    {
        var origin = new Vector2(13.37f, 101.6f);
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        int segments = ScreenPainter.Segments(r);
        var outline = new List<Vector2>();
        ScreenPainter.Outline(outline, w, h, r, 0f, segments);
        // On raylib's screen, rows from the top, as the painter sends them.
        var ring = outline.Select(p => new Vector2(origin.X + p.X, 960f - (origin.Y + p.Y))).ToArray();
        var middle = new Vector2(origin.X + w * 0.5f, 960f - (origin.Y + h * 0.5f));

        var fan = new List<(Vector2, Vector2, Vector2)>();
        for (int i = 0; i < ring.Length; i++) fan.Add((middle, ring[i], ring[(i + 1) % ring.Length]));
        var quads = new List<Vector2>();
        PanelBlocks.Quads(ring, segments, quads);
        Assert.Equal(0, quads.Count % 4);
        var pieces = new List<(Vector2, Vector2, Vector2)>();
        for (int q = 0; q < quads.Count; q += 4)
        {
            // As raylib cuts a quad.
            pieces.Add((quads[q], quads[q + 1], quads[q + 2]));
            pieces.Add((quads[q], quads[q + 2], quads[q + 3]));
        }

        var fanNear = Near(fan);
        var piecesNear = Near(pieces);
        int inside = 0;
        float x0 = MathF.Floor(origin.X) - 1f, y0 = MathF.Floor(960f - origin.Y - h) - 1f;
        for (float y = y0; y < y0 + h + 2f; y += 0.125f)
            for (float x = x0; x < x0 + w + 2f; x += 0.125f)
            {
                var sample = Snap(new Vector2(x, y));
                int byFan = fanNear(sample), byPieces = piecesNear(sample);
                Assert.True(byFan <= 1, $"the fan covers ({x}, {y}) {byFan} times");
                Assert.True(byFan == byPieces, $"({x}, {y}): the fan covers it {byFan} times, the pieces {byPieces} times");
                inside += byFan;
            }
        Assert.True(inside > 0);
    }

    [Fact]
    public void Only_a_rounded_outline_is_cut()
    {
        var ring = new List<Vector2>();
        ScreenPainter.Outline(ring, 50f, 30f, 0f, 0f, 0);
        Assert.Throws<ArgumentException>(() => PanelBlocks.Quads(ring.ToArray(), 0, new List<Vector2>()));
    }

    // How many of the triangles cover a point, testing only those whose bounds hold it.
    static Func<(long x, long y), int> Near(List<(Vector2 a, Vector2 b, Vector2 c)> triangles)
    {
        var bounded = triangles.Select(t =>
        {
            var (a, b, c) = (Snap(t.a), Snap(t.b), Snap(t.c));
            return (t, x0: Math.Min(a.x, Math.Min(b.x, c.x)), x1: Math.Max(a.x, Math.Max(b.x, c.x)),
                y0: Math.Min(a.y, Math.Min(b.y, c.y)), y1: Math.Max(a.y, Math.Max(b.y, c.y)));
        }).ToArray();
        return p =>
        {
            int n = 0;
            foreach (var (t, x0, x1, y0, y1) in bounded)
                if (p.x >= x0 && p.x <= x1 && p.y >= y0 && p.y <= y1 && Covers(t, p)) n++;
            return n;
        };
    }

    // Points in 1/256 of a pixel, as the driver snaps corners.
    static (long x, long y) Snap(Vector2 p) => ((long)MathF.Round(p.X * 256f), (long)MathF.Round(p.Y * 256f));

    static bool Covers((Vector2 a, Vector2 b, Vector2 c) t, (long x, long y) p) => Holds(t, p) > 0;

    /// <summary>
    /// 1 when the snapped triangle covers the point by the top-left rule, 0 when it has no area,
    /// -1 when it does not cover it; either turn of the triangle is filled.
    /// </summary>
    static int Holds((Vector2 a, Vector2 b, Vector2 c) t, (long x, long y) p)
    {
        var a = Snap(t.a);
        var b = Snap(t.b);
        var c = Snap(t.c);
        long area = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        if (area == 0) return 0;
        if (area < 0) (b, c) = (c, b);
        return Edge(a, b, p) && Edge(b, c, p) && Edge(c, a, p) ? 1 : -1;
    }

    // Inside an edge of a triangle turned one fixed way (rows down): strictly, or on it where the
    // edge is a top edge or a left one, so a point on an edge shared by two triangles goes to one.
    static bool Edge((long x, long y) from, (long x, long y) to, (long x, long y) p)
    {
        long dx = to.x - from.x, dy = to.y - from.y;
        long side = dx * (p.y - from.y) - dy * (p.x - from.x);
        if (side != 0) return side > 0;
        bool top = dy == 0 && dx > 0, left = dy < 0;
        return top || left;
    }
}
