/*
 * Checks where boxes end up, in canvas units and in screen pixels, under anchors, canvas scaling,
 * a new window size, reparenting and zero scale. The canvas has scale 1 at 1080 by 1920. World
 * positions start at the canvas's bottom left with y upwards, while draw commands give pixels from
 * the top left, so expected values come in both forms.
 */
using System.Numerics;
using static Plentifax.Engine.Tests.UiScene;

namespace Plentifax.Engine.Tests;

public class UiRectTests
{
    /// <summary>
    /// Takes corner 0 as the bottom left and corner 2 as the top right, which holds for a box that
    /// is not rotated or mirrored.
    /// </summary>
    static Rect WorldRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 1170)]
    public void Anchored_and_stretched_boxes_keep_to_their_anchors_on_any_screen(float sw, float sh)
    {
        using var s = new UiScene(new Vector2(sw, sh), root =>
        {
            Picture(root, "Corner", new Vector2(200, 100), new Vector2(-20, -30), anchor: Vector2.One, pivot: Vector2.One);
            var panel = Box(root, "Panel", Vector2.Zero);
            panel.anchorMin = Vector2.Zero;
            panel.anchorMax = Vector2.One;
            // Offsets are measured from the parent's corners: the panel starts 10 and 20 inside
            // the bottom left and ends 30 and 40 inside the top right.
            panel.offsetMin = new Vector2(10, 20);
            panel.offsetMax = new Vector2(-30, -40);
            Box(panel, "Foot", new Vector2(50, 50), new Vector2(0, 5), anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
        });
        // Half way between matching width and height is the geometric mean of the two ratios.
        float scale = MathF.Sqrt(sw / 1080f * (sh / 1920f));
        Approx.Equal(scale, s.canvas.scaleFactor, 1e-4f);
        // At 540 by 1170 the ratios are 0.5 and 0.609, the scale is 0.552 and the canvas about 978
        // by 2120 units.
        float w = sw / scale, h = sh / scale;
        Approx.Equal(new Vector2(w, h), s.canvas.rectTransform.rect.size);

        var corner = WorldRect(s.Find("Canvas/Corner"));
        Approx.Equal(new Vector2(w - 220, h - 130), corner.min);
        Approx.Equal(new Vector2(w - 20, h - 30), corner.max);

        var panel = WorldRect(s.Find("Canvas/Panel"));
        Approx.Equal(new Vector2(10, 20), panel.min);
        Approx.Equal(new Vector2(w - 30, h - 40), panel.max);

        var foot = WorldRect(s.Find("Canvas/Panel/Foot"));
        // The panel is w - 40 wide from x 10, so its middle is 10 + (w - 40) / 2, and half of the
        // foot's 50 comes off. The foot's bottom is the panel's 20 plus 5.
        Approx.Equal(new Vector2(10 + (w - 40) / 2 - 25, 25), foot.min);

        // The window gets the same box in pixels from the top left.
        var d = s.DrawOf("Corner");
        Approx.Equal(new Vector2(sw - 220 * scale, 30 * scale), d.topLeft, 0.05f);
        Approx.Equal(new Vector2(sw - 20 * scale, 130 * scale), d.bottomRight, 0.05f);
    }

    /// <summary>
    /// At 2160 by 1920 the width ratio is 2 and the height ratio 1: match 0 gives 2, match 1 gives
    /// 1, and 0.5 gives their geometric mean 1.414, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 1920, 1f, 1f)]
    public void Canvas_scale_blends_width_and_height_matching(float sw, float sh, float match, float expected)
    {
        using var s = new UiScene(new Vector2(sw, sh), _ => { });
        s.canvas.matchWidthOrHeight = match;
        s.host.Frame();
        Approx.Equal(expected, s.canvas.scaleFactor, 1e-4f);
        Approx.Equal(new Vector2(sw, sh) / expected, s.canvas.rectTransform.rect.size, 0.01f);
        var p = new Vector2(100, 300);
        // The conversion just divides by the scale, without turning y over as the draw commands
        // do.
        Approx.Equal(p / expected, s.canvas.ScreenToCanvas(p), 1e-3f);
        Approx.Equal(p, s.canvas.CanvasToScreen(s.canvas.ScreenToCanvas(p)), 1e-3f);
    }

    [Fact]
    public void A_resized_window_resizes_the_canvas_and_the_boxes_stretched_over_it()
    {
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var full = Picture(root, "Full", Vector2.Zero).rectTransform;
            full.Stretch();
        });
        s.host.engine.input.screenSize = new Vector2(2160, 3840);
        s.host.Frame();
        Assert.Equal(2f, s.canvas.scaleFactor, 4);
        var d = s.DrawOf("Full");
        Approx.Equal(Vector2.Zero, d.topLeft);
        Approx.Equal(new Vector2(2160, 3840), d.bottomRight);
    }

    [Fact]
    public void Reparenting_a_box_can_keep_its_place_on_screen()
    {
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var left = Box(root, "Left", new Vector2(300, 300), new Vector2(-300, 0));
            var right = Box(root, "Right", new Vector2(200, 400), new Vector2(250, 100));
            right.localEulerAngles = new Vector3(0, 0, 30);
            Box(left, "Card", new Vector2(120, 80), new Vector2(40, -20));
        });
        var card = s.Find("Canvas/Left/Card");
        var right = s.Find("Canvas/Right");
        var before = card.position;
        var rotation = card.rotation;
        card.SetParent(right, worldPositionStays: true);
        Approx.Equal(new Vector2(before.X, before.Y), new Vector2(card.position.X, card.position.Y));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, card.rotation)) > 0.9999f);

        // Without keeping the place, the box keeps its anchored position in the new parent.
        var anchored = card.anchoredPosition;
        card.SetParent(s.Find("Canvas/Left"), worldPositionStays: false);
        Assert.Equal(anchored, card.anchoredPosition);
    }

    [Fact]
    public void A_box_scaled_to_nothing_covers_no_point()
    {
        using var s = new UiScene(new Vector2(1080, 1920), root => Picture(root, "Dot", new Vector2(400, 400)));
        var dot = s.Find("Canvas/Dot");
        var centre = new Vector2(540, 960);
        Assert.True(dot.ContainsWorldPoint(centre));
        // The box shrinks onto its centre, the very point tested, and a zero scale has no inverse
        // to map the point back with.
        dot.localScale = Vector3.Zero;
        Assert.False(dot.ContainsWorldPoint(centre));
        Assert.Null(s.ui.Raycast(centre));
    }
}
