/*
 * Checks which element a pointer position reaches and what a press, a release or a hover does
 * there. Each test builds a 1080 by 1920 scene through UiScene, whose constructor runs the build
 * callback and one frame, so locals filled in the callback are set once it returns. The tests then
 * drive the host's pointer and read the outcome from Raycast, the drawn colours, the hover state
 * or the list of names that Press adds to on a click.
 */
using System.Numerics;
using static Plentifax.Engine.Tests.UiScene;

namespace Plentifax.Engine.Tests;

public class UiHitTests
{
    /// <summary>
    /// The middle of the 1080 by 1920 screen, where a box placed at zero is centred. The canvas
    /// scale is 1 at this size, so box units and pixels agree.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void The_top_most_raycast_target_takes_the_hit()
    {
        Image back = null!, front = null!;
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            back = Picture(root, "Back", new Vector2(400, 400));
            front = Picture(root, "Front", new Vector2(200, 200));
            Box(front.transform, "Label", new Vector2(200, 200)).gameObject.AddComponent<Text>().text = "OK";
        });
        Assert.Equal("Front", s.ui.Raycast(Centre)!.name); // the label on top is no target
        // Front reaches 100 from the centre and Back 200, so 150 to the right is over Back alone
        // and 300 is over neither.
        Assert.Equal("Back", s.ui.Raycast(Centre + new Vector2(150, 0))!.name);
        Assert.Null(s.ui.Raycast(Centre + new Vector2(300, 0)));

        front.raycastTarget = false;
        Assert.Equal("Back", s.ui.Raycast(Centre)!.name);
        front.raycastTarget = true;
        front.enabled = false;
        Assert.Equal("Back", s.ui.Raycast(Centre)!.name);
        front.enabled = true;
        // An image made invisible still catches the pointer: a clear image is how a blocker is made.
        front.color = Color.clear;
        Assert.Equal("Front", s.ui.Raycast(Centre)!.name);

        // A canvas sorted above wins over anything below it, whatever the creation order.
        var top = GameObject.CreateUI("Top");
        // The second canvas is hit without a frame in between. At order 10 its Cover hides Front;
        // at -1 it falls behind the scene's canvas though it was created later.
        top.AddComponent<Canvas>().sortingOrder = 10;
        Picture(top.transform, "Cover", new Vector2(100, 100));
        Assert.Equal("Cover", s.ui.Raycast(Centre)!.name);
        top.GetComponent<Canvas>()!.sortingOrder = -1;
        Assert.Equal("Front", s.ui.Raycast(Centre)!.name);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_clicks_through_and_a_locked_group_blocks_without_clicking()
    {
        var clicks = new List<string>();
        CanvasGroup overlay = null!;
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            Press(root, "Below", new Vector2(300, 300), Vector2.Zero, clicks);
            var o = Picture(root, "Overlay", new Vector2(600, 600));
            overlay = o.gameObject.AddComponent<CanvasGroup>();
            Press(o.transform, "OverlayButton", new Vector2(100, 100), Vector2.Zero, clicks);
        });

        // The setting reaches the overlay's child as well: neither the 600 wide picture nor
        // OverlayButton stops the click, and it lands on Below.
        overlay.blocksRaycasts = false;
        s.host.Click(Centre);
        Assert.Equal(new[] { "Below" }, clicks);

        // Blocking but not interactable: the overlay's button is hit, yet nothing fires.
        overlay.blocksRaycasts = true;
        overlay.interactable = false;
        s.host.Click(Centre);
        Assert.Equal("OverlayButton", s.ui.Raycast(Centre)!.name);
        Assert.Equal(new[] { "Below" }, clicks);

        overlay.interactable = true;
        s.host.Click(Centre);
        Assert.Equal(new[] { "Below", "OverlayButton" }, clicks);

        // The group is open again here, so this shows that the button's own flag is enough to stop
        // the click: the count stays at 2.
        var button = s.host.Find("Canvas/Overlay/OverlayButton").GetComponent<Button>()!;
        button.interactable = false;
        s.host.Click(Centre);
        Assert.Equal(2, clicks.Count);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_same_button()
    {
        var clicks = new List<string>();
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            Press(root, "A", new Vector2(200, 200), new Vector2(-300, 0), clicks);
            Press(root, "B", new Vector2(200, 200), new Vector2(300, 0), clicks);
        });
        var a = Centre + new Vector2(-300, 0);
        var b = Centre + new Vector2(300, 0);

        s.host.PointerDown(a);
        s.host.PointerUp(b);
        Assert.Empty(clicks);

        // Leaving the pressed button does not cancel the press; what counts is that the release
        // comes back on A.
        s.host.PointerDown(a);
        s.host.PointerMove(b);
        s.host.PointerMove(a);
        s.host.PointerUp(a);
        Assert.Equal(new[] { "A" }, clicks);

        s.host.Click(b);
        Assert.Equal(new[] { "A", "B" }, clicks);
    }

    [Fact]
    public void A_pressed_button_tints_its_image_while_the_pointer_stays_on_it()
    {
        var clicks = new List<string>();
        using var s = new UiScene(new Vector2(1080, 1920), root => Press(root, "Ok", new Vector2(200, 200), Vector2.Zero, clicks));
        Assert.Equal(Color.white, s.DrawOf("Ok").color);
        s.host.PointerDown(Centre);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, s.DrawOf("Ok").color);
        // 400 to the right is outside the 200 wide button, so the tint goes although the pointer
        // is still held down.
        s.host.PointerMove(Centre + new Vector2(400, 0));
        Assert.Equal(Color.white, s.DrawOf("Ok").color);
        s.host.PointerUp();
        Assert.Equal(Color.white, s.DrawOf("Ok").color);
        // The tint is read from the draw command; the image's own colour is still white after the
        // whole press.
        Assert.Equal(Color.white, s.host.Find("Canvas/Ok").GetComponent<Image>()!.color);
    }

    [Fact]
    public void Clicking_by_path_presses_where_the_element_shows()
    {
        var clicks = new List<string>();
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            // The column stacks from the panel's top left corner: rows 100 high with gaps of 20
            // have their middles 350, 230 and 110 above the panel's centre, and 250 to its left.
            // Sticker and Lid are placed by these numbers.
            var panel = Box(root, "Panel", new Vector2(800, 800));
            var list = panel.gameObject.AddComponent<VerticalLayoutGroup>();
            list.spacing = 20;
            list.childForceExpandHeight = false;
            Press(panel, "OkButton", new Vector2(300, 100), Vector2.Zero, clicks);
            Press(panel, "HalfHidden", new Vector2(300, 100), Vector2.Zero, clicks);
            Press(panel, "Covered", new Vector2(300, 100), Vector2.Zero, clicks);
            Press(root, "Away", new Vector2(100, 100), new Vector2(2000, 0), clicks);
            // Over the middle of the second button, and all over the third.
            Picture(root, "Sticker", new Vector2(200, 60), new Vector2(-250, 220));
            // It spans 40 to 160 in height and the third row 60 to 160, so no strip of the row is
            // left showing.
            Picture(root, "Lid", new Vector2(320, 120), new Vector2(-250, 100));
        });
        s.host.Click("Canvas/Panel/OkButton");
        // Sticker hides the row's middle but leaves its rim free, so the click has to find another
        // point where the button shows. The path also works without the leading Canvas.
        s.host.Click("Panel/HalfHidden");
        Assert.Equal(new[] { "OkButton", "HalfHidden" }, clicks);

        // A button with no reachable point makes the click throw instead of passing silently: one
        // is covered, one off the screen and one inactive.
        Assert.Throws<InvalidOperationException>(() => s.host.Click("Canvas/Panel/Covered"));
        Assert.Throws<InvalidOperationException>(() => s.host.Click("Canvas/Away"));
        s.host.Find("Canvas/Panel/OkButton").SetActive(false);
        Assert.Throws<InvalidOperationException>(() => s.host.Click("Canvas/Panel/OkButton"));
        Assert.Equal(2, clicks.Count);
    }
}

