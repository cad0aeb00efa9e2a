using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The device's local notifications: reminders scheduled some time ahead that call the player back
/// while the game is in the background. The desktop shows them through its notification service;
/// headless runs keep them in a list.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Prepares the service; with <paramref name="cancelPending"/> nothing scheduled before is left waiting.</summary>
    void Initialize(bool cancelPending);

    /// <summary>Schedules one notification <paramref name="delay"/> from now.</summary>
    void Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string customData);

    /// <summary>Withdraws every notification of the game, shown or still waiting.</summary>
    void CancelAll();
}

/// <summary>One scheduled reminder as the player would get it.</summary>
public sealed record ScheduledNotification(
    string title, string text, TimeSpan delay, DateTime dueUtc, string smallIcon, string largeIcon, string customData);

/// <summary>
/// Keeps the reminders waiting in a list, due at the wall-clock time they were asked for; cancelling
/// empties it. The default where there is no desktop (tests, headless runs).
/// </summary>
public sealed class RecordingNotifications(IWallClock clock) : ILocalNotifications
{
    readonly List<ScheduledNotification> pending = new();

    /// <summary>How often everything was withdrawn.</summary>
    public int cancelCount;
    public bool initialized;

    public IReadOnlyList<ScheduledNotification> Pending
    {
        get { lock (pending) return pending.ToArray(); }
    }

    public void Initialize(bool cancelPending)
    {
        initialized = true;
        if (cancelPending) CancelAll();
    }

    public void Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string customData)
    {
        lock (pending) pending.Add(new(title, text, delay, clock.UtcNow + delay, smallIcon, largeIcon, customData));
    }

    public void CancelAll()
    {
        lock (pending) pending.Clear();
        cancelCount++;
    }
}
