using System.Security.Claims;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging.Abstractions;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// The connection of a seat restored from a checkpoint: its player's old connection went with the
/// old process, and nobody is on this one until the player rejoins from a new connection.
/// </summary>
internal sealed class AbsentConnection : HubCallerContext
{
    private static readonly OutboxLimits Limits = new(1, 1, TimeSpan.FromSeconds(1));

    public override string ConnectionId => "absent";
    public override string? UserIdentifier => null;
    public override ClaimsPrincipal? User => null;
    public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
    public override IFeatureCollection Features { get; } = new FeatureCollection();
    public override CancellationToken ConnectionAborted => new(canceled: true);

    public override void Abort()
    {
    }

    /// <summary>An outbox that is closed from the start: whatever is posted to it is dropped.</summary>
    public static ConnectionOutbox<IRoomHubClient> Outbox()
    {
        // Never called: the outbox is complete before anything can be queued.
        var outbox = new ConnectionOutbox<IRoomHubClient>(null!, new AbsentConnection(), Limits, TimeProvider.System, NullLogger.Instance);
        outbox.Complete();
        return outbox;
    }
}
