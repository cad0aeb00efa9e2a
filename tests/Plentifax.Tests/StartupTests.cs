/*
 * Runs the game from the loading screen into the factory and checks how the A/B variables steer
 * it: which scene loads, which upgrade tables and offer system apply, and what analytics hears. Ab
 * builds the remote variables and TestGame serves them through a simulated kit, whose delay
 * decides whether they arrive before the loading bar is full, after it, or not at all. Some tests
 * use StartToMain to go straight to the factory, while the timing tests step the host themselves
 * to catch the states in between. The managers are read through static instances, so those reads
 * make sense only once a scene has created them.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class StartupTests
{
    /// <summary>
    /// An empty argument leaves its key out altogether, which lets a test tell a variable that was
    /// not sent from one sent as "0".
    /// </summary>
    static Dictionary<string, string> Ab(string economy, string order, string offer)
    {
        var d = new Dictionary<string, string>();
        if (economy != "") d["economyType"] = economy;
        if (order != "") d["machineOrderType"] = order;
        if (offer != "") d["offerAmountType"] = offer;
        return d;
    }

    /// <summary>
    /// The offer system splits on zero: a missing or "0" value gives RandomBasedOnOwnedAmount,
    /// while 1, 7 and -3 all give StatisticallyRandom. In the row "5", "1", "7" the order still
    /// picks scene 2, yet the tables stay Default_0, because the unknown economy stops the choice
    /// of tables as a whole, including its order half.
    /// </summary>
    [Theory]
    [InlineData("", "", "", 1, "Default_0", OfferSystem.RandomBasedOnOwnedAmount)]
    [InlineData("0", "0", "0", 1, "Default_0", OfferSystem.RandomBasedOnOwnedAmount)]
    [InlineData("1", "0", "1", 1, "Faster_0", OfferSystem.StatisticallyRandom)]
    [InlineData("2", "1", "1", 2, "Slower_1", OfferSystem.StatisticallyRandom)]
    [InlineData("0", "1", "", 2, "Default_1", OfferSystem.RandomBasedOnOwnedAmount)]
    // The scene follows "order is 1", the tables "order is not 0".
    [InlineData("1", "2", "0", 1, "Faster_1", OfferSystem.RandomBasedOnOwnedAmount)]
    // An unknown economy keeps the tables the scene started with.
    [InlineData("5", "1", "7", 2, "Default_0", OfferSystem.StatisticallyRandom)]
    [InlineData("-1", "-1", "-3", 1, "Default_0", OfferSystem.StatisticallyRandom)]
    public void Groups_choose_scene_tables_and_offer_system(string economy, string order, string offer,
        int scene, string tables, OfferSystem offerSystem)
    {
        using var game = new TestGame(Ab(economy, order, offer)).StartToMain();

        // Exactly two loads: the loading scene, then one factory scene, with no detour through the
        // other factory.
        Assert.Equal(new[] { 0, scene }, game.loadedScenes);
        var u = UpgradeManager.instance;
        // The leading space makes the whole last word of the name match, as in "PaperClip
        // Default_0".
        foreach (var config in new[] { u.paperClipMachineUpgradeData, u.hangerMachineUpgradeData, u.hairPinUpgradeData, u.nailUpgradeData, u.starUpgradeData })
            Assert.EndsWith(" " + tables, config.name);
        Assert.Equal(offerSystem, ABTestManager.instance.offerSystem);

        // A variable that was not sent is reported as group "0"; unknown values such as "5" or
        // "-1" are reported as they came, even where they change no table.
        string G(string v) => v == "" ? "0" : v;
        var design = game.analytics.Of(AnalyticsServiceNames.ProductAnalytics).Select(r => r.name).Where(n => n.StartsWith("AB_")).ToArray();
        Assert.Equal(new[] { $"AB_economyType_{G(economy)}", $"AB_machineOrderType_{G(order)}", $"AB_offerAmountType_{G(offer)}" }, design);
        // The second service gets the same groups in another shape: one "ab_group" record per
        // variable. Single throws if a record carries more or fewer than one parameter.
        var kit = game.analytics.Of(AnalyticsServiceNames.PublisherKit).Where(r => r.name == "ab_group").Select(r => r.parameters.Single()).ToArray();
        Assert.Equal(new[]
        {
            new KeyValuePair<string, string>("economyType", G(economy)),
            new KeyValuePair<string, string>("machineOrderType", G(order)),
            new KeyValuePair<string, string>("offerAmountType", G(offer)),
        }, kit);
    }

    [Fact]
    public void Fresh_start_reports_the_groups_before_the_tables_are_chosen()
    {
        var selectedAtReport = new List<string>();
        using var game = new TestGame(Ab("2", "1", "0"));
        // Hooked up before the game starts, so it runs during each write and records the table
        // selected at that very moment; reading the name after startup would only show the final
        // choice.
        game.analytics.onWrite = r =>
        {
            if (r.name.StartsWith("AB_")) selectedAtReport.Add(ABTestManager.instance.paperClipConfig.name);
        };
        game.StartToMain();

        Assert.Equal(SceneIndex.MainOrder1, game.ActiveScene.buildIndex);
        // All three reports went out while the tables were still the scene's own.
        Assert.Equal(new[] { "PaperClip Default_0", "PaperClip Default_0", "PaperClip Default_0" }, selectedAtReport);
        Assert.Equal("PaperClip Slower_1", UpgradeManager.instance.paperClipMachineUpgradeData.name);
        // Machine order 1 also changes the factory itself: its first machine makes hangers.
        Assert.Equal(ProductType.Hanger, GameController.instance.machines[0].product);
    }

    /// <summary>
    /// The three values fail in different ways: no number at all, a fraction, and a whole number
    /// too large for an int.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_value_that_is_not_a_whole_number_keeps_the_default_group_with_a_warning(string bad)
    {
        using var game = new TestGame(Ab(bad, "1", "")).StartToMain();

        Assert.Equal(0, ABTestManager.instance.abConfig.economyType);
        // One bad value does not spoil the others: order "1" still picks its scene and the _1
        // tables. The single warning also shows that the offer variable, which was not sent,
        // raises none.
        Assert.Equal(SceneIndex.MainOrder1, game.ActiveScene.buildIndex);
        Assert.EndsWith("Default_1", UpgradeManager.instance.paperClipMachineUpgradeData.name);
        var warning = Assert.Single(game.Warnings);
        Assert.Contains("\"economyType\"", warning);
        Assert.Contains($"\"{bad}\"", warning);
    }

    [Fact]
    public void Remote_variables_before_the_bar_is_full_load_the_scene_when_the_bar_completes()
    {
        using var game = new TestGame(Ab("1", "", ""), kitDelay: 0.2f);
        game.host.Load(SceneIndex.Loading);
        var loading = game.Loading;
        var fills = new List<float>();
        // The condition doubles as a probe: it samples the bar each time it is checked, and the
        // second run below adds to the same list, so fills covers the whole rise.
        game.host.RunUntil(() =>
        {
            fills.Add(loading.fakeLoadingFillAmount);
            return loading.isRemoteConfigReceived;
        });
        Assert.InRange(game.host.Now, 0.2, 0.25);
        // The variables are in, but the bar is not full, so the screen must go on filling instead
        // of cutting to the factory.
        Assert.Equal(LoadingState.Filling, loading.state);

        game.host.RunUntil(() =>
        {
            // The loading screen is destroyed with its scene, so from then on the bar counts as
            // full.
            fills.Add(loading.IsDestroyed ? 1f : loading.fakeLoadingFillAmount);
            return game.ActiveScene.buildIndex != 0;
        });
        // The bar takes one second, and the scene change may take up to two steps more.
        Assert.InRange(game.host.Now, 1.0, 1.0 + 2 * game.host.step);
        Assert.Equal(new[] { 0, 1 }, game.loadedScenes);
        // The bar rises steadily on an eased curve: ahead of the clock half way.
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(0f, fills[0]);
        Assert.Equal(1f, fills[^1]);
        // A linear bar would stand near 0.5 here, so a value above 0.75 can only come from easing.
        Assert.True(fills[31] > 0.75f);
    }

    [Fact]
    public void Remote_variables_after_the_bar_load_the_scene_right_after_the_handler()
    {
        // With a delay of -1 the kit does not report by itself; the test completes it by hand
        // below.
        using var game = new TestGame(Ab("0", "1", ""), kitDelay: -1f);
        game.host.Load(SceneIndex.Loading);
        // Long after the bar has filled at one second, but before the loading screen gives up
        // waiting, which the next test places between 5.9 and 6.1 seconds.
        game.host.RunFor(4.99);
        var loading = game.Loading;
        Assert.Equal(LoadingState.WaitingForRemoteConfig, loading.state);
        Assert.Equal(1f, loading.fakeLoadingFillAmount);
        Assert.Equal(SceneIndex.Loading, game.ActiveScene.buildIndex);

        game.kit.CompleteInitialization();
        // The state changes inside the handler call itself, while the scene arrives only with the
        // next frame.
        Assert.Equal(LoadingState.LoadingMainScene, loading.state);
        game.host.Frame();
        Assert.Equal(new[] { 0, 2 }, game.loadedScenes);
        // Another second shows that the main scene is not loaded twice.
        game.host.RunFor(1);
        Assert.Equal(new[] { 0, 2 }, game.loadedScenes);
    }

    [Fact]
    public void A_kit_that_never_reports_lets_the_game_start_with_the_default_groups()
    {
        using var game = new TestGame(Ab("2", "1", "1"), kitDelay: -1f);
        game.host.Load(SceneIndex.Loading);
        game.host.RunFor(5.9);
        Assert.Equal(SceneIndex.Loading, game.ActiveScene.buildIndex);

        // Together with the check at 5.9 seconds this pins the timeout to the 0.2 seconds in
        // between.
        game.host.RunFor(0.2);
        Assert.Equal(new[] { 0, 1 }, game.loadedScenes);
        Assert.Contains(game.Warnings, w => w.Contains("did not report") && w.Contains("default A/B groups"));
        // The variables asked for 2, 1 and 1, but they never arrived, so the default groups are
        // reported.
        Assert.Equal(new[] { "AB_economyType_0", "AB_machineOrderType_0", "AB_offerAmountType_0" },
            game.analytics.Of(AnalyticsServiceNames.ProductAnalytics).Select(r => r.name).Where(n => n.StartsWith("AB_")));

        // A late report changes nothing.
        game.kit.CompleteInitialization();
        game.host.RunFor(1);
        Assert.Equal(new[] { 0, 1 }, game.loadedScenes);
        // Still three reports, not six: the late completion does not send the groups again.
        Assert.Equal(3, game.analytics.Of(AnalyticsServiceNames.ProductAnalytics).Count(r => r.name.StartsWith("AB_")));
        Assert.Equal(0, ABTestManager.instance.abConfig.economyType);
    }

    [Fact]
    public void Surviving_managers_keep_one_instance_and_later_copies_remove_themselves()
    {
        using var game = new TestGame();
        game.host.Load(SceneIndex.Loading);
        // Taken in the loading scene, so the later checks can tell a survivor from a new copy that
        // took its place.
        var first = new Component[]
        {
            ApplicationController.instance, ABTestManager.instance, AnalyticsController.instance,
            VibrationController.instance, KavroMainThreadDispatcher.instance,
        };
        game.host.RunUntil(() => game.ActiveScene.buildIndex == SceneIndex.Main);
        game.host.Frame();

        // Counting alone would also pass if a newcomer had replaced the first manager, so the
        // instances are compared with the captured ones as well.
        void AssertSingle()
        {
            Assert.Equal(1, game.Count<ApplicationController>());
            Assert.Equal(1, game.Count<ABTestManager>());
            Assert.Equal(1, game.Count<AnalyticsController>());
            Assert.Equal(1, game.Count<VibrationController>());
            Assert.Equal(1, game.Count<KavroMainThreadDispatcher>());
            Assert.Same(first[0], ApplicationController.instance);
            Assert.Same(first[1], ABTestManager.instance);
            Assert.Same(first[2], AnalyticsController.instance);
            Assert.Same(first[3], VibrationController.instance);
            Assert.Same(first[4], KavroMainThreadDispatcher.instance);
            Assert.All(first, c => Assert.False(c.IsDestroyed));
        }
        AssertSingle();
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, ApplicationController.instance.currentLevel);

        // Back to the loading screen: the kit is long ready, so the factory comes back at once.
        ApplicationController.instance.LoadMainMenu();
        game.host.Frame();
        Assert.Equal(SceneIndex.Loading, game.ActiveScene.buildIndex);
        AssertSingle();
        game.host.RunUntil(() => game.ActiveScene.buildIndex == SceneIndex.Main, 120);
        game.host.Frame();
        // By now the loading scene has been entered twice and the factory twice, and the managers
        // must still be the first ones.
        AssertSingle();
    }
}
