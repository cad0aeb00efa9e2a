/*
 * Checks how KavroAdManager asks the simulated ad kit for adverts and how the answers come back to
 * the game. An interstitial passes two gates: the manager's start delay, before which the kit is
 * not asked, and the kit's own conditions, which can refuse a request it has already recorded. A
 * reward starts on a thread of the kit's and reaches the current handler through
 * KavroMainThreadDispatcher at the end of a frame, so the tests wait for the delivery and then run
 * frames. Sound, the notice and the logged lines are checked along the way.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class AdPlacementTests
{
    /// <summary>
    /// The interstitials asked for, in order, including those the kit refused;
    /// shownInterstitialCount tells how many really played.
    /// </summary>
    static IEnumerable<(AdKind kind, string placement, int level)> Interstitials(TestGame game) =>
        game.kit.showRequests.Where(r => r.kind == AdKind.Interstitial);

    /// <summary>
    /// Waiting for the delivery only makes sure that the kit's thread is done. The handler may
    /// still be queued, so callers run at least one frame before they look at what it was told.
    /// </summary>
    static void WatchToEnd(TestGame game)
    {
        game.host.RunUntil(() => game.kit.showing == null, 600);
        game.kit.lastRewardDelivery?.Wait(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Interstitials_are_refused_for_the_first_45_seconds_and_requested_after()
    {
        // Past the first tutorial, so no machine is in view: a product finished in view is a break point of its own.
        var store = ProductionKit.PastFirstTutorial();
        // Put into the store before the game starts, so that the game loads it. With 2 sold offers
        // the kit would hold the interstitial back, as the "too few sales" case below shows.
        store.SetInt("soldOfferCount", 3);
        using var game = new TestGame(store: store).StartToMain();
        game.kit.interstitialInterval = 30f; // shorter than the start delay: that delay is what this is about
        double created = game.host.Now;
        var ads = KavroAdManager.instance;

        game.host.RunFor(30);
        ads.TryShowInterstitial();
        Assert.False(ads.canShowInterstitial);
        // Nothing is recorded, so the manager turned the call down itself without asking the kit.
        Assert.Empty(Interstitials(game));

        // Only the rest of the 46 seconds: with 30 already gone, about 16 more.
        game.host.RunFor(46 - (game.host.Now - created));
        Assert.True(ads.canShowInterstitial);
        ads.TryShowInterstitial();
        // The kit records level -1 for the placement, while the request object carries the number
        // of sold offers, 3.
        Assert.Equal(new[] { (AdKind.Interstitial, "Interstitial", -1) }, Interstitials(game));
        Assert.Equal(3, ads.interstitialRequest.level);
        Assert.Equal(AdKind.Interstitial, game.kit.showing!.kind);
        Assert.Equal(0f, GlobalAudio.volume);

        game.kit.Click();
        game.host.RunUntil(() => game.kit.showing == null, 600);
        Assert.Equal(1f, GlobalAudio.volume);
        var info = game.log.lines.Where(l => l.level == LogLevel.Info).Select(l => l.message).ToArray();
        // The whole list of info lines is compared, so any other message logged at that level
        // since the start would fail this.
        Assert.Equal(new[]
        {
            "Clicked Interstitial Ad :: Ad Unit ID = sim-interstitial",
            "Closed Interstitial Ad :: Ad Unit ID = sim-interstitial",
        }, info);

        // The kit keeps its own pacing: a second break point right away shows nothing.
        ads.TryShowInterstitial();
        // The second call did reach the kit and was recorded, but only the first one played.
        Assert.Equal(2, Interstitials(game).Count());
        Assert.Equal(1, game.kit.shownInterstitialCount);
    }

    // The kit's own pacing holds an interstitial back without a word; only one that was due and
    // failed to play is logged, since an unattended run stops with an error on any error line.
    [Theory]
    [InlineData("another advert", null)]
    [InlineData("pointer held", null)]
    [InlineData("tutorial running", null)]
    [InlineData("too soon", null)]
    [InlineData("too few sales", null)]
    [InlineData("fails to play", "Failed To Display Interstitial Ad :: Error = 3 :: Ad Unit ID = sim-interstitial")]
    public void Only_an_interstitial_that_fails_to_play_is_logged_as_an_error(string situation, string? logged)
    {
        var store = ProductionKit.PastFirstTutorial();
        store.SetInt("soldOfferCount", 3);
        using var game = new TestGame(store: store).StartToMain();
        game.kit.interstitialInterval = 30f;
        var ads = KavroAdManager.instance;
        // Past the manager's start delay and the 30 second interval, so that whatever stops the
        // interstitial now is the situation set up below.
        game.host.RunFor(46);
        switch (situation)
        {
            case "another advert":
                ads.SetRewardHandler(_ => { });
                ads.ShowRewardedAd("UpgradeStorage");
                break;
            case "pointer held": game.host.PointerDown(new Vector2(3f, 3f)); break;
            case "tutorial running": game.kit.busy = () => true; break;
            case "too soon": game.kit.interstitialInterval = 600f; break;
            case "too few sales": ApplicationController.instance.soldOfferCount = 2; break;
            case "fails to play": game.kit.failPlayback = true; break;
        }
        GameController.instance.OnInterstitialBreakPoint();
        game.host.Frame();

        Assert.Equal(0, game.kit.shownInterstitialCount);
        // One request in every situation, even with too few sales: these conditions are judged by
        // the kit after it has been asked.
        Assert.Single(Interstitials(game));
        Assert.Equal(logged == null ? [] : new[] { logged }, game.log.lines.Where(l => l.level == LogLevel.Error).Select(l => l.message));
    }

    [Fact]
    public void A_long_session_of_requests_keeps_the_latest_ones_in_order_and_counts_them_all()
    {
        using var game = new TestGame().StartToMain();
        var kit = game.kit;
        int before = kit.showRequestCount, asked = 3 * SimulatedAdKit.KeptShowRequests + 7;
        // The index is used as the level too, which lets the kept entries be checked for order and
        // gaps.
        for (int i = 0; i < asked; i++) kit.ShowInterstitial(new AdShowRequest("P" + i, i), i);
        Assert.Equal(before + asked, kit.showRequestCount);
        Assert.InRange(kit.showRequests.Count, SimulatedAdKit.KeptShowRequests, 2 * SimulatedAdKit.KeptShowRequests);
        var levels = kit.showRequests.Select(r => r.level).ToList();
        // The kept levels must run without a gap up to asked - 1. At most two of the three times
        // KeptShowRequests are kept, so the list can no longer reach back to the first requests.
        Assert.Equal(Enumerable.Range(asked - levels.Count, levels.Count), levels);
        Assert.Equal("P" + (asked - 1), kit.showRequests[^1].placement);
    }

    [Fact]
    public void Only_the_latest_handler_hears_of_the_reward()
    {
        using var game = new TestGame().StartToMain();
        var ads = KavroAdManager.instance;
        var told = new List<string>();
        ads.SetRewardHandler(r => told.Add($"first {r}"));
        ads.ShowRewardedAd("UpgradeSpeed");
        // Replaces the handler while the advert is already showing: who hears of the reward is
        // decided when it arrives, not when the advert was asked for.
        ads.SetRewardHandler(r => told.Add($"second {r}"));
        Assert.Equal(("UpgradeSpeed", 0), (game.kit.showing!.placement, game.kit.showing.level));

        WatchToEnd(game);
        game.host.RunFrames(2);
        Assert.Equal(new[] { "second True" }, told);
    }

    [Fact]
    public void A_reward_sent_from_another_thread_reaches_the_handler_on_the_main_thread_at_the_end_of_a_frame()
    {
        using var game = new TestGame().StartToMain();
        var ads = KavroAdManager.instance;
        int mainThread = Environment.CurrentManagedThreadId;
        int kitThread = 0;
        // Listens on the request itself, ahead of the hand-off, to learn which thread the kit
        // calls from.
        ads.rewardedRequest.RewardReceived += (_, _) => kitThread = Environment.CurrentManagedThreadId;
        int renderedFrame = -1;
        // Notes the number of the frame last drawn. If it equals the current frame when the
        // handler runs, the drawing of that frame was already done.
        game.host.render = e => renderedFrame = e.time.frameCount;
        var calls = new List<(int thread, bool mainThread, bool afterRender)>();
        ads.SetRewardHandler(_ => calls.Add((Environment.CurrentManagedThreadId, game.host.engine.IsMainThread, renderedFrame == Time.frameCount)));

        ads.ShowRewardedAd("GetGiftBox");
        WatchToEnd(game);
        // Zero would mean that the event never came, which the next check alone would let through.
        Assert.NotEqual(0, kitThread);
        Assert.NotEqual(mainThread, kitThread);

        // The hand-off is taken at the end of the frame it arrived in; one that came after the last
        // frame's end waits for this one. Either way it runs once, on the main thread, after the frame
        // was drawn — never on the kit's thread.
        game.host.Frame();
        Assert.Equal(new[] { (mainThread, true, true) }, calls);
        game.host.RunFrames(3);
        Assert.Single(calls);
    }

    [Fact]
    public void Closing_a_rewarded_advertisement_early_grants_nothing()
    {
        using var game = new TestGame().StartToMain();
        var ads = KavroAdManager.instance;
        int told = 0;
        ads.SetRewardHandler(_ => told++);
        ads.ShowRewardedAd("TripleOfflineEarnings");
        game.host.RunFor(2);
        // 2 seconds in with about 3 left: the advert is 5 seconds long.
        Assert.InRange(game.kit.showing!.secondsLeft, 2.9f, 3.1f);
        game.kit.Close();
        Assert.Null(game.kit.showing);
        // No delivery was even begun, so there is nothing to wait for. The 8 seconds that follow
        // are longer than the rest of the advert would have lasted, which rules out a late reward.
        Assert.Null(game.kit.lastRewardDelivery);
        game.host.RunFor(8);
        Assert.Equal(0, told);
        Assert.Equal(1f, GlobalAudio.volume);
    }

    [Fact]
    public void With_no_advertisement_ready_the_player_sees_the_notice_and_nothing_else()
    {
        using var game = new TestGame(readiness: AdReadiness.Never).StartToMain();
        var ads = KavroAdManager.instance;
        int told = 0;
        ads.SetRewardHandler(_ => told++);
        Assert.False(ads.IsRewardedReady());
        ads.ShowRewardedAd("HirePremiumWorker");
        game.host.RunFor(0.5);
        var notice = UIController.instance.adNotReadyGroup;
        Assert.True(notice.gameObject.ActiveSelf && notice.alpha > 0.9f);
        // Six seconds in all, longer than a rewarded advert plays, so a reward given in spite of
        // the notice would have arrived.
        game.host.RunFor(5.5);
        Assert.Empty(game.kit.showRequests);
        Assert.Equal(0, told);
    }

    [Fact]
    public void Normal_readiness_loads_after_start_and_reloads_after_each_advertisement()
    {
        using var game = new TestGame(readiness: AdReadiness.Normal);
        // Loads the first scene directly instead of going on to the main one, so that the time is
        // counted from the kit's start.
        game.host.Load(SceneIndex.Loading);
        game.host.RunFor(2.9);
        Assert.True(game.kit.IsInitialized);
        Assert.False(game.kit.IsRewardedReady());
        // Not ready at 2.9 seconds and ready at 3.1, which brackets the first load at about 3
        // seconds although the kit was initialised earlier.
        game.host.RunFor(0.2);
        Assert.True(game.kit.IsRewardedReady());
        KavroAdManager.instance.ShowRewardedAd("RefreshJobApplications");
        Assert.False(game.kit.IsRewardedReady()); // one at a time
        WatchToEnd(game);
        Assert.False(game.kit.IsRewardedReady());
        game.host.RunFor(game.kit.reloadSeconds + 0.1);
        Assert.True(game.kit.IsRewardedReady());
    }

    /// <summary>
    /// The second value is the volume expected once the advert or the pause is over: a player who
    /// turned the sound off must not get it back.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Sound_is_off_while_an_advertisement_shows_or_the_game_is_paused(bool soundEnabled, float afterwards)
    {
        using var game = new TestGame().StartToMain();
        ApplicationController.instance.soundEnabled = soundEnabled;
        var ads = KavroAdManager.instance;
        ads.SetRewardHandler(_ => { });
        ads.ShowRewardedAd("ComboAllMachines");
        Assert.Equal(0f, GlobalAudio.volume);
        game.kit.Close();
        Assert.Equal(afterwards, GlobalAudio.volume);

        game.host.engine.SetPaused(true);
        Assert.Equal(0f, GlobalAudio.volume);
        game.host.engine.SetPaused(false);
        Assert.Equal(afterwards, GlobalAudio.volume);
    }

    [Fact]
    public void Hand_offs_from_many_threads_all_run_once_on_the_main_thread()
    {
        using var game = new TestGame().StartToMain();
        var dispatcher = KavroMainThreadDispatcher.instance;
        int ran = 0, offMain = 0;
        // 8 threads with 250 actions each make 2000. The counters are plain ints, which is enough
        // only as long as the actions run on a single thread; run on several, they could lose
        // counts.
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
                dispatcher.Run(() =>
                {
                    ran++;
                    if (!game.host.engine.IsMainThread) offMain++;
                });
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // All threads have ended and no frame has run since they started, so the actions must
        // still be waiting.
        Assert.Equal(0, ran);

        game.host.RunFrames(2);
        Assert.Equal(2000, ran);
        Assert.Equal(0, offMain);

        // On the main thread the action waits for the end of the current frame.
        int now = 0;
        dispatcher.Run(() => now++);
        Assert.Equal(0, now);
        game.host.Frame();
        Assert.Equal(1, now);
    }
}
