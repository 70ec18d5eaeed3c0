using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.online;

// Finding or creating the room of a match, and starting the match in it.
public sealed partial class PlayFabManager
{
    public const string GameSceneName = "GameScene";
    public const string GuestNameFallback = "Guest857643";
    private const string JoinRandomPoll = "JoinRandomPoll";
    private const string CreateRandomPoll = "CreateRandomPoll";
    private const string StartSceneTimer = "StartSceneTimer";
    private const string SearchRetry = "SearchRetry";
    private const string PrivateRoomRetry = "PrivateRoomRetry";
    private const float PollSeconds = 0.05f;
    private const float StartDelaySeconds = 3f;

    /// <summary>This device created the current room.</summary>
    public bool roomOwner;

    /// <summary>The lobby's room list as of its latest update (the private-code join searches it).</summary>
    public List<LobbyRoom> globalMainRoomList = [];

    /// <summary>The video chat object of a private match; made by the video chat when it exists.</summary>
    public object? agoraapp;

    /// <summary>Where searches send their joins and creations: the room-service client, when there is one.</summary>
    public IRoomRequests? RoomRequests { get; set; }

    private RetryDelay? retryDelay;
    private RetryDelay MatchmakingDelay => retryDelay ??= RetryDelay.Matchmaking(Device.Random);

    // Bumped whenever a search is called off, so an answer to one of its requests starts nothing.
    private int searchGeneration;

    /// <summary>Starts a random match search on the match key of the chosen mode, type and stake.</summary>
    public void JoinRoomAndStartGame()
    {
        if (RoomRequests is not { } rooms) return;
        var gm = GameManager.Instance;
        var expected = new Dictionary<string, object> { [MatchKey.MatchProperty] = MatchKey.Build(gm.mode, gm.type, gm.payoutCoins) };
        CancelInvoke(JoinRandomPoll);
        CancelInvoke(SearchRetry);
        int search = searchGeneration;
        InvokeRepeating(JoinRandomPoll, 0f, PollSeconds, () =>
        {
            if (!isInLobby || !isInMaster) return;
            CancelInvoke(JoinRandomPoll);
            rooms.JoinRandomRoom(expected, 0, null, failure =>
            {
                if (search != searchGeneration) return;
                if (failure.Code == RoomError.NoMatch) CreateRandomRoom();
                else OnJoinFailed(failure);
            });
        });
    }

    /// <summary>Creates a private room under a fresh 8-digit code: hidden, reached by its code only, its stake read by the code's look-up.</summary>
    public void CreatePrivateRoom()
    {
        if (RoomRequests is not { } rooms) return;
        CancelInvoke(PrivateRoomRetry);
        var gm = GameManager.Instance;
        gm.JoinedByID = false;
        var options = new RoomCreateOptions(MatchKey.PrivateRoomSize, true, false,
            new Dictionary<string, object> { [MatchKey.PrivateStakeProperty] = gm.payoutCoins },
            [MatchKey.PrivateStakeProperty]);
        string code = MatchKey.NewRoomCode(Device.Random);
        int search = searchGeneration;
        rooms.CreateRoom(code, options, OnCreatedRoom, failure =>
        {
            if (search != searchGeneration) return;
            RetryLater(PrivateRoomRetry, $"create private room {code}", failure, CreatePrivateRoom);
        });
    }

    /// <summary>Joins the room of that name: a private room by its code, or by an invitation.</summary>
    public void JoinRoom(string roomName)
    {
        if (roomClient is null) return;
        roomClient.JoinRoom(roomName, onError: OnJoinFailed);
    }

    /// <summary>Leaves the current room, if any; the room-left notice follows.</summary>
    public void LeaveRoom()
    {
        CancelSearch();
        if (roomClient is { InRoom: true } room) room.LeaveRoom(onError: f => Device.Log.Warning($"could not leave the room: {f.Message}"));
    }

    /// <summary>Closes the room and starts the match in 3 seconds.</summary>
    public void StartGame()
    {
        CloseRoom();
        CancelInvoke(BotTimer);
        Invoke(StartSceneTimer, StartDelaySeconds, startGameScene);
    }

    /// <summary>Loads the match scene and tells the room, once every seat is taken (or at once in a private room).</summary>
    public void startGameScene()
    {
        var gm = GameManager.Instance;
        if (gm.currentPlayersCount >= gm.requiredPlayers || gm.type == MyGameType.Private)
        {
            LoadGameScene();
            var code = gm.type == MyGameType.Private ? EnumPhoton.BeginPrivateGame : EnumPhoton.StartGame;
            roomClient?.RaiseEvent((byte)code, null, raiseEventOptions);
        }
        else if (IsMaster)
        {
            WaitForNewPlayer();
        }
    }

    /// <summary>Loads the match scene; a second request while it is already starting is ignored.</summary>
    public void LoadGameScene()
    {
        var gm = GameManager.Instance;
        gm.GameScene = GameSceneName;
        if (gm.gameSceneStarted) return;
        gm.offlineMode = false;
        if (roomClient is not null) ActiveRoom.Instance.Client = roomClient;
        StartVideoChat();
        Device.Scenes.LoadScene(GameSceneName);
        gm.gameSceneStarted = true;
    }

    /// <summary>Replaces the match state's bot lists with the script's; a script that does not read leaves them.</summary>
    public void extractBotMoves(string text)
    {
        if (!BotScriptText.TryDecode(text, out var script))
        {
            Device.Log.Warning("the room's bot script could not be read");
            return;
        }
        var gm = GameManager.Instance;
        gm.botDiceValues = [.. script.DiceValues];
        gm.botDelays = [.. script.Delays];
    }

