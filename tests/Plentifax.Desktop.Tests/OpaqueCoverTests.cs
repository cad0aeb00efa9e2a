using System.Numerics;
using Plentifax.Desktop.Rendering;
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

public class OpaqueCoverTests
{
    const int ScreenHeight = 960;

    // A shadow's triangle is left out when its corners lie in the covered area, so every point of
    // that area must lie inside the fan the box is painted with, a margin away from its edge: a
    // point on or past the edge could be a sample the box does not paint over.
    [Theory]
    [InlineData(100f, 60f, 0f)]     // square corners
    [InlineData(100f, 60f, 0.3f)]   // a radius too small to round: the corners move in
    [InlineData(100f, 60f, 2f)]     // the fewest chords
    [InlineData(180f, 64f, 24f)]
    [InlineData(90f, 90f, 45f)]     // a disc
    [InlineData(200f, 40f, 90f)]    // a radius past half the height: a pill
    [InlineData(3f, 40f, 0f)]       // narrower than the margins on both sides
    public void Every_point_of_the_covered_area_lies_inside_the_boxs_fan_by_the_margin(float w, float h, float radius)
    {
        var origin = new Vector2(37.25f, 411.5f);
        var box = new ScreenBox(origin, new Vector2(w, 0f), new Vector2(0f, h));
        var cover = OpaqueCover.Of(box, Color.white, radius, opaqueTexture: true);
        Assert.NotNull(cover);
        var area = cover.Value.Inside(ScreenHeight);

        // The fan's outline as FillBox lays it, on raylib's screen (rows from the top).
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        var outline = new List<Vector2>();
        ScreenPainter.Outline(outline, w, h, r, 0f, ScreenPainter.Segments(r));
        var fan = outline.Select(p => new Vector2(origin.X + p.X, ScreenHeight - (origin.Y + p.Y))).ToList();

        int held = 0;
        for (float x = origin.X - 2f; x <= origin.X + w + 2f; x += 0.25f)
            for (float y = ScreenHeight - origin.Y - h - 2f; y <= ScreenHeight - origin.Y + 2f; y += 0.25f)
            {
                var p = new Vector2(x, y);
                if (!area.Holds(p)) continue;
                held++;
                Assert.True(InsideBy(fan, p) >= OpaqueCover.Margin - 1e-3f, $"({x}, {y}) is held but only {InsideBy(fan, p)} px inside the fan");
            }
        // Any box wider and taller than the margins covers its middle.
        Assert.Equal(w > 2f * OpaqueCover.Margin && h > 2f * OpaqueCover.Margin, area.Holds(new Vector2(origin.X + w / 2f, ScreenHeight - origin.Y - h / 2f)));
        if (w > 10f) Assert.True(held > 0);
    }

    // Only a box that surely paints over every sample may hide its shadow.
    [Fact]
    public void Only_upright_fully_opaque_boxes_cover()
    {
        var upright = new ScreenBox(new Vector2(10f, 10f), new Vector2(50f, 0f), new Vector2(0f, 30f));
        Assert.NotNull(OpaqueCover.Of(upright, Color.white, 8f, opaqueTexture: true));
        Assert.Null(OpaqueCover.Of(upright, Color.white with { a = 0.98f }, 8f, opaqueTexture: true));
        Assert.Null(OpaqueCover.Of(upright, Color.white, 8f, opaqueTexture: false));
        Assert.Null(OpaqueCover.Of(upright with { right = new Vector2(50f, 1f) }, Color.white, 8f, opaqueTexture: true));
        Assert.Null(OpaqueCover.Of(upright with { right = new Vector2(-50f, 0f) }, Color.white, 8f, opaqueTexture: true));
        Assert.Null(OpaqueCover.Of(upright with { up = Vector2.Zero }, Color.white, 8f, opaqueTexture: true));
        Assert.False(default(CoveredArea).Holds(new Vector2(35f, 25f)));
    }

    // How far inside a convex outline a point lies (negative outside), whichever way the outline turns.
    static float InsideBy(List<Vector2> outline, Vector2 p)
    {
        float area = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        float turn = MathF.Sign(area), least = float.MaxValue;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-12f) continue;
            float d = turn * (edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X)) / edge.Length();
            least = MathF.Min(least, d);
        }
        return least;
    }
}
