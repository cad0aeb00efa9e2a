/*
 * Checks how layout groups, the content size fitter and wrapped text place and size boxes, and
 * when they are laid out again. UiScene runs one frame before a test gets its scene, so first
 * results can be read at once; a later change shows after another Frame or a forced rebuild. Where
 * text is measured, MonoMeasurer makes a character 10 wide at font size 20, which the expected
 * widths rest on.
 */
using System.Numerics;
using static Plentifax.Engine.Tests.UiScene;

namespace Plentifax.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>The child's left and top edges measured from its group's top-left corner.</summary>
    static Vector2 Offset(RectTransform group, RectTransform child)
    {
        // World y grows upwards, so the distance from the top is the group's yMax less the child's
        // yMax.
        var g = group.GetWorldRect();
        var c = child.GetWorldRect();
        return new Vector2(c.xMin - g.xMin, g.yMax - c.yMax);
    }

    /// <summary>
    /// The padding leaves 370 by 230 of the 400 by 300 group, and the block of two is 50 + 5 + 30 =
    /// 85 high. Centred, A starts at 10 + (370 - 100) / 2 = 145 from the left and 30 + (230 - 85) /
    /// 2 = 102.5 from the top. Reversed, B comes first at 30 and A follows at 30 + 30 + 5 = 65.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, 10, 30, 10, 85)]
    [InlineData(TextAnchor.MiddleCenter, false, 145, 102.5f, 95, 157.5f)]
    [InlineData(TextAnchor.LowerRight, false, 280, 175, 180, 230)]
    [InlineData(TextAnchor.UpperLeft, true, 10, 65, 10, 30)]
    public void A_column_keeps_padding_and_spacing_and_aligns_its_block(TextAnchor alignment, bool reverse, float aLeft, float aTop, float bLeft, float bTop)
    {
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var group = Box(root, "Group", new Vector2(400, 300));
            var column = group.gameObject.AddComponent<VerticalLayoutGroup>();
            column.padding = new RectOffset(10, 20, 30, 40);
            column.spacing = 5;
            column.childAlignment = alignment;
            column.childForceExpandWidth = false;
            column.childForceExpandHeight = false;
            column.reverseArrangement = reverse;
            Box(group, "A", new Vector2(100, 50));
            Box(group, "B", new Vector2(200, 30));
        });
        var g = s.Find("Canvas/Group");
        Approx.Equal(new Vector2(aLeft, aTop), Offset(g, s.Find("Canvas/Group/A")));
        Approx.Equal(new Vector2(bLeft, bTop), Offset(g, s.Find("Canvas/Group/B")));
        // The group places its children but was not told to control their size, so A keeps its
        // own.
        Assert.Equal(new Vector2(100, 50), s.Find("Canvas/Group/A").rect.size);
    }

    [Fact]
    public void A_row_that_controls_its_children_shares_spare_room_and_shrinks_towards_their_minimums()
    {
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var group = Box(root, "Row", new Vector2(400, 100));
            var row = group.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 10;
            row.childControlWidth = true;
            row.childControlHeight = true;
            // The boxes have no size of their own: their widths come from the layout elements and,
            // for C, from its text, 4 characters of 10.
            Box(group, "A", Vector2.Zero).gameObject.AddComponent<LayoutElement>().preferredWidth = 50;
            var b = Box(group, "B", Vector2.Zero).gameObject.AddComponent<LayoutElement>();
            b.preferredWidth = 100;
            b.minWidth = 80;
            var c = Box(group, "C", Vector2.Zero).gameObject.AddComponent<Text>();
            c.text = "abcd";
            c.fontSize = 20;
            // Left out of the layout, this box takes no share of the width and must stay where it
            // was put.
            var free = Box(group, "Free", new Vector2(30, 30), new Vector2(7, 7));
            free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        }, new MonoMeasurer());
        var g = s.Find("Canvas/Row");
        RectTransform A = s.Find("Canvas/Row/A"), B = s.Find("Canvas/Row/B"), C = s.Find("Canvas/Row/C");
        // Preferred 50 + 100 + 40 and two gaps leave 190, a third to each.
        Approx.Equal(113.33f, A.rect.width);
        Approx.Equal(163.33f, B.rect.width);
        Approx.Equal(103.33f, C.rect.width);
        Approx.Equal(new Vector2(296.67f, 0), Offset(g, C));
        Assert.Equal(100f, A.rect.height);
        Assert.Equal(new Vector2(7, 7), s.Find("Canvas/Row/Free").anchoredPosition);

        // Narrower than preferred: every child moves the same share from its minimum towards its preference.
        g.sizeDelta = new Vector2(150, 100);
        s.host.Frame();
        // The gaps leave 130. The minimums add up to 80 and the preferences to 190, so each child
        // goes (130 - 80) / 110 = 0.4545 of its way: A gets 0.4545 * 50 = 22.73 and B 80 + 0.4545
        // * 20 = 89.09.
        Approx.Equal(22.73f, A.rect.width);
        Approx.Equal(89.09f, B.rect.width);
        Approx.Equal(18.18f, C.rect.width);
    }

    [Fact]
    public void Layouts_follow_activation_order_and_text_changes_on_their_own()
    {
        Text amount = null!;
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var list = Box(root, "List", new Vector2(300, 600));
            var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 10;
            // Without expansion the rows stay packed in steps of 100 + 10, which puts R3 at 220,
            // at 110 once R2 is off, and at 0 when it is moved to the front.
            column.childForceExpandHeight = false;
            for (int i = 1; i <= 3; i++) Box(list, "R" + i, new Vector2(300, 100));

            // A coin counter: icon and amount in a row that fits its content.
            var counter = Box(root, "Counter", new Vector2(10, 40));
            var row = counter.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 5;
            row.childControlWidth = true;
            row.childForceExpandWidth = false;
            counter.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            Box(counter, "Icon", Vector2.Zero).gameObject.AddComponent<LayoutElement>().preferredWidth = 40;
            amount = Box(counter, "Amount", Vector2.Zero).gameObject.AddComponent<Text>();
            amount.text = "12";
            amount.fontSize = 20;
        }, new MonoMeasurer());
        var list = s.Find("Canvas/List");
        Assert.Equal(220f, Offset(list, s.Find("Canvas/List/R3")).Y);

        s.host.Find("Canvas/List/R2").SetActive(false);
        s.host.Frame();
        Assert.Equal(110f, Offset(list, s.Find("Canvas/List/R3")).Y);

        s.Find("Canvas/List/R3").SetAsFirstSibling();
        s.host.Frame();
        Assert.Equal(0f, Offset(list, s.Find("Canvas/List/R3")).Y);
        Assert.Equal(110f, Offset(list, s.Find("Canvas/List/R1")).Y);

        var counter = s.Find("Canvas/Counter");
        // Icon 40, gap 5 and two digits of 10 make 65; with five digits it is 95.
        Assert.Equal(65f, counter.rect.width);
        amount.text = "12345";
        Assert.Equal(65f, counter.rect.width); // laid out once per frame, after the late updates
        s.host.Frame();
        Assert.Equal(95f, counter.rect.width);
        Assert.Equal(50f, s.Find("Canvas/Counter/Amount").rect.width);

        // Settled layouts are left alone.
        int version = counter.version;
        // An equal version after three more frames shows that no layout keeps rewriting a box that
        // already has its size.
        s.host.RunFrames(3);
        Assert.Equal(version, counter.version);
    }

    [Fact]
    public void Heights_are_laid_out_after_widths_so_wrapped_texts_grow_to_their_lines()
    {
        Text text = null!;
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            var column = Box(root, "Column", new Vector2(100, 500));
            var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
            group.childControlWidth = true;
            group.childControlHeight = true;
            group.childForceExpandHeight = false;
            text = Box(column, "Body", Vector2.Zero).gameObject.AddComponent<Text>();
            text.text = "aaa bbb ccc";
            text.fontSize = 20;
            text.wrap = true;
        }, new MonoMeasurer());
        var body = s.Find("Canvas/Column/Body");
        // The 11 characters need 110, more than the width of 100, so the text breaks into two
        // lines of 24; at width 200 it fits on one. The height can only be right if the width was
        // set first.
        Assert.Equal(new Vector2(100, 48), body.rect.size);
        s.Find("Canvas/Column").sizeDelta = new Vector2(200, 500);
        s.host.Frame();
        Assert.Equal(new Vector2(200, 24), body.rect.size);
    }

    [Fact]
    public void A_forced_rebuild_lays_out_at_once()
    {
        Text label = null!;
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            label = Box(root, "Label", new Vector2(10, 40)).gameObject.AddComponent<Text>();
            label.fontSize = 20;
            label.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }, new MonoMeasurer());
        label.text = "abc";
        // Both ways are tried without a Frame: 3 and then 6 characters of 10 must show in the
        // width as soon as the call returns.
        LayoutRebuilder.ForceRebuildLayoutImmediate(label.rectTransform);
        Assert.Equal(30f, label.rectTransform.rect.width);
        label.text = "abcdef";
        Canvas.ForceUpdateCanvases();
        Assert.Equal(60f, label.rectTransform.rect.width);
    }
}
