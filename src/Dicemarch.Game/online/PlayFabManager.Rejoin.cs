using Dicemarch.Game.board;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.online;

// Getting back into a running match: after a lost connection, after a restart, and watching a friend's.
public sealed partial class PlayFabManager
{
    /// <summary>How long the room keeps a seat whose connection dropped; later there is nothing to rejoin.</summary>
    public const float AwaySeconds = 60f;
    private const string RejoinTimer = "RejoinTimer";
    private const string ProfilesWait = "ProfilesWait";
    private const float ProfilesWaitSeconds = 2f;

    private RetryDelay? rejoinDelayMade;
    private ReconnectingNotice? reconnectingNotice;
    private double droppedAt;
    private bool needFreshToken;
    private int entryGeneration;

    /// <summary>Where rejoins and watches are asked for: the room-service client, when there is one.</summary>
    public IMatchEntry? MatchEntry { get; set; }

    /// <summary>The refereed online match this device plays or watches; null when none runs.</summary>
    public MatchStart? RunningMatch { get; private set; }

    /// <summary>True while the device tries to get back into its match after the connection dropped.</summary>
    public bool Reconnecting { get; private set; }

    /// <summary>The friend whose match this device watches; null when it plays or watches none.</summary>
    public string? WatchedFriend { get; private set; }

    /// <summary>The friends window's "Watch": enters the friend's running match as a spectator.</summary>
    public void WatchFriend(string playerId)
    {
        if (MatchEntry is not { } entry || string.IsNullOrEmpty(playerId)) return;
        CancelSearch();
        roomClient?.LeaveLobby();
        isInLobby = false;
        int attempt = ++entryGeneration;
        entry.WatchRoom(playerId, entered =>
        {
            if (attempt != entryGeneration || IsDestroyed) return;
            WatchedFriend = playerId;
            SeatAndEnter(entered);
        }, failure =>
        {
            if (attempt != entryGeneration || IsDestroyed) return;
            Device.Log.Info($"could not watch {playerId}: {failure.Message}");
            BackToLobby();
            if (failure.Code != RoomError.NotConnected || failure.Message.Length > 0) Screen?.ShowWatchRefused(failure.Message);
        });
    }

    private RetryDelay rejoinDelay => rejoinDelayMade ??= RetryDelay.Rejoin(Device.Random);

    private bool MatchRunsHere =>
        RunningMatch is not null && !GameManager.Instance.offlineMode && Device.Scenes.ActiveScene == GameSceneName;

    // After sign-in, before the menu: a restart within the away window finds its seat still held.
    private void EnterMatchOrMenu(Action enterMenu)
    {
        if (MatchEntry is not { } entry)
        {
            enterMenu();
            return;
        }
        int attempt = ++entryGeneration;
        entry.RejoinRoom(entered =>
        {
            if (attempt != entryGeneration || IsDestroyed) return;
            Device.Log.Info("the room still held this player's seat: back into the match");
            SeatAndEnter(entered);
        }, failure =>
        {
            if (attempt != entryGeneration || IsDestroyed) return;
            if (failure.Code != RoomError.RoomNotFound) Device.Log.Info($"no match to go back to: {failure.Message}");
            enterMenu();
        });
    }

    // A match entered from outside it: seats, names and pictures come from the snapshot and the
    // profiles, which get a moment to arrive so the scene does not start with placeholder names.
    private void SeatAndEnter(EnteredMatch entered)
    {
        var gm = GameManager.Instance;
        var humans = MatchSeating.Seat(gm, entered, PlayFabId, Device.Random, AvatarSprites);
        int waiting = humans.Count;
        int attempt = entryGeneration;
        void Enter()
        {
            if (attempt != entryGeneration || IsDestroyed || Device.Scenes.ActiveScene == GameSceneName && gm.matchResume is not null) return;
            CancelInvoke(ProfilesWait);
            EnterRunningMatch(entered);
        }
        if (waiting == 0 || backend is null)
        {
            Enter();
            return;
        }
        Invoke(ProfilesWait, ProfilesWaitSeconds, Enter);
        foreach (var (slot, id) in humans)
        {
            backend.GetUserData(id, result =>
            {
                if (IsDestroyed) return;
                ReadSeatProfile(result, slot, id);
                if (--waiting == 0) Enter();
            }, error =>
            {
                Device.Log.Warning($"could not read the profile of {id}: {error.Message}");
                if (!IsDestroyed && --waiting == 0) Enter();
            });
        }
    }

    // The scene reads the resume at its start, applies the log without animations and goes on live.
    private void EnterRunningMatch(EnteredMatch entered)
    {
        var gm = GameManager.Instance;
        RunningMatch = entered.Match.Start;
        if (entered.Spectating) WatchedFriend ??= "";
        else WatchedFriend = null;
        gm.matchResume = entered.ToResume();
        gm.offlineMode = false;
        gm.GameScene = GameSceneName;
        gm.gameSceneStarted = true;
        if (roomClient is not null) ActiveRoom.Instance.Client = roomClient;
        UpdateChatStatus();
        Device.Scenes.LoadScene(GameSceneName);
    }

    private void StartReconnecting()
    {
        Reconnecting = true;
        droppedAt = Device.Clock.Now;
        needFreshToken = false;
        rejoinDelay.Reset();
        if (reconnectingNotice is not { IsDestroyed: false }) reconnectingNotice = ReconnectingNotice.Show();
        Device.Log.Info("the connection dropped during the match: reconnecting");
        ScheduleRejoin();
    }

