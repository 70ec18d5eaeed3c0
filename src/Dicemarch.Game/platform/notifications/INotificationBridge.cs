namespace Dicemarch.Game.platform.notifications;

/// <summary>The platform side of local notifications: schedule after a delay, cancel by id, clear the shown ones.</summary>
public interface INotificationBridge
{
    /// <summary>Schedules <paramref name="request"/>; one with the same id replaces it.</summary>
    void SetNotification(NotificationRequest request);

    /// <summary>Schedules <paramref name="request"/> and then again every <paramref name="timeoutMs"/>.</summary>
    void SetRepeatingNotification(NotificationRequest request, long timeoutMs);

    void CancelPendingNotification(int id);

    void ClearShowingNotifications();
}
