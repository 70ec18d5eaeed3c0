using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Backend;
using Microsoft.Extensions.Logging;

namespace Dicemarch.Server.Tests.Rooms;

public sealed class RoomCheckpointTests : IDisposable
{
    private readonly string folder = Path.Combine("/tmp/dicemarch-tests", "checkpoint-" + Guid.NewGuid().ToString("N"));
    private readonly CapturedLog log = new();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private CheckpointSeedSeal Seal() => new(new ServerOptions { DataDirectory = folder });

    private RoomCheckpoint Checkpoint(string name, int events)
    {
        var seed = MatchDice.NewSeed();
        var start = new MatchStart("m-" + name, "Quick", ["_BOT0", "ana"], 1, MatchDice.Commitment(seed));
        var started = new StartedMatch(start.MatchId, name, "TwoPlayer", "Quick", 100, [new MatchSeat(0, "_BOT0", true), new MatchSeat(1, "ana", false)],
            new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var setup = new RoomCheckpointSetup(MyGameMode.Quick, start.Seats, 1, "1,2;2,2.25", Seal().Seal(seed, start.MatchId), 20, 60, 20);
        var journal = Enumerable.Range(0, events).Select(i => new RefereeInput(RefereeInputKind.Submit, TimeSpan.FromTicks(1_234_567 * i + 1), 1,
            MatchEventCodes.DiceRoll, "1;1", i % 2 == 0 ? null : i)).ToList();
        var logged = Enumerable.Range(0, events).Select(i => new RoomCheckpointEvent(
            new RoomEventMessage(MatchEventCodes.DiceRoll, i % 2 == 0 ? WireValue.Of("3;1") : WireValue.Of(i), 1, "ana", i + 1), TimeSpan.FromTicks(7 * i))).ToList();
        return new RoomCheckpoint(RoomCheckpoint.CurrentVersion, name, 3, 2, true, false,
            new Dictionary<string, WireValue> { ["m"] = WireValue.Of("QuickTwoPlayer100"), ["fp"] = WireValue.Of(1) }, ["m"],
            [new MemberInfo(1, "ana", "Ana")], 1, 2, start, started, setup, journal, logged, TimeSpan.FromTicks(98_765_432_101), ["ana"]);
    }

    [Fact]
    public void A_checkpoint_reads_back_as_it_was_written_and_an_unknown_version_or_garbage_is_a_clear_error()
    {
        var checkpoint = Checkpoint("round", 20);
        string json = checkpoint.ToJson();
        var back = RoomCheckpoint.FromJson(json);

        Assert.Equal(json, back.ToJson());
        Assert.Equal(checkpoint.Journal, back.Journal);
        Assert.Equal(checkpoint.Log, back.Log);
        Assert.Equal(checkpoint.Clock, back.Clock);
        Assert.Equal(checkpoint.Properties, back.Properties);
        Assert.Equal(checkpoint.Started.Seats, back.Started.Seats);
        // A private room has no bot script.
        var scriptless = checkpoint with { Setup = checkpoint.Setup with { BotScript = null } };
        Assert.Null(RoomCheckpoint.FromJson(scriptless.ToJson()).Setup.BotScript);
        // The dice seed is in the text only sealed, and opens for its own match only.
        var seed = Seal().Open(back.Setup.SealedSeed, back.Started.MatchId);
        Assert.True(MatchDice.Matches(seed, back.Start.SeedCommitment));
        Assert.DoesNotContain(Convert.ToHexStringLower(seed), json, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Convert.ToBase64String(seed), json);
        Assert.Throws<InvalidDataException>(() => Seal().Open(back.Setup.SealedSeed, "another match"));

        Assert.Contains("\"journal\":[[1,1,1,50,\"1;1\"],[1,1234568,1,50,\"1;1\",1]", json);
        var errors = new[]
            {
                json.Replace("\"version\":1", "\"version\":2"), "[1,2]", "{\"name\":\"x\"}", "{\"version\":1}", json[..^10], "",
                json.Replace("\"journal\":[[1,", "\"journal\":[[\"one\","), json.Replace("\"journal\":[[", "\"journal\":[[1,1,1,50,\"1;1\",1,7],["),
                json.Replace("\"log\":[[", "\"log\":[[1,50],["), json.Replace("\"log\":[[", "\"log\":[[1,50,{},1,\"ana\",0],["),
                json.Replace("\"log\":[[", "\"log\":[[1,300,null,1,\"ana\",0],["), json.Replace("\"log\":[[", "\"log\":[[1,50,99999999999,1,\"ana\",0],["),
            }
            .Select(text => Assert.Throws<InvalidDataException>(() => RoomCheckpoint.FromJson(text)).Message).ToList();
        Assert.Contains("version 2", errors[0]);
        Assert.Contains("reads version 1", errors[0]);
        Assert.All(errors.Skip(1), message => Assert.StartsWith("The room checkpoint", message));
    }

    [Fact]
    public async Task Writes_of_one_room_keep_their_order_the_latest_wins_and_a_failed_write_is_tried_again_then_logged()
    {
        var store = new HeldCheckpoints();
        using var loggers = LoggerFactory.Create(b => b.AddProvider(log));
        var time = new NoWaiting();
        var saver = new RoomCheckpointSaver(store, Seal(), loggers.CreateLogger<RoomCheckpointSaver>(), time);

        // The first write is held up in the store; the two after it are asked for meanwhile.
        saver.Save(Checkpoint("a", 1));
        await store.Entered.Task;
        saver.Save(Checkpoint("a", 2));
        saver.Save(Checkpoint("a", 3));
        saver.Save(Checkpoint("b", 1));
        store.Release.SetResult();
        await saver.WhenWrittenAsync();
        // Room a's second checkpoint was superseded before its turn; room b did not wait for a.
        Assert.Equal(["a:1", "a:3"], store.Writes.Where(w => w.StartsWith('a')));
        Assert.Equal(["b:1"], store.Writes.Where(w => w.StartsWith('b')));
        Assert.Equal(3, RoomCheckpoint.FromJson(store.Rows["a"]).Journal.Count);

        // A delete after a save leaves nothing, whatever the timing.
        saver.Save(Checkpoint("b", 4));
        saver.Delete("b");
        await saver.WhenWrittenAsync();
        Assert.False(store.Rows.ContainsKey("b"));

        // A store that fails for a moment (out of connections) loses no checkpoint: the write is tried again, a little later each time.
        store.FailNext = 2;
        saver.Save(Checkpoint("a", 5));
        await saver.WhenWrittenAsync();
        Assert.Equal(5, RoomCheckpoint.FromJson(store.Rows["a"]).Journal.Count);
        Assert.Equal([TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500)], time.Waits);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Warning") && l.Contains("checkpoint of room a was not saved, trying again") && l.Contains("the disk is full")));

        // One that keeps failing is given up after a while, as an error, and the match's next checkpoint is written.
        store.Failing = true;
        saver.Save(Checkpoint("a", 6));
        await saver.WhenWrittenAsync();
        Assert.Equal(2 + RoomCheckpointSaver.MaxAttempts, store.Failures);
        Assert.Contains(log.Lines, l => l.StartsWith("Error") && l.Contains("checkpoint of room a was not saved:") && l.Contains("the disk is full"));
        store.Failing = false;
        saver.Save(Checkpoint("a", 7));
        await saver.WhenWrittenAsync();
        Assert.Equal(7, RoomCheckpoint.FromJson(store.Rows["a"]).Journal.Count);
    }

