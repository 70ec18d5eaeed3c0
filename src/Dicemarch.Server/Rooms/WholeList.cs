using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Rooms;

/// <summary>The lobby's whole room list as one notice, shared by every member that joins before the list changes.</summary>
internal sealed class WholeList
{
    private readonly RoomListUpdate update;

    private WholeList(RoomListUpdate update)
    {
        this.update = update;
        Size = Lobby.SizeOf(update);
        Send = client => client.OnRoomListUpdate(this.update);
    }

    public int Size { get; }

    public Func<IRoomHubClient, Task> Send { get; }

    public static WholeList Of(RoomListing[] rooms) => new(new RoomListUpdate(true, rooms, []));
}
