/*
 * Stands in for a platform bridge and shows nothing: Scheduled and Cancelled only grow, while
 * Pending holds the current request for each id.
 */
using Dicemarch.Game.platform.notifications;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>A notification bridge that keeps what was scheduled and cancelled.</summary>
public sealed class RecordingNotificationBridge : INotificationBridge
{
    public List<NotificationRequest> Scheduled { get; } = [];
    public List<int> Cancelled { get; } = [];
    public Dictionary<int, NotificationRequest> Pending { get; } = [];
    public int Clears { get; private set; }

    public void SetNotification(NotificationRequest request)
    {
        Scheduled.Add(request);
        // The indexer replaces an earlier request with the same id, while Scheduled keeps both.
        Pending[request.Id] = request;
    }

    /// <summary>
    /// The repeat interval is not recorded, so a repeating request looks the same as a single one.
    /// </summary>
    public void SetRepeatingNotification(NotificationRequest request, long timeoutMs) => SetNotification(request);

    public void CancelPendingNotification(int id)
    {
        Cancelled.Add(id);
        Pending.Remove(id);
    }

    public void ClearShowingNotifications() => Clears++;
}
