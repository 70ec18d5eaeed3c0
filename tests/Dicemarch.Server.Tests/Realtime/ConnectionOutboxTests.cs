using System.Security.Claims;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Tests.Backend;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class ConnectionOutboxTests
{
    /// <summary>A connection whose writes hang until released, as to a client that stopped reading.</summary>
    private sealed class StuckClient
    {
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource FirstWritten { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public List<int> Written { get; } = [];

        /// <summary>
        /// Signals Started on entry, then waits for Release. Release stays completed once set, so
        /// later writes pass straight through. The Try forms are needed because the method runs
        /// once per notice, and a second SetResult would throw.
        /// </summary>
        public async Task Write(int notice)
        {
            Started.TrySetResult();
            await Release.Task;
            // Writes finish on another thread than the test's, so both sides lock the list.
            lock (Written) Written.Add(notice);
            FirstWritten.TrySetResult();
        }
    }

    /// <summary>
    /// Measured on the fake clock, so reaching it costs no real time.
    /// </summary>
    private static readonly TimeSpan StalledWrite = TimeSpan.FromSeconds(3);

    private static (ConnectionOutbox<StuckClient> Outbox, StuckClient Client, FakeCaller Connection, CapturedLog Log, FakeTimeProvider Clock) Outbox(int maxMessages, long maxBytes)
    {
        var client = new StuckClient();
        var connection = new FakeCaller();
        var log = new CapturedLog();
        var clock = new FakeTimeProvider();
        var outbox = new ConnectionOutbox<StuckClient>(client, connection, new OutboxLimits(maxMessages, maxBytes, StalledWrite), clock, log.CreateLogger("outbox"));
        return (outbox, client, connection, log, clock);
    }

    // The first notice is being written (and hangs), so it is no backlog; the limits count what waits behind it.
    [Theory]
    [InlineData(4, 1_000_000, 10, 10, true, 5)]
    [InlineData(4, 1_000_000, 10, 10, false, 17)]
    [InlineData(1000, 1000, 5000, 300, true, 5)]
    [InlineData(1000, 1000, 5000, 300, false, 17)]
    public async Task A_backlog_past_the_limits_behind_a_hung_write_or_past_four_times_them_closes_the_connection_once(
        int maxMessages, long maxBytes, int firstSize, int size, bool writeHangsLong, int accepted)
    {
        var (outbox, client, connection, log, clock) = Outbox(maxMessages, maxBytes);
        // A first notice larger than the whole byte limit is taken: a room list may be.
        Assert.True(outbox.Post(c => c.Write(0), firstSize));
        // The write must have begun before the clock moves or the backlog grows; otherwise the
        // first notice could still count as waiting, or its hang as too short.
        await client.Started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        if (writeHangsLong) clock.Advance(StalledWrite);
        var taken = new List<bool>();
        // With a limit of 4 messages and a long hang, four notices wait behind the one being
        // written, making 5 accepted. Without the long hang four times the limit holds: 16 waiting
        // and 1 in progress make 17.
        foreach (int notice in Enumerable.Range(1, 30)) taken.Add(outbox.Post(c => c.Write(notice), size));

        // The accepted count includes the first notice, which was posted before this list began.
        Assert.Equal(accepted - 1, taken.TakeWhile(t => t).Count());
        // Once one notice is refused, all later ones must be too.
        Assert.DoesNotContain(true, taken.SkipWhile(t => t));
        // Many of the 30 posts come after the closing, yet they must add neither an abort nor a
        // log line.
        Assert.Equal(1, connection.Aborts);
        Assert.Single(log.Lines, l => l.Contains("stopped reading"));

        // What was queued is dropped, not written, once the connection is closed for it.
        client.Release.SetResult();
        await client.FirstWritten.Task.WaitAsync(TimeSpan.FromSeconds(10));
        outbox.Complete();
        Assert.False(outbox.Post(c => c.Write(99), 0));
        // Notice 0 was already in progress when the connection closed, so it alone finishes.
        lock (client.Written) Assert.Equal([0], client.Written);
    }

    [Fact]
    public async Task A_backlog_behind_a_write_that_hangs_on_is_closed_without_anything_more_being_sent()
    {
        var (outbox, client, connection, log, clock) = Outbox(4, 1_000_000);
        outbox.Post(c => c.Write(0), 10);
        await client.Started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        foreach (int notice in Enumerable.Range(1, 4)) Assert.True(outbox.Post(c => c.Write(notice), 10));
        // The backlog is at its limit of 4, but no time has passed on the clock, so the write does
        // not count as stalled.
        outbox.CloseIfStalled();
        Assert.Equal(0, connection.Aborts);

        clock.Advance(StalledWrite);
        outbox.CloseIfStalled();
        // The second call shows that closing happens once, however often the check runs.
        outbox.CloseIfStalled();
        Assert.Equal(1, connection.Aborts);
        Assert.Single(log.Lines, l => l.Contains("stopped reading"));
        Assert.False(outbox.Post(c => c.Write(5), 10));
    }

    [Fact]
    public async Task A_client_that_only_lags_behind_a_burst_is_kept()
    {
        var (outbox, client, connection, _, _) = Outbox(4, 1_000_000);
        Assert.True(outbox.Post(c => c.Write(0), 10));
        await client.Started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Past the limits, but the write in progress has not hung for long: no closing yet.
        foreach (int notice in Enumerable.Range(1, 10)) Assert.True(outbox.Post(c => c.Write(notice), 10));
        client.Release.SetResult();
        // This empty notice is queued behind the others, so its end shows that all eleven writes
        // are done.
        await outbox.PostAndWait(_ => Task.CompletedTask, 0).WaitAsync(TimeSpan.FromSeconds(10));
        lock (client.Written) Assert.Equal(Enumerable.Range(0, 11), client.Written);
        Assert.Equal(0, connection.Aborts);
    }

    [Fact]
    public async Task Notices_are_written_in_order_and_a_wait_ends_when_its_notice_is_written()
    {
        var (outbox, client, connection, _, _) = Outbox(100, 1_000_000);
        foreach (int notice in Enumerable.Range(0, 10)) outbox.Post(c => c.Write(notice), 10);
        var marker = outbox.PostAndWait(_ => Task.CompletedTask, 0);
        // The wait cannot have ended yet: the first write hangs until Release, and the marker
        // stands behind ten notices.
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
        var (outbox, client, connection, _, _) = Outbox(8, 1_000_000);
        // ToList makes the posts run here, once, before anything is counted.
        var taken = Enumerable.Range(0, 20).Select(i => outbox.TryPostDroppable(c => c.Write(i), 10)).ToList();
        // Half of 8 is 4 waiting notices. A fifth is taken if the first has already left the queue
        // to be written, which depends on timing.
        Assert.InRange(taken.Count(t => t), 4, 5);
        Assert.Equal(0, connection.Aborts);
        // A notice that matters still goes through.
        Assert.True(outbox.Post(c => c.Write(100), 10));

        outbox.Complete();
        client.Release.SetResult();
        // After the connection is gone nothing more is queued, and a wait for it does not hang.
        Assert.False(outbox.Post(c => c.Write(101), 10));
        // Awaiting with a time limit turns a wait that never ends into a failure instead of a hung
        // test run.
        await outbox.PostAndWait(c => c.Write(102), 0).WaitAsync(TimeSpan.FromSeconds(10));
    }
}
