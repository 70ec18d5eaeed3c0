using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// A room grain's listing in the cluster's lobby. The room reports from its own mailbox and never
/// waits; only its latest listing goes out, one call after another, so a late call never overtakes
/// a newer one.
/// </summary>
public sealed class ClusterListings(ILobbyGrain lobby, ILogger logger) : IRoomListings
{
    private readonly Lock gate = new();
    private Room? room;
    private string name = "";
    private ListedRoom? latest;
    private bool changed;
    private bool sending;

    /// <summary>The room whose summary a listing carries; set once it is made.</summary>
    public void Attach(Room listed)
    {
        room = listed;
        name = listed.Name;
    }

    public void List(RoomListing listing) => Set(ListedRoom.Of(listing, room!.Sequence, room.Summary));

    public void Unlist(string _) => Set(null);

    /// <summary>Sends the latest listing once more (the lobby grain started anew).</summary>
    public void Resend()
    {
        lock (gate)
            if (latest is null) return;
        Set(latest);
    }

    private void Set(ListedRoom? listed)
    {
        lock (gate)
        {
            latest = listed;
            changed = true;
            if (sending) return;
            sending = true;
        }
        _ = Task.Run(SendAsync);
    }

    private async Task SendAsync()
    {
        while (true)
        {
            ListedRoom? listed;
            lock (gate)
            {
                if (!changed)
                {
                    sending = false;
                    return;
                }
                listed = latest;
                changed = false;
            }
            try
            {
                await lobby.Change(name, listed);
            }
            catch (Exception e)
            {
                logger.LogWarning(e, "The lobby did not take the listing of room {Room}", name);
            }
        }
    }
}
