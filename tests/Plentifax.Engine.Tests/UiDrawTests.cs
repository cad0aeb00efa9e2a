/*
 * Checks the list of draw commands made from a UI tree: order, colours, pixel positions, fills,
 * shadows, text and clipping. A test passes UiScene a screen size and a function that builds the
 * tree with Box and Picture, then reads the result through Draw or DrawOf, which finds a command
 * by the name of its object. Trees are laid out in canvas units with y up, while the commands are
 * in screen pixels from the top left with y down. At 1080 wide a unit is a pixel; the tests at 540
 * wide halve the sizes to show the scaling.
 */
using System.Numerics;
using static Plentifax.Engine.Tests.UiScene;

namespace Plentifax.Engine.Tests;

public class UiDrawTests
{
    /// <summary>
    /// Alpha is the picture's own value times the groups above it: Icon gets 0.8 * 0.5 * 0.5 = 0.2.
    /// The group on Own ignores its parents, so Badge gets 0.8 * 0.9 = 0.72.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_starts_over()
    {
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var window = Box(root, "Window", new Vector2(800, 800));
            window.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            var card = Box(window, "Card", new Vector2(600, 600));
            card.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            Picture(card, "Icon", new Vector2(100, 100)).color = new Color(1, 0, 0, 0.8f);
            var own = Box(card, "Own", new Vector2(100, 100));
            var g = own.gameObject.AddComponent<CanvasGroup>();
            g.alpha = 0.9f;
            g.ignoreParentGroups = true;
            Picture(own, "Badge", new Vector2(50, 50)).color = new Color(0, 1, 0, 0.8f);
        });
        Approx.Equal(0.2f, s.DrawOf("Icon").color.a, 1e-5f);
        Assert.Equal(1f, s.DrawOf("Icon").color.r);
        Approx.Equal(0.72f, s.DrawOf("Badge").color.a, 1e-5f);
        // EffectiveAlpha covers the groups only, 0.5 * 0.5, without the picture's own 0.8.
        Approx.Equal(0.25f, CanvasGroup.EffectiveAlpha(s.host.Find("Canvas/Window/Card/Icon")), 1e-5f);

        // Changing a group shows in the next list without any frame in between.
        s.host.Find("Canvas/Window").GetComponent<CanvasGroup>()!.alpha = 1f;
        Approx.Equal(0.4f, s.DrawOf("Icon").color.a, 1e-5f);
    }

    /// <summary>
    /// Alpha zero only keeps things out of the draw list. The window must still get its updates,
    /// and the label must still be measured, so that its size is right when the window is shown.
    /// </summary>
    [Fact]
    public void A_window_at_alpha_zero_is_not_drawn_yet_updates_and_lays_out()
    {
        Text label = null!;
        UpdateCounter counter = null!;
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var window = Box(root, "Window", new Vector2(800, 800));
            window.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
            counter = window.gameObject.AddComponent<UpdateCounter>();
            var label0 = Box(window, "Label", new Vector2(10, 10));
            label = label0.gameObject.AddComponent<Text>();
            label.text = "ab";
            label.fontSize = 20;
            var fit = label0.gameObject.AddComponent<ContentSizeFitter>();
            fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }, new MonoMeasurer());
        Assert.DoesNotContain(s.Draw(), d => d.source.name is "Window" or "Label");
        // The count is taken just before the single frame, since frames may already have run while
        // the scene was set up.
        int before = counter.updates;
        label.text = "abcdef";
        s.host.Frame();
        Assert.Equal(before + 1, counter.updates);
        // MonoMeasurer makes a character half the font size wide, so six characters at size 20
        // need 60 units, in place of the 10 the box began with.
        Assert.Equal(60f, label.rectTransform.rect.width);
    }

    /// <summary>
    /// Canvas order comes first: Under is created last but has order 0 against 5, so U leads the
    /// list. Objects that are inactive, disabled or fully transparent get no command at all.
    /// </summary>
    [Fact]
    public void The_list_runs_canvases_by_sorting_order_then_parents_before_children()
    {
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            root.GetComponent<Canvas>()!.sortingOrder = 5;
            var a = Picture(root, "A", new Vector2(100, 100)).transform;
            Picture(a, "A1", new Vector2(50, 50));
            Picture(root, "B", new Vector2(100, 100));
            Picture(root, "Hidden", new Vector2(100, 100)).gameObject.SetActive(false);
            Picture(root, "Off", new Vector2(100, 100)).enabled = false;
            Picture(root, "Clear", new Vector2(100, 100)).color = Color.clear;
            var under = GameObject.CreateUI("Under");
            under.AddComponent<Canvas>().sortingOrder = 0;
            Picture(under.transform, "U", new Vector2(100, 100));
        });
        Assert.Equal(new[] { "U", "A", "A1", "B" }, s.Draw().Select(d => d.source.name));
    }

    /// <summary>
    /// A straight fill is cut to a smaller rectangle, with its texture part cut to match, so the
    /// command needs no fill type. A radial fill keeps its full box and is turned into a polygon on
    /// request.
    /// </summary>
    [Fact]
    public void Straight_fills_arrive_cut_and_radial_fills_describe_their_fan()
    {
        var tex = new Texture2D(200, 100);
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            // Pivot zero puts the lower left corner on the canvas centre, so the pictures grow
            // right and up from the pixel (540, 960).
            var h = Picture(root, "H", new Vector2(400, 100), pivot: Vector2.Zero);
            h.sprite = new Sprite(tex, new Rect(100, 0, 100, 100));
            h.type = ImageType.Filled;
            h.fillAmount = 0.25f;
            var v = Picture(root, "V", new Vector2(100, 400), pivot: Vector2.Zero);
            v.type = ImageType.Filled;
            v.fillMethod = FillMethod.Vertical;
            v.fillOrigin = FillOrigin.Top;
            v.fillAmount = 0.5f;
            var r = Picture(root, "R", new Vector2(200, 200), pivot: Vector2.Zero);
            r.type = ImageType.Filled;
            r.fillMethod = FillMethod.Radial360;
            r.fillAmount = 0.25f;
            var empty = Picture(root, "Empty", new Vector2(200, 200));
            empty.type = ImageType.Filled;
            empty.fillAmount = 0f;
        });
        // Canvas centre (540, 960) is the pivot; on screen from the top left, y down.
        var dh = s.DrawOf("H");
        Approx.Equal(new Vector2(540, 860), dh.topLeft);
        Approx.Equal(new Vector2(640, 960), dh.bottomRight);
        Assert.Same(tex, dh.texture);
        // The sprite is the right half of a 200 wide texture, so its part starts at 0.5 and is 0.5
        // wide. A quarter fill leaves 0.5 * 0.25 = 0.125.
        Approx.Equal(0.5f, dh.uv.x, 1e-5f);
        Approx.Equal(0.125f, dh.uv.width, 1e-5f);
        Assert.Equal(UiFill.None, dh.fill);

        var dv = s.DrawOf("V");
        // The full box spans y 560 to 960. Filling half from the top keeps 560 to 760, and its
        // texture part starts at 0.5 because texture y runs upward.
        Approx.Equal(new Vector2(540, 560), dv.topLeft);
        Approx.Equal(new Vector2(640, 760), dv.bottomRight);
        Approx.Equal(0.5f, dv.uv.y, 1e-5f);

        var dr = s.DrawOf("R");
        Assert.Equal(UiFill.Radial360, dr.fill);
        Span<Vector2> points = stackalloc Vector2[7], uvs = stackalloc Vector2[7];
        // The return value says how many of the points are in use; the buffers are larger than
        // this shape needs.
        int n = dr.RadialFillPolygon(points, uvs);
        // A quarter turn clockwise from the bottom: centre, bottom middle, bottom-left corner, left middle.
        Assert.Equal(4, n);
        Approx.Equal(new Vector2(640, 860), points[0]);
        Approx.Equal(new Vector2(640, 960), points[1]);
        Approx.Equal(new Vector2(540, 960), points[2]);
        Approx.Equal(new Vector2(540, 860), points[3]);
        Approx.Equal(new Vector2(0, 0.5f), uvs[3], 1e-5f);
        // A fill amount of zero gives no command, not one with an empty rectangle.
        Assert.DoesNotContain(s.Draw(), d => d.source.name == "Empty");
    }

    /// <summary>
    /// The screen is 540 wide, so a unit is half a pixel and the radius of 30 arrives as 15. The
    /// shadow's offset and softness are expected in pixels as well, and its alpha of 0.11 belongs
    /// to a card that is itself half transparent.
    /// </summary>
    [Fact]
    public void Cards_carry_corner_radius_and_shadow_in_pixels()
    {
        using var s = new UiScene(new Vector2(540, 960), root =>
        {
            var card = Picture(root, "Card", new Vector2(400, 200));
            card.cornerRadius = 30;
            card.shadow = true;
            card.color = new Color(1, 1, 1, 0.5f);
        });
        var d = s.DrawOf("Card");
        Approx.Equal(15f, d.cornerRadius);
        Assert.True(d.shadow);
        Approx.Equal(new Vector2(0, 4), d.shadowOffset);
        Approx.Equal(12f, d.shadowSoftness);
        Approx.Equal(0.11f, d.shadowColor.a, 1e-5f);
    }

    /// <summary>
    /// MonoMeasurer makes the widths easy to work out: at size 20 a character is 10 units wide, so
    /// "aaa bbb" takes 70 of the 100 units and " ccc" would bring it to 110, which forces the
    /// break.
    /// </summary>
    [Fact]
    public void Texts_arrive_at_pixel_size_broken_into_lines_and_turned_with_their_box()
    {
        using var s = new UiScene(new Vector2(540, 960), root =>
        {
            var t = Box(root, "Wrapped", new Vector2(100, 200)).gameObject.AddComponent<Text>();
            t.text = "aaa bbb ccc";
            t.fontSize = 20;
            t.wrap = true;
            var fit = Box(root, "Fit", new Vector2(100, 40)).gameObject.AddComponent<Text>();
            fit.text = "abcdefghij";
            fit.autoSize = true;
            fit.autoSizeMin = 8;
            fit.autoSizeMax = 60;
            var turned = Box(root, "Turned", new Vector2(200, 50));
            turned.localEulerAngles = new Vector3(0, 0, 90);
            turned.gameObject.AddComponent<Text>().text = "up";
        }, new MonoMeasurer());
        var w = s.DrawOf("Wrapped");
        Assert.Equal("aaa bbb\nccc", w.text);
        Assert.Equal(2, w.lineCount);
        Approx.Equal(10f, w.fontSize);
        Approx.Equal(50f, w.wrapWidth);
        Approx.Equal(12f, w.lineHeight);
        Approx.Equal(0f, w.rotation);

        // Ten characters fit 100 units at size 20; the line height (24) still fits 40.
        Approx.Equal(10f, s.DrawOf("Fit").fontSize);
        // Layout answers in canvas units, the draw command in pixels, hence 20 here against 10
        // above.
        Assert.Equal(20f, s.host.Find("Canvas/Fit").GetComponent<Text>()!.Layout().fontSize);

        // Turned a quarter anticlockwise: its top edge runs up the screen.
        Approx.Equal(-90f, s.DrawOf("Turned").rotation, 0.01f);
    }

    /// <summary>
    /// The mask is 200 by 200 around the centre (540, 960), so its clip starts at (440, 860). Shine
    /// is 600 wide and reaches from x 240 to 840.
    /// </summary>
    [Fact]
    public void A_mask_clips_what_is_drawn_and_hit_below_it()
    {
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var mask = Picture(root, "Mask", new Vector2(200, 200));
            mask.gameObject.AddComponent<RectMask>();
            Picture(mask.transform, "Shine", new Vector2(600, 100));
        });
        var d = s.DrawOf("Shine");
        Assert.True(d.clipped);
        Assert.Equal(new Rect(440, 860, 200, 200), d.clip);
        Assert.Equal("Shine", s.ui.Raycast(new Vector2(540, 960))!.name);
        // This point lies on Shine but outside the mask, so a hit here would mean that clipping is
        // applied to drawing only.
        Assert.Null(s.ui.Raycast(new Vector2(800, 960)));
    }
}
