using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// The default lobby: the list of visible rooms and the connections that watch it. Rooms report
/// their changes here; members get the whole list when they join and the changes gathered over one
/// update interval afterwards, so a busy server sends one list update per interval, not one per join.
/// </summary>
public sealed class Lobby
{
    private readonly ActorMailbox mailbox;
    private readonly IHubContext<RoomHub, IRoomHubClient> hub;
    private readonly TimeProvider time;
    private readonly TimeSpan interval;
    private readonly Dictionary<string, RoomListing> listed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomListing?> pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> members = new(StringComparer.Ordinal);
    private string[] memberIds = [];
    private bool flushScheduled;

    public Lobby(IHubContext<RoomHub, IRoomHubClient> hub, ServerOptions options, TimeProvider time, ILogger<Lobby> logger)
    {
        this.hub = hub;
        this.time = time;
        interval = options.Realtime.LobbyUpdateInterval;
        mailbox = new ActorMailbox("lobby", logger);
    }

    /// <summary>Adds the connection and sends it the whole list before any later change.</summary>
    public Task JoinAsync(string connectionId) => mailbox.Ask(async () =>
    {
        if (members.Add(connectionId)) memberIds = [.. members];
        var rooms = new Dictionary<string, RoomListing>(listed, StringComparer.Ordinal);
        foreach (var (name, listing) in pending)
        {
            if (listing is null) rooms.Remove(name);
            else rooms[name] = listing;
        }
        await hub.Clients.Client(connectionId).OnRoomListUpdate(new RoomListUpdate(true, [.. rooms.Values], []));
        return true;
    }, false);

    public void Leave(string connectionId) => mailbox.Post(() =>
    {
        if (members.Remove(connectionId)) memberIds = [.. members];
        return Task.CompletedTask;
    });

    public void List(RoomListing listing) => Change(listing.Name, listing);

    public void Unlist(string name) => Change(name, null);

    private void Change(string name, RoomListing? listing) => mailbox.Post(() =>
    {
        pending[name] = listing;
        if (!flushScheduled)
        {
            flushScheduled = true;
            _ = FlushLater();
        }
        return Task.CompletedTask;
    });

    private async Task FlushLater()
    {
        await Task.Delay(interval, time);
        mailbox.Post(Flush);
    }

    private async Task Flush()
    {
        flushScheduled = false;
        var changed = new List<RoomListing>();
        var removed = new List<string>();
        foreach (var (name, listing) in pending)
        {
            if (listing is null)
            {
                // Also sent when it never reached the list: a member who joined meanwhile may have it.
                listed.Remove(name);
                removed.Add(name);
            }
            else
            {
                listed[name] = listing;
                changed.Add(listing);
            }
        }
        pending.Clear();
        if (memberIds.Length > 0 && (changed.Count > 0 || removed.Count > 0))
            await hub.Clients.Clients(memberIds).OnRoomListUpdate(new RoomListUpdate(false, changed, removed));
    }
}
