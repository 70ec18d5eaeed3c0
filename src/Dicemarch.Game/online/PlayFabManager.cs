using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.backend;
using Dicemarch.Game.platform.chat;
using Dicemarch.Game.platform.realtime;
using Dicemarch.Game.platform.rooms;

namespace Dicemarch.Game.online;

/// <summary>
/// The online-services manager: the backend session, the room-service and chat connections, the
/// local player's profile writes, matchmaking with bot fill-in and the match-control events. Created
/// with the sign-in scene on the object named "PlayFabManager" and kept across scene loads until the
/// player switches user or the room service disconnects.
/// </summary>
public sealed partial class PlayFabManager : Component
{
    public const string ObjectName = "PlayFabManager";
    public const string LoginSplashScene = "LoginSplash";
    public const string MenuScene = "MenuScene";

    /// <summary>The backend player id of the signed-in account; empty until a log-in succeeds.</summary>
    public string PlayFabId = "";

    /// <summary>The room-service token from the backend.</summary>
    public string authToken = "";

    public FacebookManager? fbManager;

    /// <summary>The friends window (Part of the social menu); taken from the match state at start.</summary>
    public object? facebookFriendsMenu;

    /// <summary>The built-in avatar pictures; bots and opponents without a social picture draw from them.</summary>
    public List<Picture> avatarSprites = [];

    /// <summary>Every room event is raised with these: to all members, the sender included, reliably.</summary>
    public readonly RaiseEventOptions raiseEventOptions = new(EventReceivers.All, Reliable: true);

    private IBackendClient? backend;
    private RoomServiceClient? roomClient;

    /// <summary>The backend client of this run; null when no server is configured.</summary>
    public IBackendClient? Backend => backend;

    /// <summary>The room-service client of this run; null when no server is configured.</summary>
    public RoomServiceClient? Room => roomClient;

    /// <summary>The sign-in companion, looked up again when the one found at start is gone.</summary>
    private FacebookManager? Social => fbManager is { IsDestroyed: false } ? fbManager
        : fbManager = Device.Objects.FindIncludingInactive(FacebookManager.ObjectName)?.GetComponent<FacebookManager>();

    /// <summary>The manager of the current device, when one exists.</summary>
    public static PlayFabManager? Current =>
        GameManager.Instance.playfabManager is PlayFabManager { IsDestroyed: false } manager ? manager : null;

    protected override void Awake()
    {
        if (Owner.Parent is null) Owner.KeepAlive();
        else Device.Log.Warning("the online-services manager is not a root object and will not outlive this scene");
        GameManager.Instance.playfabManager = this;
        var services = OnlineServices.Instance;
        if (services.ServerUrl is { } url && Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            backend = new HttpBackendClient(address, Device);
            roomClient = new RoomServiceClient(new RealtimeClientSettings { ServerUrl = url }, Device);
            RoomRequests = new RoomServiceRequests(roomClient);
            MatchEntry = new RoomServiceEntry(roomClient, backend, config.StaticStrings.PhotonAppID.Trim());
            SubscribeRoom(roomClient);
            Device.Scenes.SceneLoading += OnSceneLoading;
        }
        else
        {
            Device.Log.Error($"no game server to sign in to: {services.Unavailable ?? "none was configured"}");
        }
    }

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm.playfabManager = this;
        fbManager = Device.Objects.FindIncludingInactive(FacebookManager.ObjectName)?.GetComponent<FacebookManager>();
        facebookFriendsMenu = gm.facebookFriendsMenu;
    }

    protected override void Update()
    {
        roomClient?.Service();
        RestoreKeepAliveAfterLoad();
        LogMenuTime();
        chatClient?.Service();
        (agoraapp as menu.AgoraInterface)?.Service();
    }

    protected override void OnDestroy()
    {
        var gm = GameManager.Instance;
        if (gm.playfabManager == this) gm.playfabManager = null;
        StopVideoChat();
        Device.Scenes.SceneLoading -= OnSceneLoading;
        if (roomClient is { } room)
        {
            UnsubscribeRoom(room);
            if (ActiveRoom.Instance.Client == room) ActiveRoom.Instance.Client = null;
            _ = room.DisposeAsync().AsTask();
        }
        if (chatClient is { } chat) _ = chat.DisposeAsync().AsTask();
        backend?.Dispose();
    }

    /// <summary>Destroys the manager's object at once.</summary>
    public void destroy() => Owner.Destroy();

    private static T? Find<T>(object? holder) where T : class => holder switch
    {
        Component { IsDestroyed: true } => null,
        T direct => direct,
        SceneObject { IsDestroyed: false } scene => scene.GetComponent<T>(),
        _ => null,
    };
}
