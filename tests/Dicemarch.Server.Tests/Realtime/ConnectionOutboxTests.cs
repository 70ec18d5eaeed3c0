using System.Security.Claims;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Tests.Backend;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class ConnectionOutboxTests
{
    /// <summary>A connection whose writes hang until released, as to a client that stopped reading.</summary>
    private sealed class StuckClient
    {
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public List<int> Written { get; } = [];

        public async Task Write(int notice)
        {
            await Release.Task;
            lock (Written) Written.Add(notice);
        }
    }

    private sealed class Connection : HubCallerContext
    {
        public int Aborts;
        public override string ConnectionId => "c1";
        public override string? UserIdentifier => "player-1";
        public override ClaimsPrincipal? User => null;
        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
        public override IFeatureCollection Features { get; } = new FeatureCollection();
        public override CancellationToken ConnectionAborted => CancellationToken.None;
        public override void Abort() => Interlocked.Increment(ref Aborts);
    }

    private static (ConnectionOutbox<StuckClient> Outbox, StuckClient Client, Connection Connection, CapturedLog Log) Outbox(int maxMessages, long maxBytes)
    {
        var client = new StuckClient();
        var connection = new Connection();
        var log = new CapturedLog();
        var outbox = new ConnectionOutbox<StuckClient>(client, connection, new OutboxLimits(maxMessages, maxBytes), log.CreateLogger("outbox"));
        return (outbox, client, connection, log);
    }

    // Whether the pump has taken the first notice yet moves the cut by one.
    [Theory]
    [InlineData(4, 1_000_000, 10, 10, 4)]
    [InlineData(1000, 1000, 5000, 300, 4)]
    [InlineData(1000, 1000, 300, 300, 4)]
    public async Task A_backlog_past_either_limit_closes_the_connection_once_and_refuses_the_rest(int maxMessages, long maxBytes, int firstSize, int size, int fewestAccepted)
    {
        var (outbox, client, connection, log) = Outbox(maxMessages, maxBytes);
        // A first notice larger than the whole byte limit is taken: a room list may be.
        var accepted = new List<bool> { outbox.Post(c => c.Write(0), firstSize) };
        foreach (int notice in Enumerable.Range(1, 20)) accepted.Add(outbox.Post(c => c.Write(notice), size));

        Assert.True(accepted[0]);
        Assert.InRange(accepted.TakeWhile(a => a).Count(), fewestAccepted, fewestAccepted + 1);
        Assert.DoesNotContain(true, accepted.SkipWhile(a => a));
        Assert.Equal(1, connection.Aborts);
        Assert.Single(log.Lines, l => l.Contains("stopped reading"));

        // What was queued is dropped, not written, once the connection is closed for it.
        client.Release.SetResult();
        outbox.Complete();
        await outbox.PostAndWait(c => c.Write(99), 0).WaitAsync(TimeSpan.FromSeconds(10));
        lock (client.Written) Assert.True(client.Written.Count <= 1);
    }

    [Fact]
    public async Task Notices_are_written_in_order_and_a_wait_ends_when_its_notice_is_written()
    {
        var (outbox, client, connection, _) = Outbox(100, 1_000_000);
        foreach (int notice in Enumerable.Range(0, 10)) outbox.Post(c => c.Write(notice), 10);
        var marker = outbox.PostAndWait(_ => Task.CompletedTask, 0);
        Assert.False(marker.IsCompleted);
        client.Release.SetResult();
        await marker.WaitAsync(TimeSpan.FromSeconds(10));
        lock (client.Written) Assert.Equal(Enumerable.Range(0, 10), client.Written);
        Assert.Equal(0, outbox.Backlog);
        Assert.Equal(0, connection.Aborts);
    }

    [Fact]
    public async Task Droppable_notices_are_skipped_past_half_the_limit_and_never_close_the_connection()
    {
        var (outbox, client, connection, _) = Outbox(8, 1_000_000);
        var taken = Enumerable.Range(0, 20).Select(i => outbox.TryPostDroppable(c => c.Write(i), 10)).ToList();
        Assert.InRange(taken.Count(t => t), 4, 5);
        Assert.Equal(0, connection.Aborts);
        // A notice that matters still goes through.
        Assert.True(outbox.Post(c => c.Write(100), 10));

        outbox.Complete();
        client.Release.SetResult();
        // After the connection is gone nothing more is queued, and a wait for it does not hang.
        Assert.False(outbox.Post(c => c.Write(101), 10));
        await outbox.PostAndWait(c => c.Write(102), 0).WaitAsync(TimeSpan.FromSeconds(10));
    }
}
