using Dicemarch.Engine;
using Dicemarch.Game.online;

namespace Dicemarch.Game.menu;

/// <summary>A backend friend's entry in the friends window: whose it is, and the dot and label of the friend's online state.</summary>
public sealed class PlayFabFriendScript : Component
{
    public const string OnlineText = "Online";
    public const string OfflineText = "Offline";
    public static readonly Color OnlineColour = Color.FromHex("#35D06A");
    public static readonly Color OfflineColour = Color.FromHex("#E5484D");

    public string playfabID = "";
    public Image? statusIndicator;
    public Text? statusIndicatorText;

    /// <summary>0 shows offline, 2 online; any other state leaves the entry as it is.</summary>
    public void SetStatus(int status)
    {
        (string label, Color colour) = status switch
        {
            0 => (OfflineText, OfflineColour),
            _ when FriendStatuses.IsOnline(status) => (OnlineText, OnlineColour),
            _ => ("", Color.Clear),
        };
        if (label.Length == 0) return;
        if (statusIndicator is not null) statusIndicator.Color = colour;
        if (statusIndicatorText is not null)
        {
            statusIndicatorText.Content = label;
            statusIndicatorText.Color = colour.Lighter(0.35f);
        }
    }
}