    /// <summary>Every wait is over at once; the waits asked for are kept.</summary>
    private sealed class NoWaiting : TimeProvider
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<TimeSpan> waits = new();

        public List<TimeSpan> Waits => [.. waits];

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            waits.Enqueue(dueTime);
            return System.CreateTimer(callback, state, TimeSpan.Zero, period);
        }
    }

    /// <summary>Checkpoints in memory; the first write waits until the test lets it go.</summary>
    private sealed class HeldCheckpoints : IRoomCheckpoints
    {
        private bool first = true;

        public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public System.Collections.Concurrent.ConcurrentDictionary<string, string> Rows { get; } = new();
        public System.Collections.Concurrent.ConcurrentQueue<string> WriteQueue { get; } = new();
        public List<string> Writes => [.. WriteQueue];
        public bool Failing { get; set; }

        /// <summary>The next this many writes fail.</summary>
        public int FailNext { get; set; }

        public int Failures { get; private set; }

        public async Task SaveAsync(string name, string json, IReadOnlyCollection<string>? heldSeats = null)
        {
            if (first)
            {
                first = false;
                Entered.SetResult();
                await Release.Task;
            }
            if (Failing || FailNext > 0)
            {
                FailNext = Math.Max(0, FailNext - 1);
                Failures++;
                throw new IOException("the disk is full");
            }
            Rows[name] = json;
            WriteQueue.Enqueue($"{name}:{RoomCheckpoint.FromJson(json).Journal.Count}");
        }

        public Task<string?> LoadAsync(string name) => Task.FromResult(Rows.GetValueOrDefault(name));

        public Task<string?> FindByHeldSeatAsync(string playerId) => Task.FromResult<string?>(null);

        public Task DeleteAsync(string name)
        {
            Rows.TryRemove(name, out _);
            return Task.CompletedTask;
        }

        public Task<IReadOnlyList<(string Name, string Json)>> ListAsync() =>
            Task.FromResult<IReadOnlyList<(string, string)>>([.. Rows.Select(r => (r.Key, r.Value))]);
    }
}
