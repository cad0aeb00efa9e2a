/*
 * Checks which analytics records each game action produces, how they are written to disk as JSON
 * lines, and how remote variables are resolved on the desktop. The report cases come from an
 * iterator that also fills a static dictionary of actions, so a test row carries only a label and
 * the expected text. The theory looks the action up by that label, runs it in a started game and
 * compares the recorded events. The disk and variable tests each work in their own temporary
 * directory, deleted in a finally block.
 */
using System.Text.Json;

namespace Plentifax.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Joins pairs in enumeration order, so expected strings also pin parameter order, as in
    /// "content_name=HairPin;content_number=-1". An empty dictionary gives an empty string.
    /// </summary>
    static string P(IReadOnlyDictionary<string, string> p) => string.Join(";", p.Select(kv => $"{kv.Key}={kv.Value}"));

    /// <summary>
    /// Holds the delegates outside the theory rows, because xUnit can serialize strings and bools
    /// to list cases individually, but not delegates. Labels must be unique, since a repeated one
    /// would replace the earlier action.
    /// </summary>
    static readonly Dictionary<string, Action<AnalyticsController>> reports = new();

    /// <summary>
    /// Throws KeyNotFoundException unless Reports() has already been enumerated as far as this
    /// label.
    /// </summary>
    internal static Action<AnalyticsController> Report(string label) => reports[label];

    /// <summary>
    /// Lazy iterator: calling it registers nothing, and each action enters the dictionary only when
    /// its row is pulled.
    /// </summary>
    public static IEnumerable<object[]> Reports()
    {
        object[] Case(string label, Action<AnalyticsController> report, string pa, string kitKind, string kitName, string kitParameters, bool acquisition = false)
        {
            // The indexer overwrites where Add would throw, so the rows can be enumerated more
            // than once.
            reports[label] = report;
            return new object[] { label, pa, kitKind, kitName, kitParameters, acquisition };
        }

        yield return Case("tutorial", a => a.LogTutorialStepCompleted("Upgrade"), "design TutorialCompleted_Upgrade", "tutorialComplete", "tutorial_complete", "step=Upgrade", true);
        // Only a name is passed, and the expected content_number is then -1.
        yield return Case("content", a => a.LogContentUnlocked("HairPin"), "design HairPin", "contentUnlocked", "content_unlocked", "content_name=HairPin;content_number=-1");
        yield return Case("upgrade", a => a.LogUpgradePurchase("Nail_ProductionSpeed", 3), "design Upgrade_Nail_ProductionSpeed_3", "upgradePurchase", "upgrade_purchase", "upgrade_name=Nail_ProductionSpeed;level=3;currency_transactions=[]");
        // The score goes to the kit parameters but not to the product analytics text, which reads
        // as kind, name, then parameters.
        yield return Case("sold", a => a.LogProductSold(1, 1234567), "progression 1 status=Complete", "levelComplete", "level_complete", "level=1;score=1234567", true);
        yield return Case("accepted", a => a.LogOfferAccepted(), "design OfferAccepted", "event", "OfferAccepted", "");
        yield return Case("declined", a => a.LogOfferDeclined(), "design OfferDeclined", "event", "OfferDeclined", "");
        yield return Case("premium", a => a.LogPremiumOfferAccepted(), "design PremiumOfferAccepted", "event", "PremiumOfferAccepted", "");
        yield return Case("offline", a => a.LogOfflineEarningsDoubleClicked(), "design OfflineEarningsDoubleClicked", "event", "OfflineEarningsDoubleClicked", "");
        yield return Case("free", a => a.LogUpgradeFreeClicked(), "design UpgradeFreeClicked", "event", "UpgradeFreeClicked", "");
        yield return Case("unlockFree", a => a.LogUnlockMachineFreeClicked(), "design UnlockMachineFreeClicked", "event", "UnlockMachineFreeClicked", "");
        yield return Case("premiumWorker", a => a.LogHirePremiumWorkerClicked(), "design GetPremiumWorkerClicked", "event", "GetPremiumWorkerClicked", "");
        yield return Case("refresh", a => a.LogRefreshApplicationsClicked(), "design RefreshApplicationsClicked", "event", "RefreshApplicationsClicked", "");
        yield return Case("gift", a => a.LogGiftBoxClicked(), "design GiftBoxClicked", "event", "GiftBoxClicked", "");
        yield return Case("combo", a => a.LogComboMachinesClicked(), "design ComboAllMachinesClicked", "event", "ComboAllMachinesClicked", "");
        yield return Case("hired", a => a.LogWorkerHired(ProductType.PaperClip), "design WorkerHired", "event", "WorkerHired", "Machine=PaperClip");
        yield return Case("fired", a => a.LogWorkerFired(ProductType.Star), "design WorkerFired", "event", "WorkerFired", "Machine=Star");
        // Product analytics carries the machine in the event name, while the kit keeps a fixed
        // name and puts it in a parameter. The key is MachineType here but Machine for hiring and
        // firing.
        yield return Case("machineCombo", a => a.LogMachineCombo(ProductType.Hanger), "design MachineCombo_Hanger", "event", "MachineCombo", "MachineType=Hanger");
        yield return Case("button", a => a.LogButtonClick("SoundOff"), "design button_click_SoundOff", "event", "button_click", "button_name=SoundOff");
        yield return Case("interstitial", a => a.LogInterstitialShowAttempt(), "design interstitial_show_attempt", "event", "interstitial_show_attempt", "");
        yield return Case("navigation", a => a.LogMachineNavigationClicked("Left"), "design MachineNavigation_Left", "event", "MachineNavigation", "direction=Left");
        yield return Case("lastMachine", a => a.LogTriedToUnlockLastMachine(), "design TriedToUnlockLastMachine", "event", "TriedToUnlockLastMachine", "");
        yield return Case("ab", a => a.LogAbGroup("economyType", "2"), "design AB_economyType_2", "event", "ab_group", "economyType=2");
    }

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_reaches_the_four_services_in_order(string report,
        string productAnalytics, string kitKind, string kitName, string kitParameters, bool acquisition)
    {
        using var game = new TestGame().StartToMain();
        // Starting the game logs events of its own, such as the ab_group ones, which would
        // otherwise precede the record under test.
        game.analytics.Clear();

        // Rows may have been discovered in another process, leaving this dictionary empty. ToArray
        // drives the iterator to its end so that every label is registered.
        if (reports.Count == 0) _ = Reports().ToArray();
        reports[report](AnalyticsController.instance);

        var r = game.analytics.Records;
        var expected = new List<string>
        {
            $"{AnalyticsServiceNames.ProductAnalytics} {productAnalytics}",
            $"{AnalyticsServiceNames.PublisherKit} {kitKind} {kitName} {kitParameters}",
            $"{AnalyticsServiceNames.AppEvents} appEvent {kitName} {kitParameters}",
        };
        // The trailing space is deliberate: the attribution event carries no parameters, and the
        // format used below for this service still puts a space before the empty parameter text.
        if (acquisition) expected.Add($"{AnalyticsServiceNames.Attribution} event {kitName} ");
        // Compares whole sequences, so a missing, extra or reordered record fails. Product
        // analytics gets its separating space only when parameters exist, matching the case
        // strings.
        Assert.Equal(expected, r.Select(x => x.service == AnalyticsServiceNames.ProductAnalytics
            ? $"{x.service} {x.kind} {x.name}{(x.parameters.Count > 0 ? " " + P(x.parameters) : "")}"
            : $"{x.service} {x.kind} {x.name} {P(x.parameters)}"));
    }

    [Fact]
    public void The_desktop_log_writes_one_json_line_per_event()
    {
        // The unique subdirectory is not created here, so the test passes only if the sink creates
        // it.
        var path = Path.Combine(Path.GetTempPath(), "plentifax-analytics-" + Guid.NewGuid().ToString("N"), JsonLinesAnalyticsSink.FileName);
        try
        {
            var sink = new JsonLinesAnalyticsSink(path);
            var at = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
            // The quotes inside the value must be escaped in the file and come back unchanged
            // after parsing.
            sink.Write(new AnalyticsRecord(at, "publisher-kit", "event", "WorkerHired", new Dictionary<string, string> { ["Machine"] = "Nail \"B\"" }));
            sink.Write(new AnalyticsRecord(at, "product-analytics", "design", "OfferAccepted", new Dictionary<string, string>()));

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            var root = first.RootElement;
            Assert.Equal(new[] { "time", "service", "kind", "name", "parameters" }, root.EnumerateObject().Select(p => p.Name));
            // Round-trip format: seven fractional digits, and Z because the time is UTC.
            Assert.Equal("2024-05-06T07:08:09.0000000Z", root.GetProperty("time").GetString());
            Assert.Equal("WorkerHired", root.GetProperty("name").GetString());
            Assert.Equal("Nail \"B\"", root.GetProperty("parameters").GetProperty("Machine").GetString());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("design", second.RootElement.GetProperty("kind").GetString());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void Without_a_sink_the_game_writes_its_events_into_the_data_directory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plentifax-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The null sink selects the fallback that writes under dataDirectory. The game is
            // disposed at the end of this statement, before the file is read.
            using (var game = new TestGame(configure: o => { o.analyticsSink = null; o.dataDirectory = dir; }).StartToMain())
                AnalyticsController.instance.LogOfferAccepted();
            var lines = File.ReadAllLines(Path.Combine(dir, JsonLinesAnalyticsSink.FileName))
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Select(e => $"{e.GetProperty("service").GetString()} {e.GetProperty("name").GetString()}").ToArray();
            Assert.Equal(3, lines.Count(n => n == "publisher-kit ab_group"));
            // Start-up events come first in the file, so only the last three lines belong to the
            // accepted offer. There is no attribution line, as this is not an acquisition event.
            Assert.Equal(new[] { "product-analytics OfferAccepted", "publisher-kit OfferAccepted", "app-events OfferAccepted" }, lines[^3..]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

public class RemoteVariablesTests
{
    [Fact]
    public void Command_line_beats_environment_beats_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plentifax-rv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The keys overlap by layer: economyType is only in the file, machineOrderType also in
            // the environment, and offerAmountType in all three. They resolve to 1, 0 and 7.
            File.WriteAllText(Path.Combine(dir, DesktopRemoteVariables.FileName),
                """{ "economyType": "1", "machineOrderType": 1, "offerAmountType": "1", "broken": [1] }""");
            var env = new Dictionary<string, string> { ["PLENTIFAX_AB_MACHINEORDERTYPE"] = "0", ["PLENTIFAX_AB_OFFERAMOUNTTYPE"] = "0" };
            // The environment is passed in as a lookup, so the real process variables stay
            // untouched. An unset name returns null.
            var rv = new DesktopRemoteVariables(new Dictionary<string, string> { ["offerAmountType"] = "7" }, dir,
                name => env.GetValueOrDefault(name));

            Assert.Equal("1", rv.GetString("economyType", ""));
            Assert.Equal("0", rv.GetString("machineOrderType", ""));
            Assert.Equal("7", rv.GetString("offerAmountType", ""));
            // An array is not usable as a string value, and the lookup still returns without
            // throwing.
            Assert.Equal("", rv.GetString("broken", ""));
            Assert.Equal("x", rv.GetString("unknown", "x"));
            Assert.Equal("PLENTIFAX_AB_ECONOMYTYPE", DesktopRemoteVariables.EnvironmentName("economyType"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_broken_file_is_ignored_with_a_warning_and_the_game_starts_with_the_default_groups()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plentifax-rv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The unquoted key and missing closing brace make this invalid JSON. The 2 must not
            // leak through: economyType is expected to be 0 below.
            File.WriteAllText(Path.Combine(dir, DesktopRemoteVariables.FileName), "{ economyType: 2");
            using var game = new TestGame(configure: o => o.dataDirectory = dir).StartToMain();
            Assert.Contains(game.Warnings, w => w.Contains(DesktopRemoteVariables.FileName) && w.Contains("ignored"));
            Assert.Equal(SceneIndex.Main, game.ActiveScene.buildIndex);
            Assert.Equal(0, ABTestManager.instance.abConfig.economyType);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Covers trimming around both key and value, an empty value being accepted, and an empty key
    /// or a missing equals sign being rejected.
    /// </summary>
    [Theory]
    [InlineData("economyType=2", true, "economyType", "2")]
    [InlineData(" machineOrderType = 1 ", true, "machineOrderType", "1")]
    [InlineData("offerAmountType=", true, "offerAmountType", "")]
    [InlineData("=2", false, "", "2")]
    [InlineData("economyType", false, "economyType", "")]
    public void An_ab_argument_is_a_key_and_a_value(string text, bool ok, string key, string value)
    {
        Assert.Equal(ok, DesktopRemoteVariables.TryParseAssignment(text, out var k, out var v));
        // The out values are checked on failure too: "=2" still yields the value 2, and text
        // without an equals sign comes back as the key.
        Assert.Equal((key, value), (k, v));
    }
}
