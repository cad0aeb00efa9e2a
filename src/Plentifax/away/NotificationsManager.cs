using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The two reminders that call the player back while the game is in the background: one when the
/// fullest machine's storage would be full, one a day later. The offline earnings manager decides
/// when; this only schedules and withdraws them.
/// </summary>
public sealed class NotificationsManager : Component
{
    public static NotificationsManager instance = null!;

    public const string storageReminderTitle = "Plentifax needs your assistance!";
    public const string storageReminderText = "Your storage is full. Come and sell your products!";
    public const string reminderTitle = "Plentifax!";
    public const string reminderText = "Your customers are waiting!";
    public const string smallIconName = "icon_0";
    public const string largeIconName = "icon_1";

    ILocalNotifications Service =>
        ((engine ?? GameEngine.Require()).GetSystem<GameServices>() ?? GameServices.Current).notifications;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Reminders left waiting by an earlier run must not call a player who is already here.
        Service.Initialize(cancelPending: true);
        ClearAllNotifications();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void ClearAllNotifications() => Service.CancelAll();

    public void SetStorageReminderNotification(TimeSpan delay) =>
        Service.Send(storageReminderTitle, storageReminderText, delay, smallIconName, largeIconName, "");

    public void SetReminderNotification(TimeSpan delay) =>
        Service.Send(reminderTitle, reminderText, delay, smallIconName, largeIconName, "");
}
