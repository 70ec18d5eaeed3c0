using Dicemarch.Game.board;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.chat;
using Dicemarch.Game.platform.realtime;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Chat;

namespace Dicemarch.Game.online;

// The room-service token, the room and chat connections, entering the menu, and the return to sign-in.
public sealed partial class PlayFabManager
{
    public const string ChatAppVersion = "1.4";
    public const string InvitationsChannel = "invitationsChannel";
    public const int SignInCoins = 3000;
    private const string EnterMenuCheck = "EnterMenuCheck";
    private const string ChatReconnect = "ChatReconnect";
    private readonly RetryDelay chatReconnectDelay = RetryDelay.ChatReconnect();

    /// <summary>Connected to the room service's master server.</summary>
    public bool isInMaster;

    /// <summary>In the default lobby, receiving the room list.</summary>
    public bool isInLobby;

    /// <summary>The chat-service client, made when the chat connection starts.</summary>
    public ChatServiceClient? chatClient;

    /// <summary>True once the menu has been loaded after this sign-in.</summary>
    public bool EnteredMenu { get; private set; }

    /// <summary>Asks the backend for the room-service token, then connects the room and chat clients and loads the profile.</summary>
    public void GetPhotonToken()
    {
        if (backend is null || roomClient is null) return;
        backend.GetRoomServiceToken(StaticStrings.PhotonAppID.Trim(), result =>
        {
            roomClient.Connect(PlayFabId, result.Token, onError: message =>
            {
                Device.Log.Error($"could not connect to the room service: {message}");
                ShowConnectionLost();
            });
            authToken = result.Token;
            ActiveRoom.Instance.Client = roomClient;
            getPlayerDataRequest();
            connectToChat();
        }, error => Device.Log.Error($"room-service token request failed: {error.Message}"));
    }

    /// <summary>
    /// Connects a new chat client with the same player id and token. A drop or a failed attempt tries
    /// again after a growing delay (<see cref="RetryDelay.ChatReconnect"/>), so a server that is down is not hammered.
    /// </summary>
    public void connectToChat()
    {
        CancelInvoke(ChatReconnect);
        if (IsDestroyed || OnlineServices.Instance.ServerUrl is not { } url || authToken.Length == 0) return;
        if (chatClient is { } old)
        {
            old.PrivateMessageReceived -= OnPrivateMessage;
            old.StatusUpdated -= OnStatusUpdate;
            old.Disconnected -= OnChatDisconnected;
            _ = old.DisposeAsync().AsTask();
        }
        var chat = new ChatServiceClient(new RealtimeClientSettings { ServerUrl = url }, Device);
        chatClient = chat;
        GameManager.Instance.chatClient = chat;
        chat.PrivateMessageReceived += OnPrivateMessage;
        chat.StatusUpdated += OnStatusUpdate;
        chat.Disconnected += OnChatDisconnected;
        chat.Connect(PlayFabId, authToken, ChatAppVersion, () =>
        {
            chatReconnectDelay.Reset();
            chat.Subscribe(InvitationsChannel, UpdateChatStatus, f => Device.Log.Warning($"chat subscribe failed: {f.Message}"));
        }, message =>
        {
            Device.Log.Warning($"could not connect to the chat service: {message}");
            if (chatClient == chat) ScheduleChatReconnect();
        });
    }

    /// <summary>
    /// How long the room connection survives while the main loop is not running (in the background
    /// or stalled); the matchmaking screen chooses it.
    /// </summary>
    public void SetKeepAliveInBackground(float seconds)
    {
        var keepAlive = TimeSpan.FromSeconds(Math.Max(OnlineServices.Instance.KeepAliveFloorSeconds, Math.Max(0, seconds)));
        if (keepAliveAfterLoad is not null) keepAliveAfterLoad = keepAlive;
        else if (roomClient is not null) roomClient.KeepAliveInBackground = keepAlive;
    }

    // Building a scene and its first frames can hold the main loop for longer still (a software
    // renderer, a slow machine): that is the game working, so the connection must survive it.
    private TimeSpan? keepAliveAfterLoad;
    private int framesUntilKeepAlive;

