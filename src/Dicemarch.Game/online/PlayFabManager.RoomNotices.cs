using Dicemarch.Game.board;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.online;

// The room service's notices: master server, lobby, rooms entered and left, members, master switches.
public sealed partial class PlayFabManager
{
    private void SubscribeRoom(RoomServiceClient room)
    {
        room.ConnectedToMaster += OnConnectedToMaster;
        room.Disconnected += OnRoomDisconnected;
        room.RoomListUpdated += OnRoomListUpdated;
        room.JoinedRoom += OnJoinedRoom;
        room.LeftRoom += OnLeftRoom;
        room.MemberEntered += OnPlayerEnteredRoom;
        room.MemberLeft += OnPlayerLeftRoom;
        room.MasterClientSwitched += OnMasterClientSwitched;
        room.EventReceived += OnEvent;
        room.EventRefused += OnEventRefused;
        room.MatchStarted += OnMatchStarted;
        room.MatchEnded += OnMatchEnded;
    }

    private void UnsubscribeRoom(RoomServiceClient room)
    {
        room.ConnectedToMaster -= OnConnectedToMaster;
        room.Disconnected -= OnRoomDisconnected;
        room.RoomListUpdated -= OnRoomListUpdated;
        room.JoinedRoom -= OnJoinedRoom;
        room.LeftRoom -= OnLeftRoom;
        room.MemberEntered -= OnPlayerEnteredRoom;
        room.MemberLeft -= OnPlayerLeftRoom;
        room.MasterClientSwitched -= OnMasterClientSwitched;
        room.EventReceived -= OnEvent;
        room.EventRefused -= OnEventRefused;
        room.MatchStarted -= OnMatchStarted;
        room.MatchEnded -= OnMatchEnded;
    }

    /// <summary>
    /// Each notice replaces the whole list with a fresh copy, so a room missing from the new list
    /// is gone from ours too.
    /// </summary>
    private void OnRoomListUpdated(IReadOnlyList<LobbyRoom> rooms) => globalMainRoomList = [.. rooms];

    private void OnCreatedRoom()
    {
        SearchSucceeded();
        var gm = GameManager.Instance;
        roomOwner = true;
        gm.roomOwner = true;
        gm.currentPlayersCount = 1;
        if (roomClient?.RoomName is { } name) Screen?.updateRoomID(name);
        if (roomClient?.RoomName is { } code && gm.type == MyGameType.Private) gm.privateRoomID = code;
    }

    private void OnJoinedRoom()
    {
        if (roomClient is not { } room) return;
        // Entering a room leaves the lobby; leaving the room brings the client back to both.
        isInLobby = false;
        isInMaster = false;
        // A match entered part-way is seated from its snapshot, not by matchmaking.
        if (room.JoinedMatch is not null) return;
        SearchSucceeded();
        var gm = GameManager.Instance;
        var properties = room.RoomProperties;
        if (properties.TryGetValue(MatchKey.BotScriptProperty, out var script) && script is string text) extractBotMoves(text);
        gm.firstPlayerInGame = MatchKey.TryReadInt(properties, MatchKey.FirstPlayerProperty, out int first) ? first : 0;
        gm.currentPlayersCount = 1;
        if (gm.type == MyGameType.Private) Screen?.setCancelButton();

        if (room.Members.Count == 1)
        {
            gm.roomOwner = true;
            WaitForNewPlayer();
        }
        else if (room.Members.Count >= gm.requiredPlayers)
        {
            CloseRoom();
        }
        if (room.CreatedRoom) return;

        SetBackButton(false);
        foreach (var member in room.Members)
        {
            if (member.ActorNumber == room.LocalActorNumber) continue;
            TakeSlot(member.NickName);
        }
    }

    private void OnPlayerEnteredRoom(RoomMember member)
    {
        var gm = GameManager.Instance;
        if (gm.gameSceneStarted) return;
        // A real member has come, so the pending BotTimer call must not fire.
        CancelInvoke(BotTimer);
        if (roomClient is { } room && room.Members.Count >= gm.requiredPlayers) CloseRoom();
        Screen?.SetStartButtonInteractable(true);
        TakeSlot(member.NickName);
    }

