using Dicemarch.Engine;
using Dicemarch.Game.online;

namespace Dicemarch.Game.menu;

/// <summary>A backend friend's entry in the friends window: whose it is, and the dot and label of the friend's online state.</summary>
public sealed class PlayFabFriendScript : Component
{
    public const string OnlineText = "Online";
    public const string OfflineText = "Offline";
    /// <summary>The chat status of a friend who plays a match now.</summary>
    public const int InMatchStatus = Protocol.Chat.ChatStatus.InMatch;
    public static readonly Color OnlineColour = Color.FromHex("#35D06A");
    public static readonly Color OfflineColour = Color.FromHex("#E5484D");

    public string playfabID = "";
    public Image? statusIndicator;
    public Text? statusIndicatorText;
    /// <summary>Shown instead of the challenge while the friend plays a match: a match can be watched, not joined.</summary>
    public SceneObject? watchButton;
    public SceneObject? challengeButton;

    /// <summary>0 shows offline, 2 online, 3 online in a match (with Watch); any other state leaves the entry as it is.</summary>
    public void SetStatus(int status)
    {
        (string label, Color colour) = status switch
        {
            0 => (OfflineText, OfflineColour),
            // A friend in a match is online too; the Watch button says the rest.
            _ when FriendStatuses.IsOnline(status) => (OnlineText, OnlineColour),
            _ => ("", Color.Clear),
        };
        if (label.Length == 0) return;
        watchButton?.SetActive(status == InMatchStatus);
        challengeButton?.SetActive(status != InMatchStatus);
        if (statusIndicator is not null) statusIndicator.Color = colour;
        if (statusIndicatorText is not null)
        {
            statusIndicatorText.Content = label;
            statusIndicatorText.Color = colour.Lighter(0.35f);
        }
    }
}
