/*
 * Pins down the exact text of the analytics file. Lines starts a game that writes to a real file
 * in a fresh directory, sends it the known reports and a set of awkward values, closes the game
 * and returns the file split at its line breaks. The test compares that with Written, line by line
 * and in order. One report can fan out to several services, each with a line of its own, so the
 * order of the calls in Lines and the order of the services within a call are both part of what is
 * checked.
 */
namespace Plentifax.Tests;

/// <summary>
/// A change to an event's name, its parameters or their order, the escaping, the time format or the
/// services it goes to shows up here as a differing line. When such a change is intended, Written
/// has to change along with it, and so it has to when a report is added to AnalyticsTests.Reports,
/// since Lines sends all of those.
/// </summary>
public class AnalyticsFileTests
{
    /// <summary>
    /// Every report the game makes, and the kit's calls with awkward values (extreme numbers, texts
    /// that need escaping, parameter sets from outside, sums), written to the analytics file by a
    /// started game: the file's text, line by line.
    /// </summary>
    static string[] Lines()
    {
        // Made before the try, so that the finally block knows which directory to remove.
        var dir = TestGame.NewDataDirectory();
        try
        {
            // With no sink given, the game writes its analytics to a file in the data directory.
            // Merely starting it already reports the three test groups, each to three services,
            // which are the first nine lines of Written. The using block ends before the file is
            // read, because the game has to be disposed of first for the file to be complete and
            // closed.
            using (var game = new TestGame(configure: o => { o.analyticsSink = null; o.dataDirectory = dir; }).StartToMain())
            {
                // Each case carries the name of a report as its first value, and Report turns that
                // name into a call on the controller. The cases run in the order AnalyticsTests
                // lists them, from the SoundOn button to the economy group 2, and their lines
                // follow the nine of the start.
                if (AnalyticsTests.Reports().ToArray() is { } cases)
                    foreach (var c in cases) AnalyticsTests.Report((string)c[0])(AnalyticsController.instance);
                // The calls on s go straight to one service and skip the controller, so they leave
                // fewer lines than the controller's reports, which go to several services at once.
                var s = GameServices.Current;
                // The extremes of int must come out in full as 2147483647 and -2147483648. A sale
                // writes four lines: a progression with status Complete, the publisher kit's
                // level_complete, its copy for the app events, and an attribution event without
                // parameters.
                AnalyticsController.instance.LogProductSold(int.MaxValue, int.MinValue);
                // Zero and a negative score are written as they are, neither left out nor raised
                // to a minimum.
                AnalyticsController.instance.LogProductSold(0, -1);
                // The controller passes no currency transactions, which is written as the text
                // "[]" and not left out. The design event joins name and level into
                // Upgrade_Star_ProductStorage_12, while the other two services keep them as
                // separate parameters.
                AnalyticsController.instance.LogUpgradePurchase("Star_ProductStorage", 12);
                AnalyticsController.instance.LogTutorialStepCompleted("Sell \"now\" é\n");
                // The publisher kit passes its events on to the app events, so this gives two
                // lines and none for the product analytics. The transactions become one string,
                // [coins:5,gems:-1], with a comma between the pairs, no spaces, and the negative
                // amount kept.
                s.publisherAnalytics.LogUpgradePurchase("x", -3, [new("coins", 5), new("gems", -1)]);
                // A single transaction shows the list without a separator: [coins:7].
                s.publisherAnalytics.LogUpgradePurchase("y", 0, [new("coins", 7)]);
                s.publisherAnalytics.LogContentUnlocked("<b>&'", 4);
                s.publisherAnalytics.LogEvent("custom", new Dictionary<string, string> { ["b"] = "2", ["a"] = "\u0001\t" });
                // An empty set of parameters is written as {}, the same as for events that have
                // none.
                s.publisherAnalytics.LogEvent("empty", new Dictionary<string, string>());
                // Goes to the product analytics alone, so one line. The sales above only ever give
                // the status Complete; this call and the next cover Fail and Start, the next one
                // with an empty name that must still give a line.
                s.productAnalytics.NewProgressionEvent(ProgressionStatus.Fail, "w");
                s.productAnalytics.NewProgressionEvent(ProgressionStatus.Start, "");
                // The sum travels as a parameter named _valueToSum, which has to be created here
                // since the caller passes no parameters. It is written as "0.1", a string with a
                // decimal point.
                s.appEvents.LogAppEvent("sum", 0.1, null);
                s.appEvents.LogAppEvent("sum2", 1e21, new Dictionary<string, string> { ["k"] = "v", ["_valueToSum"] = "old" });
                // Here the caller's dictionary lacks the key, so the sum is added after the
                // caller's own "k": first "k":"v", then "_valueToSum":"-2.5".
                s.appEvents.LogAppEvent("sum3", -2.5, new Dictionary<string, string> { ["k"] = "v" });
                // With neither a sum nor parameters there is no _valueToSum at all, just {}. A
                // missing sum is thus told apart from a sum of zero.
                s.appEvents.LogAppEvent("none", null, null);
                // The token given to the attribution service is written as the event's name, with
                // empty parameters.
                s.attribution.TrackEvent("token");
                // The clock stands still until it is moved by hand, which is why all lines so far
                // share the time 09:00:00.0000000. 1234.5678 ms are 1.2345678 s, exactly the seven
                // decimals the format has, so a time rounded to milliseconds would be noticed in
                // the last line.
                game.clock.Advance(TimeSpan.FromMilliseconds(1234.5678));
                // The one event after the clock has moved; its line must carry 09:00:01.2345678
                // and shows that the time is taken for each event, not once per file.
                s.productAnalytics.NewDesignEvent("later");
            }
            // Splits at the line feed alone and trims nothing, so a carriage return at the end of
            // a line would stay in the text and fail the comparison. The text after the last line
            // feed becomes one more entry, empty if the file ends properly.
            return File.ReadAllText(Path.Combine(dir, JsonLinesAnalyticsSink.FileName)).Split('\n');
        }
        finally
        {
            // Also runs when the game or the reading fails, so no directory is left behind. The
            // check avoids a second exception, from deleting a directory that is not there, which
            // would hide the first.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The file as the game wrote it when every parameter was a string made for the event.</summary>
    const string Written = """
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"AB_economyType_0","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"ab_group","parameters":{"economyType":"0"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"ab_group","parameters":{"economyType":"0"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"AB_machineOrderType_0","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"ab_group","parameters":{"machineOrderType":"0"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"ab_group","parameters":{"machineOrderType":"0"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"AB_offerAmountType_0","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"ab_group","parameters":{"offerAmountType":"0"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"ab_group","parameters":{"offerAmountType":"0"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"button_click_SoundOn","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"button_click","parameters":{"button_name":"SoundOn"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"button_click","parameters":{"button_name":"SoundOn"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"TutorialCompleted_Upgrade","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"tutorialComplete","name":"tutorial_complete","parameters":{"step":"Upgrade"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"tutorial_complete","parameters":{"step":"Upgrade"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"attribution","kind":"event","name":"tutorial_complete","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"HairPin","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"contentUnlocked","name":"content_unlocked","parameters":{"content_name":"HairPin","content_number":"-1"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"content_unlocked","parameters":{"content_name":"HairPin","content_number":"-1"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"Upgrade_Nail_ProductionSpeed_3","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"upgradePurchase","name":"upgrade_purchase","parameters":{"upgrade_name":"Nail_ProductionSpeed","level":"3","currency_transactions":"[]"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"upgrade_purchase","parameters":{"upgrade_name":"Nail_ProductionSpeed","level":"3","currency_transactions":"[]"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"progression","name":"1","parameters":{"status":"Complete"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"levelComplete","name":"level_complete","parameters":{"level":"1","score":"1234567"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"level_complete","parameters":{"level":"1","score":"1234567"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"attribution","kind":"event","name":"level_complete","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"OfferAccepted","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"OfferAccepted","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"OfferAccepted","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"OfferDeclined","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"OfferDeclined","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"OfferDeclined","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"PremiumOfferAccepted","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"PremiumOfferAccepted","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"PremiumOfferAccepted","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"OfflineEarningsDoubleClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"OfflineEarningsDoubleClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"OfflineEarningsDoubleClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"UpgradeFreeClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"UpgradeFreeClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"UpgradeFreeClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"UnlockMachineFreeClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"UnlockMachineFreeClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"UnlockMachineFreeClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"GetPremiumWorkerClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"GetPremiumWorkerClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"GetPremiumWorkerClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"RefreshApplicationsClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"RefreshApplicationsClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"RefreshApplicationsClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"GiftBoxClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"GiftBoxClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"GiftBoxClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"ComboAllMachinesClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"ComboAllMachinesClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"ComboAllMachinesClicked","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"WorkerHired","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"WorkerHired","parameters":{"Machine":"PaperClip"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"WorkerHired","parameters":{"Machine":"PaperClip"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"WorkerFired","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"WorkerFired","parameters":{"Machine":"Star"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"WorkerFired","parameters":{"Machine":"Star"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"MachineCombo_Hanger","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"MachineCombo","parameters":{"MachineType":"Hanger"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"MachineCombo","parameters":{"MachineType":"Hanger"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"button_click_SoundOff","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"button_click","parameters":{"button_name":"SoundOff"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"button_click","parameters":{"button_name":"SoundOff"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"interstitial_show_attempt","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"interstitial_show_attempt","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"interstitial_show_attempt","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"MachineNavigation_Left","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"MachineNavigation","parameters":{"direction":"Left"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"MachineNavigation","parameters":{"direction":"Left"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"TriedToUnlockLastMachine","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"TriedToUnlockLastMachine","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"TriedToUnlockLastMachine","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"AB_economyType_2","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"ab_group","parameters":{"economyType":"2"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"ab_group","parameters":{"economyType":"2"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"progression","name":"2147483647","parameters":{"status":"Complete"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"levelComplete","name":"level_complete","parameters":{"level":"2147483647","score":"-2147483648"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"level_complete","parameters":{"level":"2147483647","score":"-2147483648"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"attribution","kind":"event","name":"level_complete","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"progression","name":"0","parameters":{"status":"Complete"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"levelComplete","name":"level_complete","parameters":{"level":"0","score":"-1"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"level_complete","parameters":{"level":"0","score":"-1"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"attribution","kind":"event","name":"level_complete","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"Upgrade_Star_ProductStorage_12","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"upgradePurchase","name":"upgrade_purchase","parameters":{"upgrade_name":"Star_ProductStorage","level":"12","currency_transactions":"[]"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"upgrade_purchase","parameters":{"upgrade_name":"Star_ProductStorage","level":"12","currency_transactions":"[]"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"design","name":"TutorialCompleted_Sell \u0022now\u0022 \u00E9\n","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"tutorialComplete","name":"tutorial_complete","parameters":{"step":"Sell \u0022now\u0022 \u00E9\n"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"tutorial_complete","parameters":{"step":"Sell \u0022now\u0022 \u00E9\n"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"attribution","kind":"event","name":"tutorial_complete","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"upgradePurchase","name":"upgrade_purchase","parameters":{"upgrade_name":"x","level":"-3","currency_transactions":"[coins:5,gems:-1]"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"upgrade_purchase","parameters":{"upgrade_name":"x","level":"-3","currency_transactions":"[coins:5,gems:-1]"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"upgradePurchase","name":"upgrade_purchase","parameters":{"upgrade_name":"y","level":"0","currency_transactions":"[coins:7]"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"upgrade_purchase","parameters":{"upgrade_name":"y","level":"0","currency_transactions":"[coins:7]"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"contentUnlocked","name":"content_unlocked","parameters":{"content_name":"\u003Cb\u003E\u0026\u0027","content_number":"4"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"content_unlocked","parameters":{"content_name":"\u003Cb\u003E\u0026\u0027","content_number":"4"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"custom","parameters":{"b":"2","a":"\u0001\t"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"custom","parameters":{"b":"2","a":"\u0001\t"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"publisher-kit","kind":"event","name":"empty","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"empty","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"progression","name":"w","parameters":{"status":"Fail"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"product-analytics","kind":"progression","name":"","parameters":{"status":"Start"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"sum","parameters":{"_valueToSum":"0.1"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"sum2","parameters":{"k":"v","_valueToSum":"1E\u002B21"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"sum3","parameters":{"k":"v","_valueToSum":"-2.5"}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"app-events","kind":"appEvent","name":"none","parameters":{}}
{"time":"2024-03-01T09:00:00.0000000Z","service":"attribution","kind":"event","name":"token","parameters":{}}
{"time":"2024-03-01T09:00:01.2345678Z","service":"product-analytics","kind":"design","name":"later","parameters":{}}
""";

    /// <summary>
    /// Plays through Lines once and compares the complete result, so an event that is missing,
    /// extra or out of place fails just as a changed character does.
    /// </summary>
    [Fact]
    public void The_analytics_file_holds_the_same_bytes_for_every_event_the_game_reports()
    {
        var expected = Written.Split('\n');
        var lines = Lines();
        // The file ends with a line break: nothing follows the last line.
        Assert.Equal("", lines[^1]);
        // Leaves out the empty entry checked above, so that both sides hold events only. A single
        // extra event shifts all lines after it, so the first difference reported is the place to
        // look.
        Assert.Equal(expected, lines[..^1]);
    }
}
