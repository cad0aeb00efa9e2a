using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class AdOverlayTests
{
    static Vector2 Centre(TestGame g) => g.host.engine.input.screenSize / 2f;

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
        request.RewardReceived += (_, _) => Interlocked.Increment(ref rewards);
        request.Hidden += _ => hidden++;
        game.kit.ShowRewarded(request, 1);
        game.host.RunFor(0.5);

        var overlay = AdOverlay.instance!;
        Assert.True(overlay.IsShowingAnything);
        Assert.Equal(AdOverlay.RewardedHint, game.host.Find("Advert/Hint").GetComponent<Text>()!.text);
        // Nothing of the factory can be pressed while the advertisement is up.
        Assert.True(OverlayTakes(game, Centre(game)));

        if (closeEarly) game.host.Click("Advert/CloseButton");
        else game.host.RunFor(game.kit.rewardedDuration);
        game.host.RunFor(0.5);
        game.kit.lastRewardDelivery?.Wait(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);

        Assert.Null(game.kit.showing);
        Assert.Equal((closeEarly ? 0 : 1, 1), (rewards, hidden));
        Assert.False(overlay.IsShowingAnything);
        Assert.False(game.host.Find("AdOverlay").transform.GetChild(0).gameObject.ActiveSelf);
        Assert.False(OverlayTakes(game, Centre(game)));
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_left_and_an_interstitial_says_the_game_comes_back()
    {
        using var game = new TestGame().StartToMain();
        game.kit.interstitialInterval = 0f;
        game.kit.busy = null; // the first tutorial runs
        game.kit.ShowInterstitial(new AdShowRequest("Break", 3), 3);
        game.host.RunFor(0.5);
        Assert.Equal(AdOverlay.InterstitialHint, game.host.Find("Advert/Hint").GetComponent<Text>()!.text);
        // 3 s long, 0.5 s in: 2.5 s left reads "3".
        Assert.Equal("3", game.host.Find("Countdown/Seconds").GetComponent<Text>()!.text);
        game.host.RunFor(1.0);
        Assert.Equal("2", game.host.Find("Countdown/Seconds").GetComponent<Text>()!.text);
        game.host.Click("Advert/PlayButton");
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

        game.host.Load(SceneIndex.Loading);
        game.host.Frame();
        Assert.Same(overlay, AdOverlay.instance);
        Assert.Single(GameObject.FindObjectsOfType<AdOverlay>(true));
    }
}
