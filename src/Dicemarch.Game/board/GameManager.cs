using Dicemarch.Engine;
using Dicemarch.Game.online;

namespace Dicemarch.Game.board;

/// <summary>
/// The match state that outlives scene loads: the menu's choices, the room, the seats and turn of the
/// running match, the local player and the long-lived controllers. One per device.
/// </summary>
public sealed class GameManager
{
    private const int OpponentSlots = 3;

    public static GameManager Instance => DeviceLocal<GameManager>.Get(() => new GameManager());

    // Match configuration.
    public MyGameType type = MyGameType.TwoPlayer;
    public MyGameMode mode = MyGameMode.Classic;
    public int payoutCoins = 15000000;
    public int requiredPlayers = 4;
    public bool needToKillOpponentToEnterHome;
    public float playerTime = 20f;
    public bool offlineMode;

    // Room and matchmaking.
    public bool roomOwner;
    public string? privateRoomID;
    public bool JoinedByID;
    public string invitationID = "";
    public int tableNumber;
    public int firstPlayerInGame;
    public int currentPlayersCount;
    public int readyPlayersCount = 1;
    public List<string?> opponentsNames = EmptySlots<string>();
    public List<Picture?> opponentsAvatars = EmptySlots<Picture>();
    public List<string?> opponentsIDs = EmptySlots<string>();
    public List<int> botDiceValues = [];
    public List<float> botDelays = [];
    public bool gameSceneStarted;
    public bool isBotsLoaded;
    public string? GameScene;
    /// <summary>Set when the next match scene enters a running match (rejoin or watching); cleared by the scene.</summary>
    public online.MatchResume? matchResume;

    // Seats and turn of the running match.
    public List<PlayerObject>? playerObjects;
    public PlayerObject? currentPlayer;
    public int myPlayerIndex;
    public IMiniGame? miniGame;
    public bool diceShot;
    public SceneObject?[]? ActivePlayersInGameForVideo;

    // The local player.
    public MyPlayerData myPlayerData = new();
    public string? nameMy;
    public Picture? avatarMy;
    public string? avatarMyUrl;
    public string? facebookIDMy;
    public Picture? facebookAvatar;
    public bool LinkFbAccount;
    public bool logged;
    public List<string> friendsIDForStatus = [];
    public List<string[]> friendsStatuses = [];

    // Long-lived controllers and menu widgets, stored by their owners.
    public object? playfabManager;
    public object? facebookManager;
    public object? adsControllerNew;
    public object? controlAvatars;
    public object? connectionLost;
    public object? IAPControl;
    public object? initMenuScript;
    public object? dialog;
    public object? matchPlayerObject;
    public object? backButtonMatchPlayers;
    public object? MatchPlayersCanvas;
    public object? tablesCanvas;
    public object? myAvatarWidget;
    public object? myNameWidget;
    public object? coinsTextMenu;
    public object? coinsTextShop;
    public object? FacebookLinkButton;
    public object? facebookFriendsMenu;
    public object? invitationDialog;
    public object? agoraappInstance;
    public object? interstitialAds;
    public object? chatClient;

    /// <summary>Returns the per-room state to its start values; configuration, local player and bot lists stay.</summary>
    public void resetAllData()
    {
        gameSceneStarted = false;
        readyPlayersCount = 1;
        opponentsIDs = EmptySlots<string>();
        opponentsAvatars = EmptySlots<Picture>();
        opponentsNames = EmptySlots<string>();
        currentPlayersCount = 0;
        offlineMode = false;
        matchResume = null;
    }

    private static List<T?> EmptySlots<T>() where T : class => [.. new T?[OpponentSlots]];
}
