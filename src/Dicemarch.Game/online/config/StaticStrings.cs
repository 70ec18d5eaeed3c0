using System.Reflection;

namespace Dicemarch.Game.online.config;

/// <summary>The game's fixed settings and texts: service ids, coin amounts, setting keys, phrases, prices.</summary>
public static class StaticStrings
{
    // Identifiers of the app and of its services (public ids, not secrets).
    public static readonly string AndroidPackageName = "com.brightfold.dicemarch";
    public static readonly string PlayFabTitleID = "D1CE5";
    public static readonly string PhotonAppID = "6f0d3c52-8a1e-4b7f-9d24-3e5a7c19b680";
    public static readonly string PhotonChatID = "b24e9a17-5c3d-4f60-8e1b-72d4a9f03c5e";
    public static readonly string adMobAndroidID = "ca-app-pub-7305918264051937/4820615937";
    public static readonly string agoraVideoStreamingAppID = "3c9f27d05e8a41b6a0d4f1e97b25c8e3";

    // Numbers.
    public static readonly float WaitTimeUntilStartWithBots = 5.0f;
    public static readonly int initCoinsCountGuest = 5000;
    public static readonly int initCoinsCountFacebook = 20000;
    public static readonly int CoinsForLinkToFacebook = 15000;
    public static readonly int rewardForVideoAd = 250;
    public static readonly int rewardCoinsForFriendInvite = 250;
    public static readonly int rewardCoinsForShareViaFacebook = 50;
    public static readonly float photonDisconnectTimeout = 0.2f;
    public static readonly float photonDisconnectTimeoutLong = 300.0f;
    public static readonly bool isFourPlayerModeEnabled = true;
    public static readonly bool hideCoinsTabInShop = false;

    // Names of the device setting keys; the stored value is 0 for on and 1 for off.
    public static readonly string SoundsKey = "EnableSounds";
    public static readonly string VibrationsKey = "EnableVibrations";
    public static readonly string NotificationsKey = "EnableNotifications";
    public static readonly string FriendsRequestesKey = "EnableFriendsRequestes";
    public static readonly string PrivateRoomKey = "EnablePrivateRoomRequestes";

    // The bet ladder: stakes and their labels, same index.
    public static readonly IReadOnlyList<int> bidValues = [500, 2000, 10000, 50000, 250000, 1000000, 2000000, 5000000];
    public static readonly IReadOnlyList<string> bidValuesStrings = ["500", "2k", "10k", "50k", "250k", "1M", "2M", "5M"];

    // Texts shown to players or to other apps.
    public static readonly string notificationTitle = "Dicemarch";
    public static readonly string notificationMessage = "Get your FREE fortune spin!";
    public static readonly string facebookShareLinkTitle = "I'm playing Dicemarch!. Available on Android and iOS.";
    public static readonly string SharePrivateLinkMessage = "Join me in Dicemarch. My PRIVATE ROOM CODE is:";
    public static readonly string SharePrivateLinkMessage2 = "Download Dicemarch from:";
    public static readonly string ShareScreenShotText = "I finished game in Dicemarch. It's my score :-) Join me and download Dicemarch:";
    public static readonly string facebookInviteMessage = "Come play this great game!";

    /// <summary>
    /// The change-name phrase that grants coins. A build setting (MSBuild property
    /// DicemarchCoinCheatPhrase); empty, the default, switches it off.
    /// </summary>
    public static readonly string addCoinsHackString = ReadBuildSetting("CoinCheatPhrase");

    /// <summary>True when <paramref name="name"/> is the configured cheat phrase; never true while none is configured.</summary>
    public static bool IsCoinCheatPhrase(string? name) =>
        addCoinsHackString.Length > 0 && string.Equals(name, addCoinsHackString, StringComparison.Ordinal);

    /// <summary>The phrases every player may send, in order.</summary>
    public static readonly IReadOnlyList<string> chatMessages =
    [
        "Please don't kill", "Play Fast", "I will eat you", "You are good", "Well played", "Today is your day",
        "Hehehe", "Unlucky", "Thanks", "Yeah", "Remove Blockade", "Good Game",
        "Oops", "Today is my day", "All the best", "Hi", "Hello", "Nice move",
    ];

    // Phrase packs for sale: name, price and six phrases, same index.
    public static readonly IReadOnlyList<string> chatNames = ["Motivate", "Emoticons", "Cheers", "Gags", "Laughing", "Talking"];
    public static readonly IReadOnlyList<int> chatPrices = [1000, 5000, 10000, 50000, 100000, 250000];
    public static readonly IReadOnlyList<IReadOnlyList<string>> chatMessagesExtended =
    [
        ["Never give up", "You can do it", "I know you have it in you!", "You play like a pro!", "You can win now!", "You're great!"],
        [":)", ":(", ":o", ";D", ":P", ":|"],
        ["Keep it going", "Go opponents!", "Fabulastic", "You're awesome", "Best shot ever", "That was amazing"],
        ["OMG", "LOL", "ROFL", "O'RLY?!", "CYA", "YOLO"],
        ["Hahaha!!!", "Ho ho ho!!!", "Mwhahahaa", "Jejeje", "Booooo!", "Muuuuuuuhhh!"],
        ["Yes", "No", "I don't know", "Maybe", "Definitely", "Of course"],
    ];

    /// <summary>Prices of emoji packs 0 to 4.</summary>
    public static readonly IReadOnlyList<int> emojisPrices = [1000, 5000, 10000, 50000, 100000];

    private static string ReadBuildSetting(string key) =>
        typeof(StaticStrings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
