/*
 * Checks the overlay that draws the simulated ad kit's adverts, review request and debug panel, in
 * a started game. The tests ask the kit to show something, run the game's time forward, then read
 * texts, click buttons by their path and ask the pointer's hit test who would receive a press. The
 * fit tests open a rewarded advert at several window sizes and measure the rectangles of its
 * parts. Showing takes some game time, so each test lets half a second pass before it looks at the
 * overlay.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class AdOverlayTests
{
    static Vector2 Centre(TestGame g) => g.host.engine.input.screenSize / 2f;

    /// <summary>
    /// True when the object hit at that point belongs to the overlay's hierarchy, found by
    /// comparing root objects; a point where nothing is hit counts as false.
    /// </summary>
    static bool OverlayTakes(TestGame g, Vector2 at) =>
        g.host.engine.pointer.HitTest(at, out _) is { } hit && hit.transform.root.gameObject == AdOverlay.instance!.gameObject;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_advert_pays_only_when_watched_to_the_end(bool closeEarly)
    {
        using var game = new TestGame().StartToMain();
        var request = new AdShowRequest("Test", 1);
        int rewards = 0, hidden = 0;
        // The kit raises the reward on a thread of its own, so this count needs an interlocked
        // add.
        request.RewardReceived += (_, _) => Interlocked.Increment(ref rewards);
        request.Hidden += _ => hidden++;
        game.kit.ShowRewarded(request, 1);
        game.host.RunFor(0.5);

        var overlay = AdOverlay.instance!;
        Assert.True(overlay.IsShowingAnything);
        Assert.Equal(AdOverlay.RewardedHint, game.host.Find("Advert/Pitch/Hint").GetComponent<Text>()!.text);
        // Nothing of the factory can be pressed while the advertisement is up.
        Assert.True(OverlayTakes(game, Centre(game)));

        if (closeEarly) game.host.Click("Advert/CloseButton");
        else game.host.RunFor(game.kit.rewardedDuration);
        game.host.RunFor(0.5);
        // Joins the kit's reward thread before the count is read. After an early close there is no
        // delivery and the wait is skipped; a wait that runs out is not reported here but shows as
        // a missing reward below.
        game.kit.lastRewardDelivery?.Wait(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);

        Assert.Null(game.kit.showing);
        // An early close gives (0, 1) and a full watch (1, 1): the advert reports itself hidden
        // either way, only the reward differs.
        Assert.Equal((closeEarly ? 0 : 1, 1), (rewards, hidden));
        Assert.False(overlay.IsShowingAnything);
        // The overlay's own object stays findable; it is its first child that is switched off.
        Assert.False(game.host.Find("AdOverlay").transform.GetChild(0).gameObject.ActiveSelf);
        Assert.False(OverlayTakes(game, Centre(game)));
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_left_and_an_interstitial_says_the_game_comes_back()
    {
        using var game = new TestGame().StartToMain();
        // Without a pause between interstitials the kit's pacing cannot refuse this one.
        game.kit.interstitialInterval = 0f;
        game.kit.busy = null; // the first tutorial runs
        game.kit.ShowInterstitial(new AdShowRequest("Break", 3), 3);
        game.host.RunFor(0.5);
        Assert.Equal(AdOverlay.InterstitialHint, game.host.Find("Advert/Pitch/Hint").GetComponent<Text>()!.text);
        // 3 s long, 0.5 s in: 2.5 s left reads "3".
        Assert.Equal("3", game.host.Find("Countdown/Seconds").GetComponent<Text>()!.text);
        // Now 1.5 s in, with 1.5 s left, which is rounded up to "2".
        game.host.RunFor(1.0);
        Assert.Equal("2", game.host.Find("Countdown/Seconds").GetComponent<Text>()!.text);
        game.host.Click("Advert/Pitch/PlayButton");
        // Pressing the advert's play button does not end it; about half of its time is still to
        // run.
        Assert.NotNull(game.kit.showing);
    }

    [Theory]
    [InlineData("RateButton", 1, 0)]
    [InlineData("NotNowButton", 0, 1)]
    public void The_review_request_asks_once_and_either_answer_closes_it(string button, int rated, int declined)
    {
        using var game = new TestGame().StartToMain();
        game.kit.RequestReview();
        game.host.RunFor(0.5);
        Assert.Equal(AdOverlay.ReviewTitle, game.host.Find("Review/Card/Title").GetComponent<Text>()!.text);
        // A point near the screen's corner shows that the overlay takes presses across the screen,
        // not just on its card.
        Assert.True(OverlayTakes(game, new Vector2(5f, 5f)));

        game.host.Click("Review/Card/" + button);
        game.host.RunFor(0.5);
        var overlay = AdOverlay.instance!;
        Assert.Equal((rated, declined), (overlay.reviewsRated, overlay.reviewsDeclined));
        Assert.False(overlay.IsShowingAnything);
        Assert.False(OverlayTakes(game, new Vector2(5f, 5f)));
    }

    [Fact]
    public void The_debug_panel_reads_the_kit_and_the_overlay_outlives_scene_loads()
    {
        using var game = new TestGame().StartToMain();
        var overlay = AdOverlay.instance!;
        game.kit.ShowDebugger();
        game.host.RunFor(0.5);
        var readout = game.host.Find("AdKitDebug/Card/Readout").GetComponent<Text>()!.text;
        Assert.Contains("Initialised: yes", readout);
        Assert.Contains("Rewarded ready: yes", readout);
        game.host.Click("AdKitDebug/Card/CloseButton");
        game.host.RunFor(0.5);
        Assert.False(overlay.IsShowingAnything);

        // Loads the first scene a second time: the overlay must be the same object as before, with
        // no second one beside it.
        game.host.Load(SceneIndex.Loading);
        game.host.Frame();
        Assert.Same(overlay, AdOverlay.instance);
        Assert.Single(GameObject.FindObjectsOfType<AdOverlay>(true));
    }
}

public class AdOverlayFitTests
{
    /// <summary>
    /// Takes two opposite corners as the rectangle. For a text the height becomes that of its
    /// lines, scaled from local to world size: 2 lines of 40 in a box 100 high locally and 50 high
    /// in the world give 2 * 40 * 50 / 100 = 40, centred. The width stays that of the whole box,
    /// however short the text.
    /// </summary>
    static Rect Box(TestGame g, string path)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        var go = g.host.Find(path);
        go.rectTransform!.GetWorldCorners(c);
        var box = new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
        if (go.GetComponent<Text>() is not { } text) return box;
        // A line of text takes the height of its lines, in the middle of its box.
        var (_, _, lines) = text.Layout();
        float ink = lines * text.lineHeight * box.height / text.rectTransform.rect.height;
        return new Rect(box.x, box.center.Y - ink / 2f, box.width, ink);
    }

    /// <summary>
    /// One clear side is enough. With a gap of 8, a box ending at x 100 is apart from one starting
    /// at 108, but not from one starting at 107 unless they are clear vertically.
    /// </summary>
    static bool Apart(Rect a, Rect b, float gap) =>
        a.xMax + gap <= b.xMin || b.xMax + gap <= a.xMin || a.yMax + gap <= b.yMin || b.yMax + gap <= a.yMin;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1000)]
    public void The_house_advertisement_fits_the_window_with_room_between_its_parts(int width, int height)
    {
        using var game = new TestGame().StartToMain();
        game.host.engine.input.screenSize = new Vector2(width, height);
        // The new size only reaches the layout when frames run, so it is settled before the advert
        // opens.
        game.host.RunFrames(2);
        game.kit.ShowRewarded(new AdShowRequest("Test", 1), 1);
        game.host.RunFor(0.5);
        var screen = new Rect(0f, 0f, game.host.Find("AdOverlay/Advert").rectTransform!.rect.width, game.host.Find("AdOverlay/Advert").rectTransform!.rect.height);

        string[] parts = ["Factory/Hall", "Factory/Belt", "Pitch/Headline", "Pitch/Subline", "Pitch/Hint", "Pitch/PlayButton", "Advert/CloseButton", "Advert/Countdown", "Advert/AdBadge"];
        var boxes = parts.ToDictionary(p => p, p => Box(game, p));
        foreach (var (name, box) in boxes)
            Assert.True(box.xMin >= 0f && box.yMin >= 0f && box.xMax <= screen.width && box.yMax <= screen.height, $"{name} {box} leaves the {screen.width}x{screen.height} screen");
        // The lines of text and the button keep clear of one another, and everything of the top bar.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                // Parts of the same group may touch: the belt belongs to the hall, and the top
                // bar's three parts are not compared with each other. The groups are told by the
                // start of the path, so renaming a part can change which pairs are checked.
                if (parts[i].StartsWith("Factory") && parts[j].StartsWith("Factory")) continue;
                if (parts[i].StartsWith("Advert") && parts[j].StartsWith("Advert")) continue;
                // Upright, the headline and its line keep the close pairing they always had.
                if (width <= height && parts[i] == "Pitch/Headline" && parts[j] == "Pitch/Subline") continue;
                Assert.True(Apart(boxes[parts[i]], boxes[parts[j]], 8f), $"{parts[i]} {boxes[parts[i]]} and {parts[j]} {boxes[parts[j]]} touch at {width}x{height}");
            }
    }
}
