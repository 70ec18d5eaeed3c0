using Dicemarch.Game.board;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.online;

// Entering a running match from outside it: after a restart, or to watch a friend's; the match's chat status.
public sealed partial class PlayFabManager
{
    private const string ProfilesWait = "ProfilesWait";
    private const float ProfilesWaitSeconds = 2f;

    private int entryGeneration;

    /// <summary>Where rejoins and watches are asked for: the room-service client, when there is one.</summary>
    public IMatchEntry? MatchEntry { get; set; }

    /// <summary>The refereed online match this device plays or watches; null when none runs.</summary>
    public MatchStart? RunningMatch { get; private set; }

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
            Screen?.ShowWatchRefused(failure.Message);
        });
    }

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