    private void ScheduleRejoin()
    {
        CancelInvoke(RejoinTimer);
        double left = AwaySeconds - (Device.Clock.Now - droppedAt);
        if (left <= 0)
        {
            GiveUpRejoin("the room no longer holds the seat");
            return;
        }
        float delay = Math.Min(rejoinDelay.Next(), (float)left);
        Invoke(RejoinTimer, delay, TryRejoin);
    }

    private void TryRejoin()
    {
        if (!Reconnecting || MatchEntry is not { } entry) return;
        if (Device.Clock.Now - droppedAt >= AwaySeconds || Device.Scenes.ActiveScene != GameSceneName)
        {
            GiveUpRejoin(Device.Scenes.ActiveScene != GameSceneName ? "the player left the match" : "the room no longer holds the seat");
            return;
        }
        int attempt = ++entryGeneration;
        if (entry.IsConnected)
        {
            Rejoin(entry, attempt);
            return;
        }
        void Connect(string token) => entry.Connect(PlayFabId, token, () =>
        {
            if (attempt == entryGeneration && Reconnecting) Rejoin(entry, attempt);
        }, message =>
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            // The old token may be what was refused: the next attempt asks the backend for a new one.
            needFreshToken = true;
            Device.Log.Info($"reconnecting failed: {message}");
            ScheduleRejoin();
        });
        if (!needFreshToken && authToken.Length > 0)
        {
            Connect(authToken);
            return;
        }
        entry.FetchToken(token =>
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            authToken = token;
            needFreshToken = false;
            Connect(token);
        }, message =>
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            Device.Log.Info($"no room-service token for reconnecting: {message}");
            ScheduleRejoin();
        });
    }

    private void Rejoin(IMatchEntry entry, int attempt)
    {
        void Entered(EnteredMatch entered)
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            if (Device.Scenes.ActiveScene != GameSceneName)
            {
                // Left while the answer was on its way: the seat is given up, not taken back.
                roomClient?.LeaveRoom();
                GiveUpRejoin("the player left the match");
                return;
            }
            double seconds = Device.Clock.Now - droppedAt;
            StopReconnecting();
            Device.Log.Info($"back in the match {seconds:0.0} s after the connection dropped");
            EnterRunningMatch(entered);
        }
        void Refused(RoomFailure failure)
        {
            if (attempt != entryGeneration || !Reconnecting) return;
            if (failure.Code == RoomError.NotConnected) ScheduleRejoin();
            else GiveUpRejoin(failure.Message);
        }
        if (WatchedFriend is { Length: > 0 } friend) entry.WatchRoom(friend, Entered, Refused);
        else entry.RejoinRoom(Entered, Refused);
    }

    private void GiveUpRejoin(string reason)
    {
        StopReconnecting();
        Device.Log.Warning($"could not get back into the match: {reason}");
        RunningMatch = null;
        if (!IsDestroyed) switchUser();
    }

    private void StopReconnecting()
    {
        Reconnecting = false;
        CancelInvoke(RejoinTimer);
        if (reconnectingNotice is { IsDestroyed: false } notice) notice.Hide();
        reconnectingNotice = null;
    }

    // The name and built-in picture of a seat's player; a social picture follows when it has downloaded.
    private void ReadSeatProfile(Protocol.Backend.UserDataResult result, int slot, string id)
    {
        var gm = GameManager.Instance;
        if (!SlotHolds(slot, id)) return;
        var profile = new MyPlayerData(FromBackend(result.Data));
        gm.opponentsNames[slot] = profile.GetValue(MyPlayerData.PlayerName) ?? GuestNameFallback;
        string avatar = profile.GetAvatarIndex();
        if (avatar == MyPlayerData.SocialAvatar && profile.GetValue(MyPlayerData.PlayerAvatarUrlKey) is { Length: > 0 } url)
        {
            Device.Platform.DownloadPicture(url, picture =>
            {
                if (!IsDestroyed && SlotHolds(slot, id)) gm.opponentsAvatars[slot] = picture;
            }, error => Device.Log.Warning($"opponent picture download failed: {error}"));
            return;
        }
        gm.opponentsAvatars[slot] = BuiltInAvatar(EventText.TryParseInt(avatar, out int index) ? index : 0);
    }

    private void BackToLobby()
    {
        if (roomClient is not { IsConnected: true, InRoom: false, InLobby: false } room) return;
        room.JoinLobby(() => isInLobby = true, f => Device.Log.Warning($"could not join the lobby: {f.Message}"));
    }

    /// <summary>The room's referee started the match this device plays.</summary>
    public void OnMatchStarted(MatchStart start)
    {
        RunningMatch = start;
        UpdateChatStatus();
    }

    /// <summary>The room's match is over: nothing is left to rejoin.</summary>
    public void OnMatchEnded(MatchEnd end)
    {
        RunningMatch = null;
        UpdateChatStatus();
    }

    // The chat status tells friends who plays a refereed match, so they may watch it.
    private void UpdateChatStatus()
    {
        int status = RunningMatch is not null && WatchedFriend is null ? ChatStatus.InMatch : ChatStatus.Online;
        if (chatClient is { IsConnected: true } chat)
            chat.SetOnlineStatus(status, onError: f => Device.Log.Warning($"chat status failed: {f.Message}"));
    }

    private void OnEventRefused(byte code, RoomFailure failure)
    {
        // The room referees the board: a refused request changes nothing here, the sequenced stream rules.
        if (code is >= (byte)EnumGame.DiceRoll and <= (byte)EnumGame.PawnRemove or (byte)EnumPhoton.NextPlayerTurn or (byte)EnumPhoton.FinishedGame)
            Device.Log.Info($"the room refused event {code}: {failure.Message}");
        else
            Device.Log.Warning($"the room refused event {code}: {failure.Message}");
    }
}