    private void OnSceneLoading(string scene)
    {
        if (roomClient is null) return;
        keepAliveAfterLoad ??= roomClient.KeepAliveInBackground;
        roomClient.KeepAliveInBackground = Timeout.InfiniteTimeSpan;
        framesUntilKeepAlive = 3;
    }

    private void RestoreKeepAliveAfterLoad()
    {
        if (keepAliveAfterLoad is not { } keepAlive || --framesUntilKeepAlive > 0 || roomClient is null) return;
        roomClient.Service();
        roomClient.KeepAliveInBackground = keepAlive;
        keepAliveAfterLoad = null;
    }

    /// <summary>After a room-service disconnect: drops the online objects and signs the same player in again.</summary>
    public void switchUser()
    {
        var gm = GameManager.Instance;
        destroy();
        (gm.facebookManager as FacebookManager)?.destroy();
        Find<IConnectionLostDialog>(gm.connectionLost)?.destroy();
        gm.avatarMy = null;
        gm.logged = false;
        gm.resetAllData();
        Device.Scenes.LoadScene(LoginSplashScene);
    }

    /// <summary>
    /// After sign-in, once at the master server and in the lobby: back into the match when the room
    /// still holds this player's seat (a restart within the away window), else on to the menu.
    /// </summary>
    public void EnterMenuWhenReady()
    {
        CancelInvoke(EnterMenuCheck);
        InvokeRepeating(EnterMenuCheck, 0.1f, 0.1f, () =>
        {
            if (!isInMaster || !isInLobby) return;
            CancelInvoke(EnterMenuCheck);
            // The menu opens with the sign-in's coins counted; a refused bonus opens it all the same.
            ProfileEconomy.ClaimSignInBonus(_ => Enter(), _ => Enter());
        });

        void Enter()
        {
            if (IsDestroyed) return;
            EnterMatchOrMenu(() =>
            {
                EnteredMenu = true;
                Device.Scenes.LoadScene(MenuScene);
            });
        }
    }

    // Once per run: how long a start took to reach the menu, for anyone tuning start-up.
    private bool menuTimeLogged;

    private void LogMenuTime()
    {
        if (menuTimeLogged || !EnteredMenu || Device.Scenes.ActiveScene != MenuScene) return;
        menuTimeLogged = true;
        double seconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        Device.Log.Info($"signed in; the menu was shown {seconds:0.00} s after the game started");
    }

    private void OnConnectedToMaster()
    {
        isInMaster = true;
        if (roomClient is null || roomClient.InLobby) return;
        roomClient.JoinLobby(() => isInLobby = true, f => Device.Log.Warning($"could not join the lobby: {f.Message}"));
    }

    /// <summary>
    /// The room-service connection ended. During a running online match the device reconnects and
    /// rejoins by itself; otherwise, or once that is no longer possible, it goes back to sign-in.
    /// </summary>
    public void OnRoomDisconnected(string reason)
    {
        isInMaster = false;
        isInLobby = false;
        Device.Log.Warning($"disconnected from the room service: {reason}");
        if (IsDestroyed) return;
        // A newer connection of this player (another start of the game) took over: it plays on, not this one.
        if (roomClient?.WasReplaced != true && MatchEntry is not null && (Reconnecting || MatchRunsHere))
        {
            // An attempt that fails schedules the next one itself; a wait already running is not shortened.
            if (!Reconnecting) StartReconnecting();
            else if (!IsInvoking(RejoinTimer)) ScheduleRejoin();
            return;
        }
        switchUser();
    }

    private void OnChatDisconnected(string reason)
    {
        Device.Log.Warning($"chat disconnected: {reason}");
        ScheduleChatReconnect();
    }

    private void ScheduleChatReconnect()
    {
        if (IsDestroyed) return;
        float delay = chatReconnectDelay.Next();
        Device.Log.Info($"reconnecting to the chat service in {delay:0} s");
        Invoke(ChatReconnect, delay, connectToChat);
    }
}
