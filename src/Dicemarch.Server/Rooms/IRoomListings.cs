using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Rooms;

/// <summary>Where a room reports how the lobby lists it: the process's lobby, or the cluster's.</summary>
public interface IRoomListings
{
    void List(RoomListing listing);

    void Unlist(string name);
}