public class PressableHoverTests
{
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Only_places_a_press_would_act_on_count_as_pressable()
    {
        var clicks = new List<string>();
        Button button = null!;
        CanvasGroup window = null!;
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            UiScene.Picture(root, "Backdrop", new Vector2(1080, 1920));
            var w = UiScene.Box(root, "Window", new Vector2(600, 600));
            window = w.gameObject.AddComponent<CanvasGroup>();
            button = UiScene.Press(w, "Ok", new Vector2(200, 100), Vector2.Zero, clicks);
            // A label on the button catches nothing itself; the button under it still does.
            UiScene.Box(button.transform, "Label", new Vector2(200, 100)).gameObject.AddComponent<Text>().text = "OK";
        });
        var pointer = s.host.engine.pointer;

        s.host.PointerHover(Centre);
        Assert.True(pointer.HoveringSomethingPressable);
        s.host.PointerHover(Centre + new Vector2(400, 0));
        Assert.False(pointer.HoveringSomethingPressable); // the backdrop takes the pointer but does nothing

        s.host.PointerHover(Centre);
        button.interactable = false;
        s.host.Frame();
        Assert.False(pointer.HoveringSomethingPressable);
        button.interactable = true;
        // With the button's own flag on again, the window's group alone must hold the answer at
        // false.
        window.interactable = false;
        s.host.Frame();
        Assert.False(pointer.HoveringSomethingPressable);
    }

    sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public int enters, exits;
        public void OnPointerEnter(PointerEventData e) => enters++;
        public void OnPointerExit(PointerEventData e) => exits++;
    }

    [Fact]
    public void Something_moving_under_a_still_pointer_is_entered_and_left_within_a_few_frames()
    {
        RectTransform card = null!;
        using var s = new UiScene(new Vector2(1080, 1920), root =>
        {
            card = UiScene.Picture(root, "Card", new Vector2(200, 200)).rectTransform;
            card.anchoredPosition = new Vector2(400, 0);
        });
        var log = card.gameObject.AddComponent<HoverLog>();
        var pointer = s.host.engine.pointer;

        s.host.PointerHover(Centre);
        Assert.Null(pointer.Hovered);
        card.anchoredPosition = Vector2.Zero;
        // A still pointer is tested again only now and then. Running stillRetestFrames frames is
        // long enough to include one such test, and the count of 1 shows that the event did not
        // repeat.
        s.host.RunFrames(pointer.stillRetestFrames);
        Assert.Equal((1, 0), (log.enters, log.exits));
        card.anchoredPosition = new Vector2(400, 0);
        s.host.RunFrames(pointer.stillRetestFrames);
        Assert.Equal((1, 1), (log.enters, log.exits));
        // A move of the pointer is answered in the same frame.
        s.host.PointerHover(Centre + new Vector2(400, 1));
        Assert.Equal((2, 1), (log.enters, log.exits));
    }
}
