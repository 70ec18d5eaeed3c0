using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// The outbox a room grain posts to for a member whose connection lives on another silo: its
/// notices go with those of the other members there, through that silo's <see cref="SiloForwarder"/>.
/// The connection's own outbox on its silo keeps the slow-reader rules.
/// </summary>
public sealed class ForwardingOutbox(RoomMemberRef member, SiloForwarder forwarder) : INoticeOutbox<IRoomHubClient>
{
    public RoomMemberRef Member { get; } = member;

    public bool Post(Func<IRoomHubClient, Task> send, int size) => forwarder.Post(Member.ConnectionId, send, size);

    /// <summary>Answers once every notice posted before has reached the member's silo (or could not).</summary>
    public Task FlushAsync() => forwarder.FlushAsync();
}
