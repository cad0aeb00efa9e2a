/*
 * Checks the game's reminders against a real D-Bus session bus. PrivateBus starts a dbus-daemon,
 * NotificationServer claims the notification service's name on it and records the calls, and
 * ReminderGame runs the headless game with its notifier pointed at the bus address. The bus comes
 * first because the others need its address, and the using declarations dispose in reverse, so the
 * daemon ends last. Game time is a clock moved by hand, while the notifier polls in real time, so
 * the tests wait or sleep before they assert.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Plentifax.Engine;
using Tmds.DBus.Protocol;

namespace Plentifax.Desktop.Tests;

/// <summary>A test that needs dbus-daemon to start a private session bus.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    /// <summary>
    /// Searched once, when the type is initialised. PrivateBus uses it as non-null, which holds
    /// because a test marked BusFact is skipped when it is null.
    /// </summary>
    public static readonly string? Daemon = FindDaemon();

    /// <summary>
    /// The compiler fills in the file and line where the attribute is applied, so the test is
    /// reported at its own place in the source.
    /// </summary>
    public BusFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Daemon == null) Skip = "dbus-daemon is not installed (apt-get install dbus), so no private session bus can be started";
    }

    static string? FindDaemon()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would leave the bare file name, which File.Exists would look for in
            // the current folder. It is also what an unset PATH splits into.
            if (dir.Length == 0) continue;
            var file = Path.Combine(dir, "dbus-daemon");
            if (File.Exists(file)) return file;
        }
        return null;
    }
}

/// <summary>A session bus of the test's own, in a folder of its own, gone when disposed.</summary>
sealed class PrivateBus : IDisposable
{
    /// <summary>
    /// The socket lies in here, and Unix socket paths are limited to roughly a hundred bytes. Under
    /// "/tmp/" the path takes 5 + 14 + 32 + 4 = 55, so a much longer prefix could stop the daemon
    /// from listening.
    /// </summary>
    public readonly string folder = Path.Combine(Path.GetTempPath(), "plentifax-bus-" + Guid.NewGuid().ToString("N"));
    public readonly string address;
    readonly Process daemon;

    public PrivateBus()
    {
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "bus.conf");
        // The policy lets a connection own any name and send to any other: NotificationServer
        // needs the first to claim the service name, the game the second to call it.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // With --nofork the daemon stays the process started here, so Kill in Dispose reaches it.
        // --print-address=1 sends the address to standard output, which is read next.
        var start = new ProcessStartInfo(BusFactAttribute.Daemon!, ["--config-file=" + config, "--nofork", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        daemon = Process.Start(start)!;
        // The address is printed once the socket is set up, so reading it also waits for the
        // daemon to be ready. After ten seconds without a line this throws.
        var line = daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        address = line?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address: " + daemon.StandardError.ReadToEnd());
    }

    public void Dispose()
    {
        // Kill does not wait for the end, so WaitForExit gives the process up to five seconds
        // before its folder is deleted.
        try { if (!daemon.HasExited) daemon.Kill(); daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        daemon.Dispose();
        // A folder that cannot be removed must not fail the test that used it.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>The desktop's notification service as far as the game uses it: Notify and CloseNotification, each call kept.</summary>
sealed class NotificationServer : IPathMethodHandler, IDisposable
{
    public sealed record Shown(uint id, string appName, string appIcon, string summary, string body, IReadOnlyDictionary<string, string> hints, int timeout);

    readonly DBusConnection connection;
    /// <summary>
    /// This list is also the lock for the closed ids and the id counter: calls arrive through the
    /// connection while the test's own thread reads.
    /// </summary>
    readonly List<Shown> shown = new();
    readonly List<uint> closed = new();
    /// <summary>
    /// Raised before use, so the first id is 1; zero is not a valid notification id.
    /// </summary>
    uint lastId;

    public string Path => DesktopNotifications.ObjectPath;
    public bool HandlesChildPaths => false;

    public NotificationServer(string address)
    {
        connection = new DBusConnection(address);
        connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        // The handler goes in before the name is requested, because a client may call as soon as
        // the name has an owner and would otherwise find no object.
        connection.AddMethodHandler(this);
        connection.RequestNameAsync(DesktopNotifications.ServiceName, RequestNameOptions.Default).Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Hands out a copy taken under the lock, so a test can index and enumerate it while further
    /// calls come in.
    /// </summary>
    public Shown[] Notified { get { lock (shown) return shown.ToArray(); } }
    public uint[] Closed { get { lock (shown) return closed.ToArray(); } }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // The interface of the notification service has the same name as the service itself, so
        // one constant serves for both.
        if (request.InterfaceAsString != DesktopNotifications.ServiceName)
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // The reader only moves forward, so the arguments must be read in the order they
                // were sent. The replaced id and the actions are read and dropped just to reach
                // what follows them.
                var r = request.GetBodyReader();
                string app = r.ReadString();
                r.ReadUInt32();
                string icon = r.ReadString();
                string summary = r.ReadString();
                string body = r.ReadString();
                r.ReadArrayOfString();
                // GetString accepts only a string variant, so a hint of another type, such as a
                // number, would make this call fail.
                var hints = r.ReadDictionaryOfStringToVariantValue().ToDictionary(h => h.Key, h => h.Value.GetString());
                int timeout = r.ReadInt32();
                uint id;
                // Taking the id and adding the record under one lock keeps the list in ascending
                // order of ids.
                lock (shown)
                {
                    id = ++lastId;
                    shown.Add(new Shown(id, app, icon, summary, body, hints, timeout));
                }
                // The id goes back to the sender, which must name it later in CloseNotification;
                // the test compares the two sets.
                using var reply = context.CreateReplyWriter("u");
                reply.WriteUInt32(id);
                context.Reply(reply.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                uint id = request.GetBodyReader().ReadUInt32();
                lock (shown) closed.Add(id);
                // There is no result to return, but the empty reply still tells the caller that
                // the call succeeded.
                using var reply = context.CreateReplyWriter(null);
                context.Reply(reply.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}

public class DesktopNotificationTests
{
    /// <summary>
    /// Checks about every 10 ms until the time is up, then once more, so a condition that came true
    /// during the last sleep still counts.
    /// </summary>
    static bool Eventually(Func<bool> condition, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return condition();
    }

    /// <summary>The real game, headless, on the test clock, with its reminders going to the desktop notifier.</summary>
    sealed class ReminderGame : IDisposable
    {
        /// <summary>
        /// The engine and the notifier share this clock, so one Advance moves game time and
        /// reminder times together.
        /// </summary>
        public readonly ManualWallClock clock = new(new DateTime(2024, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        public readonly ListLogSink log = new();
        public readonly HeadlessHost host;
        public readonly DesktopNotifications notifications;
        readonly string data = Path.Combine(Path.GetTempPath(), "plentifax-reminders-" + Guid.NewGuid().ToString("N"));

        public ReminderGame(string? busAddress)
        {
            Directory.CreateDirectory(data);
            var store = new MemoryPreferenceStore();
            // An unlocked machine gives the game a storage that can fill up, and the tutorials
            // below are marked as passed, so it starts as for a returning player.
            store.SetInt(UpgradeManager.machineUnlockedPrefsKey + WorkshopOrders.Of(0)[0], 1);
            foreach (var key in new[] { TutorialController.firstTutorialPassedPrefsKey, TutorialController.machineBuyTutorialPassedPrefsKey,
                         TutorialController.upgradeTutorialPassedPrefsKey, TutorialController.workerTutorialPassedPrefsKey })
                store.SetInt(key, 1);
            // Polling every 20 ms keeps the real waiting short: a sleep of 200 ms in a test spans
            // about ten polls.
            notifications = new DesktopNotifications(clock, log, busAddress, () => NotificationIcons.Write(data))
            {
                pollInterval = TimeSpan.FromMilliseconds(20),
            };
            host = new HeadlessHost(new EngineServices { prefs = store, clock = clock, log = log, randomSeed = 7, dataDirectory = data });
            GameSetup.Register(host.engine, new GameOptions
            {
                environment = _ => null,
                adReadiness = AdReadiness.Never,
                analyticsSink = new RecordingAnalyticsSink(),
                notifications = notifications,
            });
            host.Load(SceneIndex.Loading);
            // The frame limit keeps a stuck loading scene from running on without end. The three
            // frames after it give the new scene's objects time to start.
            host.RunUntil(() => host.engine.scenes.ActiveScene!.buildIndex != SceneIndex.Loading, 600);
            host.RunFrames(3);
        }

        public void Dispose()
        {
            // The host goes before the notifier its engine uses, and the folder last, since the
            // icons are written into it.
            host.Dispose();
            notifications.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [BusFact]
    public void Reminders_show_on_the_desktop_when_their_time_comes_and_are_withdrawn_when_the_player_returns()
    {
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.address);
        using var g = new ReminderGame(bus.address);

        // The first machine makes one product every 20 s and stores 10, none in stock: full in 200 s.
        g.host.engine.SetFocus(false);
        // One second short of the 200, so nothing may show. The sleep gives the notifier several
        // polls in which a reminder sent too early would turn up.
        g.clock.Advance(TimeSpan.FromSeconds(199));
        Thread.Sleep(200);
        Assert.Empty(server.Notified);

        g.clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Eventually(() => server.Notified.Length == 1));
        var storage = server.Notified[0];
        Assert.Equal(("Plentifax", "Plentifax needs your assistance!", "Your storage is full. Come and sell your products!"),
            (storage.appName, storage.summary, storage.body));
        Assert.EndsWith("/icons/icon_0.png", storage.appIcon);
        // The icon is sent as a file URI, so it is turned back into a path before looking for the
        // file.
        Assert.True(File.Exists(new Uri(storage.appIcon).LocalPath));
        Assert.EndsWith("/icons/icon_1.png", storage.hints["image-path"]);

        // 200 s have already passed, so this stops at 82,800 - 201 + 200 = 82,799 s, one second
        // before 23 hours. The single second after it brings the other reminder.
        g.clock.Advance(TimeSpan.FromHours(23) - TimeSpan.FromSeconds(201));
        Thread.Sleep(200);
        Assert.Single(server.Notified);
        g.clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Eventually(() => server.Notified.Length == 2));
        Assert.Equal(("Plentifax!", "Your customers are waiting!"), (server.Notified[1].summary, server.Notified[1].body));
        Assert.Equal(2, g.notifications.ShownCount);

        // Back in front: both leave the screen.
        g.host.engine.SetFocus(true);
        Assert.True(Eventually(() => server.Closed.Length == 2));
        // Sorted on both sides, because the order in which the two are withdrawn does not matter.
        Assert.Equal(server.Notified.Select(n => n.id).Order(), server.Closed.Order());
        Assert.Equal(0, g.notifications.ShownCount);

        // Away again, back before either is due: neither ever shows.
        g.host.engine.SetFocus(false);
        g.clock.Advance(TimeSpan.FromSeconds(30));
        g.host.engine.SetFocus(true);
        // Two days pass both due times, so a reminder still scheduled after the return would show
        // now and raise the count above the two from before.
        g.clock.Advance(TimeSpan.FromDays(2));
        Thread.Sleep(200);
        Assert.Equal(2, server.Notified.Length);
        Assert.DoesNotContain(g.log.lines, l => l.level != LogLevel.Info);
    }

    [Fact]
    public void Without_a_session_bus_the_game_says_so_once_and_plays_on()
    {
        // Nothing listens at this path, so connecting fails. The test needs no daemon and is
        // therefore a plain Fact.
        var missing = "unix:path=" + Path.Combine(Path.GetTempPath(), "plentifax-no-bus-" + Guid.NewGuid().ToString("N"));
        using var g = new ReminderGame(missing);
        // Several absences give the notifier repeated occasions to warn, and a day is longer than
        // the 23-hour reminder needs.
        for (int i = 0; i < 3; i++)
        {
            g.host.engine.SetFocus(false);
            g.clock.Advance(TimeSpan.FromDays(1));
            g.host.RunFrames(2);
            g.host.engine.SetFocus(true);
        }
        Assert.True(Eventually(() => !g.notifications.IsAvailable));
        // Leaves time for a second warning to arrive; Assert.Single fails on two as well as on
        // none.
        Thread.Sleep(100);
        var line = Assert.Single(g.log.lines, l => l.level == LogLevel.Warning);
        Assert.StartsWith("Reminders are not shown on this desktop: the session bus cannot be reached", line.message);
        Assert.NotNull(GameController.instance);
    }

    [BusFact]
    public void A_bus_without_a_notification_service_is_reported_once()
    {
        // No NotificationServer is made here, and the bus configuration names no folder of
        // services to start, so the service name stays without an owner.
        using var bus = new PrivateBus();
        using var g = new ReminderGame(bus.address);
        for (int i = 0; i < 3; i++)
        {
            g.host.engine.SetFocus(false);
            g.clock.Advance(TimeSpan.FromDays(1));
            // The result is ignored on purpose: this only gives the notifier up to a second of
            // real time while the game is away. The check that counts follows the loop.
            Eventually(() => !g.notifications.IsAvailable, 1);
            g.host.engine.SetFocus(true);
        }
        Assert.True(Eventually(() => !g.notifications.IsAvailable));
        var line = Assert.Single(g.log.lines, l => l.level == LogLevel.Warning);
        Assert.Equal("Reminders are not shown on this desktop: no notification service runs on the session bus. The game plays on without them.", line.message);
    }
}
