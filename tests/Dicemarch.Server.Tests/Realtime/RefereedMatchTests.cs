using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class RefereedMatchTests(RefereedRoomServer server) : IClassFixture<RefereedRoomServer>
{
    private const byte Roll = MatchEventCodes.DiceRoll, Move = MatchEventCodes.PawnMove, Removal = MatchEventCodes.PawnRemove,
        HandOver = MatchEventCodes.NextPlayerTurn, Finish = MatchEventCodes.FinishedGame, Ready = MatchEventCodes.ReadyToPlay;

    private readonly TestMainThread main = new();

    /// <summary>
    /// A private match of two humans that both said they are ready: a (seat 0) is to roll, and the
    /// human rolls come out as <paramref name="faces"/>.
    /// </summary>
    private async Task<(MatchClient A, MatchClient B, string Room)> PrivateMatchAsync(params int[] faces)
    {
        server.Seeds.Seed = RefereedRoomServer.SeedRolling(faces);
        string room = "match-" + Guid.NewGuid().ToString("N");
        var (a, b) = await MatchClient.StartPrivateMatchAsync(server, server, main, room);
        // Both are relayed as before, and the referee has counted them by the time they arrive.
        await main.Until(() => a.Events.Count(e => e.Code == Ready) == 2, "both ready notices");
        return (a, b, room);
    }

    private static async Task Dispose(params MatchClient[] clients)
    {
        foreach (var client in clients) await client.DisposeAsync();
    }

    public static TheoryData<string, byte, string> ForgedAtTheStart => new()
    {
        // who, code, payload ("#" marks an integer payload); a (seat 0) is to roll.
        { "b", Roll, "6;1" },             // a roll out of turn
        { "a", Roll, "6;1" },             // a roll for another seat
        { "a", HandOver, "#0" },          // a hand-over with the roll still due
        { "b", HandOver, "#1" },          // a hand-over during another seat's turn
        { "a", Move, "0;0;6" },           // a move without a roll
        { "a", Finish, "self" },          // a finish with every pawn at base
        { "a", Removal, "0;1" },          // a removal
        { "a", Roll, "garbage" },         // a roll that does not read
    };

    [Theory]
    [MemberData(nameof(ForgedAtTheStart))]
    public async Task A_forged_or_out_of_turn_event_is_refused_to_its_sender_and_reaches_nobody(string who, byte code, string payload)
    {
        var (a, b, _) = await PrivateMatchAsync(3);
        try
        {
            var sender = who == "a" ? a : b;
            var other = who == "a" ? b : a;
            var wire = payload.StartsWith('#') ? WireValue.Of(int.Parse(payload[1..])) : WireValue.Of(payload == "self" ? sender.Id : payload);
            await sender.Raise(code, wire);
            await sender.Marker(other, "after");

            await main.Until(() => sender.Refusals.Count == 1, "the refusal");
            Assert.Equal(code, sender.Refusals[0].Code);
            Assert.Equal(code == Removal ? RoomError.InvalidRequest : RoomError.NotAllowed, sender.Refusals[0].Error);
            Assert.Empty(other.Sequenced);
            Assert.DoesNotContain(other.Events, e => e.Code == code);
            Assert.Empty(sender.Sequenced);
            if (code != Removal) Assert.Contains(server.Log.Lines, l => l.Contains("refused event " + code) && l.Contains(sender.Id));
        }
        finally
        {
            await Dispose(a, b);
        }
    }

    [Fact]
    public async Task The_server_rolls_and_every_accepted_event_reaches_both_in_one_numbered_order()
    {
        // a rolls 3 (no pawn can leave), b rolls 6 and then 3.
        var (a, b, room) = await PrivateMatchAsync(3, 6, 3);
        try
        {
            await a.Raise(Roll, "6;0");                 // the 6 it names is not what it gets
            await a.Raise(Roll, "6;0");                 // a second roll without a six
            await a.Raise(Move, "0;0;3");               // a move when nothing can move
            await a.Raise(HandOver, 0);
            // b's requests travel on another connection: it acts once it has seen its turn come.
            await main.Until(() => b.Sequenced.Count() == 2, "b to see a's hand-over");
            await b.Raise(Roll, "1;1");
            await b.Raise(Move, "0;1;5");               // shorter than the roll
            await b.Raise(Move, "0;1;6");
            await b.Raise(Roll, "1;1");
            await b.Raise(Move, "1;1;3");               // a pawn still at base cannot move 3
            await b.Raise(HandOver, 1);                 // the move is still due
            await b.Marker(a, "after");

            var expected = new (byte, string)[] { (Roll, "3;0"), (HandOver, "0"), (Roll, "6;1"), (Move, "0;1;6"), (Roll, "3;1") };
            foreach (var member in new[] { a, b })
            {
                await main.Until(() => member.Sequenced.Count() == expected.Length,
                    $"{member.Id} to get every accepted event, not {string.Join(" ", member.Sequenced)} (refused a: {string.Join(" ", a.Refusals)} b: {string.Join(" ", b.Refusals)})");
                var got = member.Sequenced.ToList();
                Assert.Equal(Enumerable.Range(1, expected.Length).Select(i => (long)i), got.Select(e => e.Sequence));
                Assert.Equal(expected, got.Select(e => (e.Code, e.Payload.ToObject()?.ToString() ?? "")));
                Assert.Equal([a.Id, a.Id, b.Id, b.Id, b.Id], got.Select(e => e.SenderUserId));
            }
            await main.Until(() => a.Refusals.Count == 2 && b.Refusals.Count == 3, "the refusals");
            Assert.Equal(["No roll is due.", "No move is due."], a.Refusals.Select(r => r.Message));
            Assert.Equal(["The roll was 6.", "That pawn cannot move 3.", "A move is due."], b.Refusals.Select(r => r.Message));

            // b walks out: one seat is left, so the match is over and the seed comes out.
            await b.Must(nameof(IRoomHub.LeaveRoom));
            await main.Until(() => a.Ends.Count == 1, "the end of the match");
            var start = a.Starts[0];
            var end = a.Ends[0];
            Assert.True(MatchDice.TryParseSeed(end.Seed, out var seed));
            Assert.True(MatchDice.Matches(seed, start.SeedCommitment));
            Assert.Equal(Convert.ToHexStringLower(server.Seeds.Seed), end.Seed);
            Assert.Equal([a.Id, b.Id], start.Seats);

            var ledger = Assert.Single(server.Ledger.Finished, f => f.Start.RoomName == room);
            Assert.Equal(("Private", 100), (ledger.Start.Kind, ledger.Start.Stake));
            Assert.Single(server.Ledger.Started, s => s.MatchId == start.MatchId);
            Assert.Equal(end.FinishingOrder, ledger.FinishingOrder);
            Assert.Equal(ledger.Replay.Events.Select(e => e.Sequence), a.Sequenced.Select(e => e.Sequence));
            Assert.Equal(end.Payouts.Select(p => p.PlayerId), new[] { a.Id, b.Id });

            // Nothing more is refereed once it is over.
            int refusals = a.Refusals.Count;
            await a.Raise(Roll, "1;0");
            await main.Until(() => a.Refusals.Count == refusals + 1, "the refusal after the end");
            Assert.Equal("The match is over.", a.Refusals[^1].Message);
        }
        finally
        {
            await Dispose(a, b);
        }
    }

    [Fact]
    public async Task A_random_room_gets_the_servers_draws_and_its_bots_play_as_the_referee()
    {
        server.Seeds.Seed = RefereedRoomServer.SeedRolling(2);
        var a = await MatchClient.ConnectAsync(server, main, server.NewPlayerId("a"));
        try
        {
            const string chosen = "6,6;0,0";
            var properties = new Dictionary<string, WireValue>
            {
                ["m"] = WireValue.Of("ClassicTwoPlayer250"),
                ["bt"] = WireValue.Of(chosen),
                ["fp"] = WireValue.Of(1),
            };
            await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, new RoomOptions(2, true, true, properties, ["m"])));
            var room = await a.JoinedAsync();
            string script = room.Properties["bt"].Text!;
            Assert.NotEqual(chosen, script);
            Assert.True(BotScriptFormat.TryParse(script, out var values, out var delays));
            Assert.Equal((100, 100), (values.Count, delays.Count));
            Assert.All(delays, d => Assert.InRange(d, 2f, 2.5f));

            // The master starts with one human: the other seat is the bot every device adds.
            await a.Raise(174, WireValue.None);
            await a.Raise(Ready, 0);
            await main.Until(() => a.Starts.Count == 1 && a.Events.Any(e => e.Code == Ready), "the match start");
            Assert.Equal(["_BOT0", a.Id], a.Starts[0].Seats);
            Assert.Equal(room.Properties["fp"].Int, a.Starts[0].FirstSeat);
            var started = Assert.Single(server.Ledger.Started, s => s.MatchId == a.Starts[0].MatchId);
            Assert.Equal(("TwoPlayer", "Classic", 250), (started.Kind, started.Mode, started.Stake));
            Assert.Equal([true, false], started.Seats.Select(s => s.IsBot));

            // Whoever begins, within a minute the referee itself has rolled for the bot or handed a's turn on.
            for (int i = 0; i < 60; i++) server.Time.Advance(TimeSpan.FromSeconds(1));
            await a.Marker(a, "after");
            var byReferee = a.Sequenced.Where(e => e.SenderActor == RoomEventMessage.RefereeActor).ToList();
            Assert.NotEmpty(byReferee);
            Assert.All(byReferee, e => Assert.Equal("", e.SenderUserId));
            Assert.Equal(Enumerable.Range(1, a.Sequenced.Count()).Select(i => (long)i), a.Sequenced.Select(e => e.Sequence));

            // The only human walks out: the room goes, and the match is still settled (before the leave is answered).
            await a.Must(nameof(IRoomHub.LeaveRoom));
            Assert.Contains(server.Ledger.Finished, f => f.Start.MatchId == started.MatchId);
        }
        finally
        {
            await a.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_cut_connection_holds_the_seat_for_the_window_and_a_new_connection_rejoins_it()
    {
        var (a, b, _) = await PrivateMatchAsync(3);
        MatchClient? b2 = null, b3 = null;
        try
        {
            await a.Raise(Roll, "1;0");
            await main.Until(() => b.Sequenced.Any(), "b to see a's roll");
            int actor = (await b.JoinedAsync()).LocalActorNumber;

            // b's socket goes: a sees the seat away, with the whole window left.
            await b.DisposeAsync();
            await main.Until(() => a.Presences.Count == 1, "the away notice");
            Assert.Equal(new SeatPresence(1, b.Id, true, 60), a.Presences[0]);

            // A new connection of b's that does something else first keeps the seat held.
            b2 = await MatchClient.ConnectAsync(server, main, b.Id);
            await b2.Must(nameof(IRoomHub.JoinLobby));
            // Less than a's turn time: nothing is handed on meanwhile.
            server.Time.Advance(TimeSpan.FromSeconds(20));
            await b2.Must(nameof(IRoomHub.RejoinRoom));
            // The room and the match log came before the reply.
            var back = await b2.JoinedAsync();
            Assert.Equal(actor, back.LocalActorNumber);
            Assert.False(back.Spectating);
            Assert.NotNull(back.Match);
            Assert.Equal((a.Starts[0].MatchId, a.Starts[0].SeedCommitment), (back.Match.Start.MatchId, back.Match.Start.SeedCommitment));
            Assert.Equal([(Roll, "3;0")], back.Match.Log.Select(e => (e.Code, e.Payload.Text ?? "")));
            await main.Until(() => a.Presences.Count == 2, "the back notice");
            Assert.Equal(new SeatPresence(1, b.Id, false, 0), a.Presences[1]);
            Assert.Empty(a.Left);

            // Rejoined, b plays on: a hands over and b's roll is accepted.
            await a.Raise(HandOver, 0);
            await main.Until(() => a.Sequenced.Count() == 2, "a's hand-over");
            await b2.Raise(Roll, "1;1");
            await main.Until(() => a.Sequenced.Count() == 3, "b's roll after the rejoin");
            Assert.Equal(b.Id, a.Sequenced.Last().SenderUserId);

            // Another connection of b's replaces this one; it does not rejoin, and the seat leaves when the window ends.
            b3 = await MatchClient.ConnectAsync(server, main, b.Id);
            await main.Until(() => a.Presences.Count == 3, "the second away notice");
            Assert.True(a.Presences[2].Away);
            server.Time.Advance(TimeSpan.FromSeconds(59));
            await a.Marker(a, "just before the window ends");
            Assert.Empty(a.Left);
            server.Time.Advance(TimeSpan.FromSeconds(1));
            await main.Until(() => a.Left.Count == 1 && a.Ends.Count == 1, "b to leave and the match to end");
            Assert.Equal(b.Id, a.Left[0].UserId);
            Assert.Equal(RoomError.RoomNotFound, (await b3.Ask(nameof(IRoomHub.RejoinRoom))).Error);
        }
        finally
        {
            await Dispose(a);
            if (b2 is not null) await b2.DisposeAsync();
            if (b3 is not null) await b3.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_rejoin_is_answered_only_after_the_room_and_the_match_log_were_sent()
    {
        var (a, b, _) = await PrivateMatchAsync(3);
        try
        {
            await a.Raise(Roll, "1;0");
            await main.Until(() => b.Sequenced.Any(), "b to see a's roll");
            await b.DisposeAsync();
            await main.Until(() => a.Presences.Count == 1, "the away notice");

            // A bare socket reads the frames exactly in the order the server wrote them.
            await using var raw = await RawHubSocket.ConnectAsync(server.Url, HubPaths.Rooms, b.Id, server.Token(b.Id));
            await raw.SendTextAsync("""{"type":1,"invocationId":"r","target":"RejoinRoom","arguments":[]}""" + "\u001e");
            var before = new List<string>();
            while (true)
            {
                var frame = await raw.NextMessageAsync() ?? throw new InvalidOperationException("closed before the reply");
                var root = frame.RootElement;
                if (root.GetProperty("type").GetInt32() == 3)
                {
                    Assert.Equal(0, root.GetProperty("result").GetProperty("error").GetInt32());
                    break;
                }
                if (root.GetProperty("type").GetInt32() != 1) continue;
                before.Add(root.GetProperty("target").GetString()!);
                if (before[^1] == nameof(IRoomHubClient.OnJoinedRoom))
                    Assert.Equal(1, root.GetProperty("arguments")[0].GetProperty("match").GetProperty("log").GetArrayLength());
            }
            Assert.Contains(nameof(IRoomHubClient.OnJoinedRoom), before);
            await main.Until(() => a.Presences.Count == 2 && !a.Presences[1].Away, "the back notice");

            // Killed without a closing handshake, the socket's seat is held again all the same.
            await raw.DisposeAsync();
            await main.Until(() => a.Presences.Count == 3, "the away notice of the killed socket");
            Assert.Equal(new SeatPresence(1, b.Id, true, 60), a.Presences[2]);
        }
        finally
        {
            await Dispose(a);
        }
    }

    [Fact]
    public async Task A_friend_watches_the_match_to_its_end_without_a_seat_or_a_say()
    {
        var (a, b, room) = await PrivateMatchAsync(3);
        var stranger = await MatchClient.ConnectAsync(server, main, server.NewPlayerId("s"));
        var friend = await MatchClient.ConnectAsync(server, main, server.NewPlayerId("f"));
        var second = await MatchClient.ConnectAsync(server, main, server.NewPlayerId("g"));
        try
        {
            var store = server.Host.Services.GetRequiredService<IGameStore>();
            Assert.True(await store.TryCreateAccountAsync(new Account(a.Id, null, null, null, null, null, DateTimeOffset.UnixEpoch)));
            foreach (string id in new[] { friend.Id, second.Id })
                Assert.True(await store.TryCreateAccountAsync(new Account(id, null, null, null, null, null, DateTimeOffset.UnixEpoch)));
            // The friend is on a's list, not the other way round: that is enough.
            Assert.Equal(FriendAddResult.Added, await store.AddFriendAsync(a.Id, friend.Id, DateTimeOffset.UnixEpoch));
            Assert.Equal(FriendAddResult.Added, await store.AddFriendAsync(second.Id, a.Id, DateTimeOffset.UnixEpoch));
            await a.Raise(Roll, "1;0");

            Assert.Equal(RoomError.NotAllowed, (await stranger.Ask(nameof(IRoomHub.WatchRoom), a.Id)).Error);
            Assert.Empty(stranger.Joined);
            Assert.Equal(RoomError.NotAllowed, (await friend.Ask(nameof(IRoomHub.WatchRoom), b.Id)).Error);

            await friend.Must(nameof(IRoomHub.WatchRoom), a.Id);
            var watched = await friend.JoinedAsync();
            Assert.True(watched.Spectating);
            Assert.Equal(0, watched.LocalActorNumber);
            Assert.Equal([(Roll, "3;0")], watched.Match!.Log.Select(e => (e.Code, e.Payload.Text ?? "")));
            Assert.Equal(1, watched.Match.Spectators);
            await main.Until(() => a.SpectatorCounts.Count == 1 && b.SpectatorCounts.Count == 1, "the members to count the spectator");
            // The server's bound on spectators holds for friends too.
            Assert.Equal(RoomError.RoomFull, (await second.Ask(nameof(IRoomHub.WatchRoom), a.Id)).Error);
            Assert.Equal(1, a.SpectatorCounts[0]);
            // Not a member: the room still counts two players.
            var directory = server.Host.Services.GetRequiredService<Server.Rooms.IRoomDirectory>();
            Assert.Equal(2, (await directory.LookUpAsync(room)).Room!.PlayerCount);

            // It cannot play, or chat, but sees the chat and the live events.
            await friend.Raise(HandOver, 0);
            await friend.Raise(175, "hello;" + friend.Id);
            await a.Raise(175, "hi;" + a.Id);
            await main.Until(() => friend.Refusals.Count == 2 && friend.Events.Any(e => e.Code == 175), "the spectator's refusals and a's chat");
            Assert.All(friend.Refusals, r => Assert.Equal(RoomError.NotAllowed, r.Error));
            await a.Marker(b, "after");
            Assert.DoesNotContain(b.Events, e => e.Code == 175 && e.Payload.Text!.StartsWith("hello"));
            Assert.Single(b.Sequenced);

            await a.Raise(HandOver, 0);
            await main.Until(() => friend.Sequenced.Count() == 1, "the hand-over, live");
            Assert.Equal(2, friend.Sequenced.Single().Sequence);

            await b.Must(nameof(IRoomHub.LeaveRoom));
            await main.Until(() => friend.Ends.Count == 1 && a.Ends.Count == 1, "the end at the spectator");
            Assert.Equal(a.Ends[0].FinishingOrder, friend.Ends[0].FinishingOrder);
            Assert.Equal(a.Ends[0].Seed, friend.Ends[0].Seed);
            await friend.Must(nameof(IRoomHub.LeaveRoom));
            await main.Until(() => a.SpectatorCounts.Count == 2, "the spectator to leave");
            Assert.Equal(0, a.SpectatorCounts[1]);
        }
        finally
        {
            await Dispose(a, b, stranger, friend, second);
        }
    }
}
