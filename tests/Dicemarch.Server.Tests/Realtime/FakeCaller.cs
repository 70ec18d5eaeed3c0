using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>The caller of an outbox in a test: counts the aborts the outbox asks for.</summary>
public sealed class FakeCaller(string connectionId = "c1", string playerId = "player-1") : HubCallerContext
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
