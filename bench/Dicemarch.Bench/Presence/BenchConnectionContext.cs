using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Bench.Presence;

/// <summary>The connection behind an outbox made without a hub; an abort is only counted.</summary>
public sealed class BenchConnectionContext(string connectionId, string playerId) : HubCallerContext
{
    public int Aborts;

    public override string ConnectionId => connectionId;
    public override string? UserIdentifier => playerId;
    public override ClaimsPrincipal? User => null;
    public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
    public override IFeatureCollection Features { get; } = new FeatureCollection();
    public override CancellationToken ConnectionAborted => CancellationToken.None;
    public override void Abort() => Interlocked.Increment(ref Aborts);
}
