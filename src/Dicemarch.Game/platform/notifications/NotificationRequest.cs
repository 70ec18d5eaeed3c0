namespace Dicemarch.Game.platform.notifications;

/// <summary>
/// The fields of a local notification in the order the platform's bridge takes them; flags are 0 or 1
/// and the colour is red × 65536 + green × 256 + blue.
/// </summary>
public sealed record NotificationRequest(
    int Id,
    long DelayMs,
    string Title,
    string Message,
    string Ticker,
    int Sound,
    int Vibrate,
    int Lights,
    string LargeIcon,
    string SmallIcon,
    int Colour,
    string AppId);
