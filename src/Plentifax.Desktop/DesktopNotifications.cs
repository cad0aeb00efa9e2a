using Plentifax.Engine;
using Tmds.DBus.Protocol;

namespace Plentifax.Desktop;

/// <summary>
/// The reminders on the desktop: each one waits in this process until its time on the wall clock
/// has come, then shows through the desktop's notification service on the session bus. Cancelling
/// forgets the waiting ones and closes the ones on screen. A worker thread of its own does the
/// waiting and the talking, so neither a minimised window (whose frames stop) nor a slow bus holds
/// the game up. Without a session bus or a notification service it says so once and does nothing.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Plentifax";

    readonly IWallClock clock;
    readonly ILogSink log;
    readonly string? busAddress;
    readonly Func<IReadOnlyDictionary<string, string>> icons;
    readonly object gate = new();
    readonly List<Waiting> waiting = new();
    readonly List<uint> shown = new();
    readonly List<uint> toClose = new();
    readonly CancellationTokenSource stop = new();
    readonly SemaphoreSlim wake = new(0);
    IReadOnlyDictionary<string, string>? iconFiles;
    Task? worker;
    DBusConnection? connection;
    int generation;
    bool off;

    /// <summary>How often the waiting reminders are compared with the clock.</summary>
    public TimeSpan pollInterval = TimeSpan.FromMilliseconds(250);

    sealed record Waiting(string title, string text, DateTime dueUtc, string smallIcon, string largeIcon);

    /// <param name="busAddress">The session bus; null takes the one this desktop session names.</param>
    /// <param name="icons">Writes the icon files and names them; called once, on the worker thread.</param>
    public DesktopNotifications(IWallClock clock, ILogSink log, string? busAddress, Func<IReadOnlyDictionary<string, string>> icons)
    {
        this.clock = clock;
        this.log = log;
        this.busAddress = busAddress;
        this.icons = icons;
    }

    /// <summary>The desktop's notifications for a run on this data folder.</summary>
    public static DesktopNotifications ForSession(IWallClock clock, ILogSink log, string dataDirectory) =>
        new(clock, log, null, () => NotificationIcons.Write(dataDirectory));

    /// <summary>False once the desktop turned out to have no bus or no notification service.</summary>
    public bool IsAvailable
    {
        get { lock (gate) return !off; }
    }

    /// <summary>How many reminders are on screen now.</summary>
    public int ShownCount
    {
        get { lock (gate) return shown.Count; }
    }

    public void Initialize(bool cancelPending)
    {
        lock (gate) worker ??= Task.Run(RunAsync);
        if (cancelPending) CancelAll();
    }

    public void Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string customData)
    {
        lock (gate)
        {
            if (off) return;
            worker ??= Task.Run(RunAsync);
            waiting.Add(new Waiting(title, text, clock.UtcNow + delay, smallIcon, largeIcon));
        }
    }

    public void CancelAll()
    {
        bool closing;
        lock (gate)
        {
            waiting.Clear();
            toClose.AddRange(shown);
            shown.Clear();
            generation++;
            closing = toClose.Count > 0;
        }
        if (closing) wake.Release();
    }

    async Task RunAsync()
    {
        try
        {
            await ConnectAsync();
            while (!stop.IsCancellationRequested)
            {
                await CloseWithdrawnAsync();
                await ShowDueAsync();
                try { await wake.WaitAsync(pollInterval, stop.Token); }
                catch (OperationCanceledException) { break; }
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            TurnOff($"the notification service failed: {e.Message}");
        }
    }

    async Task ConnectAsync()
    {
        string? address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            TurnOff("there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            return;
        }
        try
        {
            var c = new DBusConnection(address);
            await c.ConnectAsync();
            connection = c;
        }
        catch (Exception e)
        {
            TurnOff($"the session bus cannot be reached ({e.Message})");
        }
    }

    async Task ShowDueAsync()
    {
        List<Waiting> due;
        int asked;
        lock (gate)
        {
            if (off || connection == null) return;
            var now = clock.UtcNow;
            due = waiting.Where(w => w.dueUtc <= now).ToList();
            if (due.Count == 0) return;
            waiting.RemoveAll(w => w.dueUtc <= now);
            asked = generation;
        }
        iconFiles ??= LoadIcons();
        foreach (var w in due)
        {
            uint id;
            try { id = await NotifyAsync(w); }
            catch (DBusErrorReplyException e)
            {
                TurnOff(e.ErrorName == "org.freedesktop.DBus.Error.ServiceUnknown"
                    ? "no notification service runs on the session bus"
                    : $"the notification service refused a reminder ({e.ErrorName})");
                return;
            }
            lock (gate)
            {
                // Withdrawn while it was on its way: it goes again at once.
                if (generation != asked) toClose.Add(id);
                else shown.Add(id);
            }
        }
        await CloseWithdrawnAsync();
    }

    IReadOnlyDictionary<string, string> LoadIcons()
    {
        try { return icons(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The reminders' icons cannot be written: {e.Message}. They are shown without them.");
            return new Dictionary<string, string>();
        }
    }

    string IconUri(string name) =>
        iconFiles != null && iconFiles.TryGetValue(name, out var file) ? new Uri(Path.GetFullPath(file)).AbsoluteUri : "";

    Task<uint> NotifyAsync(Waiting w)
    {
        using var writer = connection!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName,
            member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString(IconUri(w.smallIcon));
        writer.WriteString(w.title);
        writer.WriteString(w.text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        string large = IconUri(w.largeIcon);
        if (large.Length > 0)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-path");
            writer.WriteVariantString(large);
        }
        writer.WriteDictionaryEntryStart();
        writer.WriteString("category");
        writer.WriteVariantString("presence");
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return connection.CallMethodAsync(writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadUInt32(), null);
    }

    async Task CloseWithdrawnAsync()
    {
        uint[] ids;
        lock (gate)
        {
            if (toClose.Count == 0) return;
            ids = toClose.ToArray();
            toClose.Clear();
            if (off || connection == null) return;
        }
        foreach (var id in ids)
        {
            // One that the player already dismissed is gone anyway.
            try { await CloseAsync(id); }
            catch (DBusErrorReplyException) { }
        }
    }

    Task CloseAsync(uint id)
    {
        using var writer = connection!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName,
            member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    void TurnOff(string why)
    {
        lock (gate)
        {
            if (off) return;
            off = true;
            waiting.Clear();
        }
        log.Write(LogLevel.Warning, $"Reminders are not shown on this desktop: {why}. The game plays on without them.");
    }

    public void Dispose()
    {
        stop.Cancel();
        try { worker?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        connection?.Dispose();
        stop.Dispose();
        wake.Dispose();
    }
}
