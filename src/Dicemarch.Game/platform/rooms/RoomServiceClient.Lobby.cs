using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.platform.rooms;

public sealed partial class RoomServiceClient
{
    private readonly Dictionary<string, LobbyRoom> lobbyRooms = new(StringComparer.Ordinal);
    private bool joiningLobby;

    /// <summary>True while in the default lobby, receiving the room list.</summary>
    public bool InLobby { get; private set; }

    /// <summary>The visible rooms as of the latest room-list update.</summary>
    public IReadOnlyList<LobbyRoom> RoomList { get; private set; } = [];

    /// <summary>The room list changed; the argument is the whole list as it now stands.</summary>
    public event Action<IReadOnlyList<LobbyRoom>>? RoomListUpdated;

    /// <summary>Enters the default lobby; the room list follows through <see cref="RoomListUpdated"/>.</summary>
    public void JoinLobby(Action? onJoined = null, Action<RoomFailure>? onError = null)
    {
        if (!Ready(onError)) return;
        joiningLobby = true;
        session.Invoke<RoomReply>(nameof(IRoomHub.JoinLobby), [], reply =>
        {
            joiningLobby = false;
            if (reply?.Succeeded != true)
            {
                onError?.Invoke(Failure(reply));
                return;
            }
            InLobby = true;
            onJoined?.Invoke();
        }, message =>
        {
            joiningLobby = false;
            onError?.Invoke(new RoomFailure(RoomError.NotConnected, message));
        });
    }

    /// <summary>Leaves the lobby; the room list is no longer kept up to date.</summary>
    public void LeaveLobby()
    {
        if (!InLobby) return;
        ForgetLobby();
        session.Invoke<RoomReply>(nameof(IRoomHub.LeaveLobby), [], _ => { }, _ => { });
    }

    private void OnRoomListUpdate(RoomListUpdate update)
    {
        // A list that was on its way when the lobby was left (or a room entered) is stale.
        if (update is null || !InLobby && !joiningLobby) return;
        if (update.Full) lobbyRooms.Clear();
        foreach (string name in update.Removed ?? []) lobbyRooms.Remove(name);
        foreach (var room in update.Rooms ?? [])
        {
            if (room?.Name is null) continue;
            lobbyRooms[room.Name] = ToLobbyRoom(room);
        }
        RoomList = [.. lobbyRooms.Values];
        RoomListUpdated?.Invoke(RoomList);
    }

    private static LobbyRoom ToLobbyRoom(RoomListing room) =>
        new(room.Name, room.PlayerCount, room.MaxPlayers, room.IsOpen, RoomValues.FromWire(room.Properties));

    private void ForgetLobby()
    {
        InLobby = false;
        joiningLobby = false;
        lobbyRooms.Clear();
        RoomList = [];
    }
}