    /// <summary>The first empty opponent slot; 0 when none is empty.</summary>
    public int GetFirstFreeSlot()
    {
        var ids = GameManager.Instance.opponentsIDs;
        for (int i = 0; i < ids.Count; i++)
            if (string.IsNullOrEmpty(ids[i])) return i;
        return 0;
    }

    /// <summary>Fills the slot's name and picture from the opponent's profile, then reports the player to the screen.</summary>
    public void getOpponentData(MyPlayerData profile, int slot, bool fbPicture, int avatarIndex, string id)
    {
        var gm = GameManager.Instance;
        if (!SlotHolds(slot, id)) return;
        gm.opponentsNames[slot] = profile.GetValue(MyPlayerData.PlayerName) ?? GuestNameFallback;
        if (fbPicture && profile.GetValue(MyPlayerData.PlayerAvatarUrlKey) is { Length: > 0 } url)
        {
            Device.Platform.DownloadPicture(url, picture =>
            {
                if (IsDestroyed || !SlotHolds(slot, id)) return;
                gm.opponentsAvatars[slot] = picture;
                ReportPlayerJoined(slot, id);
            }, error =>
            {
                // Without its picture the opponent still takes the seat, with a built-in one.
                Device.Log.Warning($"opponent picture download failed: {error}");
                if (IsDestroyed || !SlotHolds(slot, id)) return;
                gm.opponentsAvatars[slot] = BuiltInAvatar(0);
                ReportPlayerJoined(slot, id);
            });
            return;
        }
        gm.opponentsAvatars[slot] = BuiltInAvatar(avatarIndex);
        ReportPlayerJoined(slot, id);
    }

    /// <summary>The matchmaking screen, while the menu scene shows one.</summary>
    public IMatchmakingScreen? Screen => Find<IMatchmakingScreen>(GameManager.Instance.controlAvatars);

    private bool IsMaster => roomClient?.IsMasterClient == true;

    private IReadOnlyList<Picture> AvatarSprites
    {
        get
        {
            if (avatarSprites.Count == 0) avatarSprites.AddRange(scenes.art.ArtLibrary.Current.Avatars);
            return avatarSprites;
        }
    }

    private Picture? BuiltInAvatar(int index)
    {
        var sprites = AvatarSprites;
        return sprites.Count == 0 ? null : sprites[Math.Clamp(index, 0, sprites.Count - 1)];
    }

    private static bool SlotHolds(int slot, string id)
    {
        var ids = GameManager.Instance.opponentsIDs;
        return slot >= 0 && slot < ids.Count && ids[slot] == id;
    }

    private void CreateRandomRoom()
    {
        if (RoomRequests is not { } rooms) return;
        var gm = GameManager.Instance;
        // The room draws the bot script and the first seat itself: a value one player picks is no draw.
        var options = new RoomCreateOptions(gm.requiredPlayers, true, true, new Dictionary<string, object>
        {
            [MatchKey.MatchProperty] = MatchKey.Build(gm.mode, gm.type, gm.payoutCoins),
        }, [MatchKey.MatchProperty]);
        CancelInvoke(CreateRandomPoll);
        int search = searchGeneration;
        InvokeRepeating(CreateRandomPoll, 0f, PollSeconds, () =>
        {
            if (!isInLobby || !isInMaster) return;
            CancelInvoke(CreateRandomPoll);
            rooms.CreateRoom(null, options, OnCreatedRoom, failure =>
            {
                if (search != searchGeneration) return;
                // A random search keeps searching rather than turning into a private room nobody can find.
                RetryLater(SearchRetry, "create a room", failure, JoinRoomAndStartGame);
            });
        });
    }

    // A refused request is asked again only after a growing wait: a full or failing server must not
    // get a new request from every searching device every frame. A full server is no error to the
    // player: the search shows that it waits.
    private void RetryLater(string timer, string what, RoomFailure failure, Action retry)
    {
        if (failure.Code == RoomError.NotConnected)
        {
            Device.Log.Warning($"could not {what}: {failure.Message}");
            return;
        }
        float delay = MatchmakingDelay.Next();
        if (failure.Code == RoomError.ServerFull) Screen?.ShowSearchWaiting(true);
        Device.Log.Warning($"could not {what}: {failure.Message}; trying again in {delay:0.0} s");
        CancelInvoke(timer);
        Invoke(timer, delay, retry);
    }

    // The search found or made its room: the next refusal starts from the shortest wait again.
    private void SearchSucceeded()
    {
        MatchmakingDelay.Reset();
        Screen?.ShowSearchWaiting(false);
    }

    private void CloseRoom()
    {
        // Only the master client may close the room; the others would only be refused.
        if (roomClient is { InRoom: true, IsMasterClient: true } room && (room.IsOpen || room.IsVisible))
            room.SetRoomProperties(false, false, null, onError: f => Device.Log.Warning($"could not close the room: {f.Message}"));
    }

    private void CancelSearch()
    {
        CancelInvoke(JoinRandomPoll);
        CancelInvoke(CreateRandomPoll);
        CancelInvoke(SearchRetry);
        CancelInvoke(PrivateRoomRetry);
        searchGeneration++;
        CancelInvoke(BotTimer);
        CancelInvoke(StartSceneTimer);
        for (int slot = 0; slot < 3; slot++) CancelInvoke(AddBotTimer(slot));
    }
}