    private void OnPlayerLeftRoom(RoomMember member)
    {
        var gm = GameManager.Instance;
        // During a match the match scene handles departures.
        if (gm.gameSceneStarted || roomClient is null) return;
        // The local player is counted too: with 1 member left the button is disabled, with 2 it
        // stays usable.
        Screen?.SetStartButtonInteractable(roomClient.Members.Count > 1);
        // NickName carries the backend player id, the same value TakeSlot stored; -1 means the
        // member had no seat to report.
        int slot = gm.opponentsIDs.IndexOf(member.NickName);
        if (slot >= 0) ReportPlayerLeft(slot);
    }

    private void OnMasterClientSwitched(RoomMember master)
    {
        var gm = GameManager.Instance;
        if (gm.type == MyGameType.Private && Screen is { } screen && !gm.gameSceneStarted)
        {
            // The screen was captured before leaving, so the message reaches it even if Screen
            // changes meanwhile.
            LeaveRoom();
            screen.ShowJoinFailed("The room's creator left.");
            return;
        }
        if (roomClient is { } room && master.ActorNumber == room.LocalActorNumber) WaitForNewPlayer();
    }

    private void OnLeftRoom()
    {
        var gm = GameManager.Instance;
        CancelSearch();
        StopVideoChat();
        RunningMatch = null;
        WatchedFriend = null;
        UpdateChatStatus();
        roomOwner = false;
        gm.roomOwner = false;
        gm.resetAllData();
    }

    private void OnJoinFailed(RoomFailure failure)
    {
        // A private game is meant for one particular room, so its failure is shown and not
        // retried; other games schedule a new search.
        if (GameManager.Instance.type == MyGameType.Private)
        {
            Device.Log.Warning($"could not join a room: {failure.Message}");
            if (failure.Code != Protocol.Rooms.RoomError.NotConnected) Screen?.ShowJoinFailed(failure.Message);
            return;
        }
        RetryLater(SearchRetry, "join a room", failure, () =>
        {
            if (Social is { } social) social.startRandomGame();
            else JoinRoomAndStartGame();
        });
    }

    // A newcomer takes the first empty slot; its name and picture follow from its profile.
    private void TakeSlot(string playerId)
    {
        var gm = GameManager.Instance;
        int slot = GetFirstFreeSlot();
        // Claimed before the request goes out, so a late answer can be checked against the id now
        // holding the slot.
        gm.opponentsIDs[slot] = playerId;
        backend?.GetUserData(playerId, result => OnOpponentProfile(result, slot, playerId), error =>
        {
            Device.Log.Warning($"Get user data error: {error.Message}");
            // Without a profile the opponent still takes the seat, or the search would never end.
            if (!IsDestroyed) getOpponentData(new MyPlayerData(), slot, false, 0, playerId);
        });
    }

    private void OnOpponentProfile(UserDataResult result, int slot, string id)
    {
        if (IsDestroyed) return;
        var profile = new MyPlayerData(FromBackend(result.Data));
        string? loggedType = profile.GetValue(MyPlayerData.LoggedTypeKey);
        // The slot may have changed hands while the request ran; without SlotHolds a late answer
        // would rename its new occupant.
        if (loggedType is not null && loggedType != SignInSettings.Facebook && profile.GetValue(MyPlayerData.PlayerName) is { } name && SlotHolds(slot, id))
            GameManager.Instance.opponentsNames[slot] = name;
        string avatar = profile.GetAvatarIndex();
        bool fb = avatar == MyPlayerData.SocialAvatar;
        // Avatar "7" gives index 7; the social avatar and text that is no number both give 0, told
        // apart by fb.
        int index = !fb && EventText.TryParseInt(avatar, out int parsed) ? parsed : 0;
        getOpponentData(profile, slot, fb, index, id);
    }

    private static void SetBackButton(bool active)
    {
        var gm = GameManager.Instance;
        // The button may be held as a scene object or as a component; null or a destroyed one
        // matches neither case and is skipped.
        switch (gm.backButtonMatchPlayers)
        {
            case Engine.SceneObject { IsDestroyed: false } button: button.SetActive(active); break;
            case Engine.Component { IsDestroyed: false } button: button.Owner.SetActive(active); break;
        }
    }
}
