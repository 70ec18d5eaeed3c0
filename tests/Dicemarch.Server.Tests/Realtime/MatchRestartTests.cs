using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Storage;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class MatchRestartTests : IAsyncLifetime
{
    private const byte Roll = MatchEventCodes.DiceRoll, Move = MatchEventCodes.PawnMove, HandOver = MatchEventCodes.NextPlayerTurn,
        Finish = MatchEventCodes.FinishedGame, Ready = MatchEventCodes.ReadyToPlay;

    private readonly RestartingRoomServer server = new();
    private readonly TestMainThread main = new();
    private PostgresTestDatabase? postgres;
    private bool started;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (started) await server.DisposeAsync();
        if (postgres is not null) await postgres.DropAsync();
    }

    /// <summary>Starts the server on SQLite, or on a PostgreSQL schema of its own (skipped where none runs).</summary>
    private async Task StartAsync(string database)
    {
        if (database == "postgres")
        {
            (postgres, string? skip) = await PostgresTestDatabase.CreateAsync();
            Skip.If(postgres is null, skip);
            (server.Options.Database, server.Options.DatabaseConnection) = ("postgres", postgres.ConnectionString);
        }
        await server.InitializeAsync();
        started = true;
    }

    /// <summary>
    /// Two humans and two bots play a quick match; the server stops in the middle and a new one starts
    /// on the same data. Both players come back on a new connection, rejoin their seats and play the
    /// match out: the log goes on where it stopped, every human die still comes from the committed
    /// seed, and the ledger settles the match once.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_match_cut_by_a_server_restart_is_rejoined_and_played_out_and_settled_once(string database)
    {
        await StartAsync(database);
        var (a, b, start) = await QuickMatchAsync("restarted");
        string aId = a.Id, bId = b.Id;
        var match = new Table(start, [a, b]);

        // Play until a human's turn has just begun after a dozen hand-overs: the checkpoint then holds every event seen.
        while (!(match.HandOvers >= 12 && match.HumanInTurn is not null)) await match.StepAsync(server, main);
        var seen = a.Sequenced.ToList();
        await server.Service<RoomCheckpointSaver>().WhenWrittenAsync();
        var checkpoints = server.Service<IRoomCheckpoints>();
        await checkpoints.SaveAsync("junk", "{\"version\":1,\"name\":");
        await checkpoints.SaveAsync("later", "{\"version\":99}");

        await a.DisposeAsync();
        await b.DisposeAsync();
        await server.RestartAsync();

        // The checkpoints that do not load are logged and gone; the server serves.
        Assert.Contains(server.Log.Lines, l => l.StartsWith("Error") && l.Contains("checkpoint of room junk does not load"));
        Assert.Contains(server.Log.Lines, l => l.Contains("checkpoint of room later does not load") && l.Contains("version 99"));
        Assert.Equal(["restarted"], (await server.Service<IRoomCheckpoints>().ListAsync()).Select(c => c.Name));

        var a2 = await MatchClient.ConnectAsync(server, main, aId);
        var b2 = await MatchClient.ConnectAsync(server, main, bId);
        try
        {
            await a2.Must(nameof(IRoomHub.RejoinRoom));
            var back = await a2.JoinedAsync();
            Assert.NotNull(back.Match);
            Assert.Equal((start.MatchId, start.SeedCommitment), (back.Match.Start.MatchId, back.Match.Start.SeedCommitment));
            Assert.Equal(seen, back.Match.Log);
            // b is still away: a sees its seat held, with a whole window.
            Assert.Equal([new SeatPresence(Array.IndexOf([.. start.Seats], bId), bId, true, 60)], back.Match.Away);
            await b2.Must(nameof(IRoomHub.RejoinRoom));
            Assert.Equal(seen, (await b2.JoinedAsync()).Match!.Log);
            await main.Until(() => a2.Presences.Any(p => p.PlayerId == bId && !p.Away), "b back");

            var rest = new Table(start, [a2, b2], seen);
            for (int step = 0; step < 5000 && a2.Ends.Count == 0; step++) await rest.StepAsync(server, main);

            var end = Assert.Single(a2.Ends);
            var finished = Assert.Single(server.Ledger.Finished, f => f.Start.MatchId == start.MatchId);
            Assert.Single(server.Ledger.Started, s => s.MatchId == start.MatchId);
            Assert.Equal([0, 1, 2, 3], finished.FinishingOrder.Order());
            Assert.Equal(end.FinishingOrder, finished.FinishingOrder);
            var log = seen.Concat(a2.Sequenced).ToList();
            Assert.Equal(Enumerable.Range(1, log.Count).Select(n => (long)n), log.Select(e => e.Sequence));
            Assert.Equal(log.Select(e => (e.Sequence, e.Code, e.Payload)), finished.Replay.Events.Select(e => (e.Sequence, e.Code, e.Payload)));
            await main.Until(() => b2.Ends.Count == 1, "b to hear the end");
            Assert.Equal(log, seen.Concat(b2.Sequenced).ToList());
            Assert.True(MatchDice.TryParseSeed(end.Seed, out var seed) && MatchDice.Matches(seed, start.SeedCommitment));
            // The humans' dice, before and after the restart, are the seed's rolls 1, 2, 3, … in order.
            var humanRolls = log.Where(e => e.Code == Roll && e.SenderActor != RoomEventMessage.RefereeActor).Select(e => e.Payload.Text![0] - '0').ToList();
            Assert.True(humanRolls.Count > 2);
            Assert.Equal(humanRolls.Select((_, n) => MatchDice.Face(seed, n + 1)), humanRolls);
            await server.Service<RoomCheckpointSaver>().WhenWrittenAsync();
            Assert.Empty(await server.Service<IRoomCheckpoints>().ListAsync());
        }
        finally
        {
            await a2.DisposeAsync();
            await b2.DisposeAsync();
        }
    }

    /// <summary>A quick random match of two humans (both ready) and two bots in a room of that name.</summary>
    private async Task<(MatchClient A, MatchClient B, MatchStart Start)> QuickMatchAsync(string room)
    {
        server.Seeds.Seed = RefereedRoomServer.SeedRolling(6);
        var a = await MatchClient.ConnectAsync(server, main, server.NewPlayerId("a"));
        var b = await MatchClient.ConnectAsync(server, main, server.NewPlayerId("b"));
        var properties = new Dictionary<string, WireValue> { ["m"] = WireValue.Of("QuickFourPlayer100") };
        await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(4, true, true, properties, ["m"])));
        await b.Must(nameof(IRoomHub.JoinRoom), room);
        await a.Raise(174, WireValue.None);
        await main.Until(() => a.Starts.Count == 1 && b.Starts.Count == 1, "the match start");
        Assert.Equal(4, a.Starts[0].Seats.Count);
        await a.Raise(Ready, 0);
        await b.Raise(Ready, 0);
        await a.Marker(b, "both ready");
        return (a, b, a.Starts[0]);
    }

    /// <summary>
    /// After the restart only one player comes back: the other's seat is held for the window and then
    /// leaves as usual, while the bots and the referee's time-outs play on; the last human leaving ends
    /// the match, which is settled once and whose checkpoint goes.
    /// </summary>
    [Fact]
    public async Task After_a_restart_a_seat_nobody_rejoins_runs_out_and_the_match_plays_on_without_it()
    {
        await StartAsync("sqlite");
        var (a, b, start) = await QuickMatchAsync("half-back");
        var match = new Table(start, [a, b]);
        while (!(match.HandOvers >= 4 && match.HumanInTurn is not null)) await match.StepAsync(server, main);
        int seen = a.Sequenced.Count();
        await server.Service<RoomCheckpointSaver>().WhenWrittenAsync();
        await a.DisposeAsync();
        await b.DisposeAsync();
        await server.RestartAsync();
        // Nobody back yet: the referee hands the idle humans' turns on and the bots play, and the server is lost again.
        for (int second = 0; second < 30; second++) server.Time.Advance(TimeSpan.FromSeconds(1));
        // A stopping server's rooms finish what is queued before they halt, and its checkpoints are flushed.
        await server.RestartAsync();
        await server.Service<RoomCheckpointSaver>().WhenWrittenAsync();
        var between = RoomCheckpoint.FromJson((await server.Service<IRoomCheckpoints>().LoadAsync("half-back"))!);
        Assert.True(between.Log.Count > seen, "nothing was played between the restarts");
        Assert.True(between.Clock >= TimeSpan.FromSeconds(30));

        var a2 = await MatchClient.ConnectAsync(server, main, a.Id);
        try
        {
            await a2.Must(nameof(IRoomHub.RejoinRoom));
            var back = (await a2.JoinedAsync()).Match!.Log;
            Assert.Equal(between.Log.Select(e => e.Message), back);
            seen = back.Count;
            // a idles too: its turns and b's are handed on by the referee, the bots play, until b's window ends.
            for (int second = 0; second < 59; second++)
            {
                server.Time.Advance(TimeSpan.FromSeconds(1));
                await a2.Marker(a2, "second " + second);
            }
            Assert.Empty(a2.Left);
            Assert.NotEmpty(a2.Sequenced);
            Assert.All(a2.Sequenced, e => Assert.Equal(RoomEventMessage.RefereeActor, e.SenderActor));
            server.Time.Advance(TimeSpan.FromSeconds(1));
            await main.Until(() => a2.Left.Count == 1, "b's seat to run out");
            Assert.Equal(b.Id, a2.Left[0].UserId);
            Assert.Empty(a2.Ends);

            await a2.Must(nameof(IRoomHub.LeaveRoom));
            var finished = Assert.Single(server.Ledger.Finished, f => f.Start.MatchId == start.MatchId);
            var replayed = finished.Replay.Events.Select(e => e.Sequence).ToList();
            Assert.Equal(Enumerable.Range(1, replayed.Count).Select(n => (long)n), replayed);
            Assert.True(replayed.Count >= seen + a2.Sequenced.Count());
            await server.Service<RoomCheckpointSaver>().WhenWrittenAsync();
            Assert.Null(await server.Service<IRoomCheckpoints>().LoadAsync("half-back"));
        }
        finally
        {
            await a2.DisposeAsync();
        }
    }

    /// <summary>
    /// A device's simple play of the match from the relayed events: whose turn it is, and for a human in
    /// turn a roll, each pawn tried in turn and a hand-over, until the turn passes; bots get time.
    /// </summary>
    private sealed class Table(MatchStart start, MatchClient[] humans, IReadOnlyList<RoomEventMessage>? before = null)
    {
        private readonly IReadOnlyList<RoomEventMessage> before = before ?? [];
        private int markers;

        // Everything the room relayed before the marker has arrived with it.
        private async Task Settled(MatchClient human, TestMainThread main)
        {
            string text = "step " + ++markers;
            await human.Raise(175, WireValue.Of(text));
            await main.Until(() => humans.All(h => h.Events.Any(e => e.Code == 175 && e.Payload.Text == text)), text);
        }

        private List<RoomEventMessage> Log => [.. before, .. humans[0].Sequenced];

        public int HandOvers => Log.Count(e => e.Code == HandOver);

        private int Current
        {
            get
            {
                var finished = new HashSet<int>();
                int current = start.FirstSeat;
                foreach (var e in Log)
                {
                    if (e.Code == Finish) finished.Add(Array.IndexOf([.. start.Seats], e.Payload.Text));
                    if (e.Code != HandOver) continue;
                    for (int k = 1; k <= start.Seats.Count; k++)
                    {
                        int next = (e.Payload.Int + k) % start.Seats.Count;
                        if (!finished.Contains(next)) { current = next; break; }
                    }
                }
                return current;
            }
        }

        public MatchClient? HumanInTurn => humans.FirstOrDefault(h => h.Id == start.Seats[Current]);

        public async Task StepAsync(RestartingRoomServer server, TestMainThread main)
        {
            var human = HumanInTurn;
            if (human is null)
            {
                server.Time.Advance(TimeSpan.FromSeconds(1));
                await Settled(humans[0], main);
                return;
            }
            int seat = Current;
            int count = Log.Count;
            await human.Raise(Roll, $"1;{seat}");
            await Settled(human, main);
            var roll = Log.Skip(count).LastOrDefault(e => e.Code == Roll);
            if (roll is not null)
                for (int pawn = 0; pawn < 4; pawn++) await human.Raise(Move, $"{pawn};{seat};{roll.Payload.Text![0]}");
            await human.Raise(HandOver, seat);
            await Settled(human, main);
        }
    }
}
