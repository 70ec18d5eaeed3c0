using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// The default lobby: the list of visible rooms and the connections that watch it. Rooms report
/// their changes here; members get the whole list when they join and the changes gathered over one
/// update interval afterwards, so a busy server sends one list update per interval, not one per join.
/// </summary>
public sealed class Lobby : IRoomListings
{
    private readonly ActorMailbox mailbox;
    private readonly TimeProvider time;
    private readonly TimeSpan interval;
    private readonly Dictionary<string, RoomListing> listed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomListing?> pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, INoticeOutbox<IRoomHubClient>> members = new(StringComparer.Ordinal);
    private bool flushScheduled;
    private WholeList? wholeList;

    public Lobby(ServerOptions options, TimeProvider time, ILogger<Lobby> logger)
    {
        this.time = time;
        interval = options.Realtime.LobbyUpdateInterval;
        mailbox = new ActorMailbox("lobby", logger);
    }

    /// <summary>
    /// Adds the connection and queues the list as of the last update for it; the changes pending
    /// since then reach it with everyone's at the next update, so it never misses one.
    /// </summary>
    public Task JoinAsync(RoomSession session) => mailbox.Ask(() =>
    {
        members[session.ConnectionId] = session.Outbox;
        // Built once per update: every member joining until the next one is sent the same notice.
        wholeList ??= WholeList.Of([.. listed.Values]);
        session.Outbox.Post(wholeList.Send, wholeList.Size);
        return Task.FromResult(true);
    }, false);

    public void Leave(string connectionId) => mailbox.Post(() =>
    {
        members.Remove(connectionId);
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

    private Task Flush()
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
        if (pending.Count > 0) wholeList = null;
        pending.Clear();
        if (members.Count == 0 || changed.Count == 0 && removed.Count == 0) return Task.CompletedTask;
        var update = new RoomListUpdate(false, changed, removed);
        int size = SizeOf(update);
        // Only queued: a member that stopped reading is closed by its own outbox, never waited for here.
        // One delegate for all: the outboxes serialise it once.
        Func<IRoomHubClient, Task> send = c => c.OnRoomListUpdate(update);
        foreach (var outbox in members.Values) outbox.Post(send, size);
        return Task.CompletedTask;
    }

    internal static int SizeOf(RoomListUpdate update)
    {
        int size = WireSize.Notice;
        foreach (var room in update.Rooms) size += WireSize.Notice + WireSize.Of(room.Name) + WireSize.Of(room.Properties);
        foreach (string name in update.Removed) size += WireSize.Of(name);
        return size;
    }
}
