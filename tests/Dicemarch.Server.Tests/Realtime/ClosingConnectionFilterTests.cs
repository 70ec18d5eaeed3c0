using Microsoft.Extensions.DependencyInjection;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging.Abstractions;

namespace Dicemarch.Server.Tests.Realtime;

public class ClosingConnectionFilterTests
{
    private sealed class Caller : HubCallerContext
    {
        public override string ConnectionId => "c1";
        public override string? UserIdentifier => "p1";
        public override System.Security.Claims.ClaimsPrincipal? User => null;
        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
        public override Microsoft.AspNetCore.Http.Features.IFeatureCollection Features { get; } = new Microsoft.AspNetCore.Http.Features.FeatureCollection();
        public override CancellationToken ConnectionAborted => CancellationToken.None;
        public override void Abort() { }
    }

    private sealed class AnyHub : Hub
    {
        public Task Call() => Task.CompletedTask;
    }

    private static HubInvocationContext Invocation() =>
        new(new Caller(), new ServiceCollection().BuildServiceProvider(), new AnyHub(), typeof(AnyHub).GetMethod(nameof(AnyHub.Call))!, []);

    [Fact]
    public async Task A_call_that_races_its_connections_close_ends_quietly_and_every_other_failure_still_fails()
    {
        var filter = new ClosingConnectionFilter(NullLogger<ClosingConnectionFilter>.Instance);

        Assert.Null(await filter.InvokeMethodAsync(Invocation(), _ => throw new ConnectionClosingException()));
        Assert.Equal("done", await filter.InvokeMethodAsync(Invocation(), _ => ValueTask.FromResult<object?>("done")));
        await Assert.ThrowsAsync<HubException>(async () => await filter.InvokeMethodAsync(Invocation(), _ => throw new HubException("refused")));
        await Assert.ThrowsAsync<InvalidOperationException>(async () => await filter.InvokeMethodAsync(Invocation(), _ => throw new InvalidOperationException()));
    }
}
