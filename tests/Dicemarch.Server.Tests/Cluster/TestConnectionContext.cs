using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>The connection an outbox belongs to, for outboxes made without a hub.</summary>
public sealed class TestConnectionContext(string connectionId, string playerId) : HubCallerContext
{
    private readonly CancellationTokenSource aborted = new();

    public override string ConnectionId => connectionId;
    public override string? UserIdentifier => playerId;
    public override ClaimsPrincipal? User => null;
    public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
    public override IFeatureCollection Features { get; } = new FeatureCollection();
    public override CancellationToken ConnectionAborted => aborted.Token;
    private readonly TaskCompletionSource abortedOnce = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the server aborts the connection.</summary>
    public Task Aborted => abortedOnce.Task;

    public override void Abort()
    {
        aborted.Cancel();
        abortedOnce.TrySetResult();
    }
}
