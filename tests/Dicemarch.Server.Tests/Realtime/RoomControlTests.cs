/*
 * Tests the server's rules on rooms from the members' side: hidden rooms stay out of lists and
 * random joins, the master alone may open or close a room, and one event code is not relayed.
 * Requests go through the game's client where it will send them, and through a plain SignalR
 * connection where it refuses. To prove that something did not happen, the tests wait for a later,
 * visible effect and then check that the unwanted one is missing.
 */
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Xunit;
using GameReceivers = Dicemarch.Game.platform.EventReceivers;
using WireReceivers = Dicemarch.Protocol.Rooms.EventReceivers;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>Who may change a room, how a hidden room is reached, and what is never relayed.</summary>
public sealed class RoomControlTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private readonly TestMainThread main = new();

    /// <summary>
    /// Eight digits, padded with zeros, then six hexadecimal characters, such as 00001234a1b2c3.
    /// The random tail avoids clashes between rooms on the shared server.
    /// </summary>
    private static string Code() => Random.Shared.Next(0, 100_000_000).ToString("D8") + Guid.NewGuid().ToString("N")[..6];

    /// <summary>
    /// Open but not visible, for four players. "pc" is named as a lobby key and "m" is not, so a
    /// look-up shows the stake and leaves "m" out.
    /// </summary>
    private static RoomCreateOptions Private(int stake) =>
        new(4, true, false, new Dictionary<string, object> { ["pc"] = stake, ["m"] = "private" }, ["pc"]);

    /// <summary>
    /// The caller owns the player and must dispose it.
    /// </summary>
    private async Task<RoomPlayer> ConnectedAsync(string name)
    {
        var player = new RoomPlayer(server, main, name);
        await player.ConnectAsync();
        return player;
    }

    /// <summary>
    /// Turns the two callbacks into one result. Both parts are null when the server answered that
    /// no such room exists, which differs from a failure. The flag is set last in each callback, so
    /// the wait cannot end before the value is stored.
    /// </summary>
    private async Task<(LobbyRoom? Room, RoomFailure? Failure)> LookUpAsync(RoomPlayer player, string name)
    {
        bool answered = false;
        LobbyRoom? room = null;
        RoomFailure? failure = null;
        player.Client.LookUpRoom(name, r => { room = r; answered = true; }, f => { failure = f; answered = true; });
        await main.Until(() => answered, $"the look-up of {name}");
        return (room, failure);
    }

    [Fact]
    public async Task A_hidden_room_is_never_listed_nor_joined_at_random_and_its_code_alone_finds_it()
    {
        string code = Code();
        string later = "later-" + Guid.NewGuid().ToString("N");
        await using var watcher = await ConnectedAsync("watcher");
        await using var host = await ConnectedAsync("host");
        await using var other = await ConnectedAsync("other");
        await using var seeker = await ConnectedAsync("seeker");
        await using var friend = await ConnectedAsync("friend");
        // The watcher enters the lobby before either room exists, so it would receive the hidden
        // room as a change to its list.
        await watcher.Do((ok, fail) => watcher.Client.JoinLobby(ok, fail));

        await host.CreateAsync(code, Private(2000));
        await other.CreateAsync(later, new RoomCreateOptions(4, Properties: new Dictionary<string, object> { ["m"] = "public" }, LobbyKeys: ["m"]));
        // The list changes in order: once the later room shows, the hidden one would have too.
        await main.Until(() => watcher.Client.RoomList.Any(r => r.Name == later), "the later, visible room to be listed");
        Assert.All(watcher.RoomLists, list => Assert.DoesNotContain(list, r => r.Name == code));
        // The newcomer enters after both rooms were made and gets them in its first list, which is
        // another way for the hidden one to leak.
        await using var newcomer = await ConnectedAsync("newcomer");
        await newcomer.Do((ok, fail) => newcomer.Client.JoinLobby(ok, fail));
        await main.Until(() => newcomer.Client.RoomList.Any(r => r.Name == later), "the newcomer's whole list");
        Assert.DoesNotContain(newcomer.Client.RoomList, r => r.Name == code);

        // The filter asks for the very value the hidden room carries, and still finds nothing.
        Assert.Equal(RoomError.NoMatch, (await seeker.TryJoinRandomAsync(new Dictionary<string, object> { ["m"] = "private" }))?.Code);
        // Any room at all: the visible one made later, or another test's, never the hidden one.
        await seeker.TryJoinRandomAsync(new Dictionary<string, object>());
        Assert.NotEqual(code, seeker.Client.RoomName);
        // The random join may have succeeded, and the seeker must be outside any room for the
        // look-ups to show what a stranger sees.
        if (seeker.Client.InRoom) await seeker.LeaveAsync();

        // Only the exact code answers, with the listed properties alone.
        var (found, failure) = await LookUpAsync(seeker, code);
        Assert.Null(failure);
        Assert.Equal((code, 1, 4, true), (found!.Name, found.PlayerCount, found.MaxPlayers, found.IsOpen));
        Assert.Equal(2000, found.Properties["pc"]);
        Assert.False(found.Properties.ContainsKey("m"));
        // Near misses: one character short, one too many, different case, and the digits alone. A
        // code whose random tail has no letters is unchanged by upper-casing, so a leading space
        // takes that place; otherwise the exact code would be looked up and found.
        foreach (string near in new[] { code[..^1], code + "0", code.ToUpperInvariant() == code ? " " + code : code.ToUpperInvariant(), code[..8] })
            Assert.Equal((null, null), await LookUpAsync(seeker, near));
        // An empty name is an invalid request, not a room that was not found.
        Assert.Equal(RoomError.InvalidRequest, (await LookUpAsync(seeker, "")).Failure?.Code);

        // Its master cannot show it either; the code still lets a friend in.
        var shown = await host.Try((ok, fail) => host.Client.SetRoomProperties(null, true, null, ok, fail));
        Assert.Equal(RoomError.NotAllowed, shown?.Code);
        await friend.JoinAsync(code);
        Assert.Equal(2000, friend.Client.RoomProperties["pc"]);
        Assert.False(friend.Client.IsVisible);
        // The host and the friend make two, so the look-up reports the current count and not the
        // one at creation.
        Assert.Equal(2, (await LookUpAsync(seeker, code)).Room!.PlayerCount);
        Assert.All(watcher.RoomLists, list => Assert.DoesNotContain(list, r => r.Name == code));
    }

    [Fact]
    public async Task Only_the_master_client_opens_or_closes_a_room_and_nobody_changes_its_properties()
    {
        string room = "control-" + Guid.NewGuid().ToString("N");
        await using var master = await ConnectedAsync("master");
        await using var member = await ConnectedAsync("member");
        await using var late = await ConnectedAsync("late");
        await master.CreateAsync(room, new RoomCreateOptions(4, Properties: new Dictionary<string, object> { ["pc"] = 500 }, LobbyKeys: ["pc"]));
        await member.JoinAsync(room);

        // Null means that the request leaves that part alone. The rows cover a member changing
        // each part, and the master overwriting, removing and adding properties. In the last row
        // the master also asks to close the room, which it may do alone, but the added property
        // must sink the whole request.
        var refused = new (RoomPlayer Who, bool? Open, bool? Visible, Dictionary<string, object?>? Properties)[]
        {
            (member, false, false, null),
            (member, false, null, null),
            (member, null, false, null),
            (member, null, null, new() { ["pc"] = 0 }),
            (master, null, null, new() { ["pc"] = 0 }),
            (master, null, null, new() { ["pc"] = null }),
            (master, false, false, new() { ["extra"] = 1 }),
        };
        foreach (var (who, open, visible, properties) in refused)
        {
            var failure = await who.Try((ok, fail) => who.Client.SetRoomProperties(open, visible, properties, ok, fail));
            // A request that succeeded gives a null failure, which does not equal NotAllowed and
            // so fails here too.
            Assert.Equal(RoomError.NotAllowed, failure?.Code);
        }

        // Nothing changed: the room still takes newcomers, at the stake it was made with.
        await late.JoinAsync(room);
        Assert.Equal(500, late.Client.RoomProperties["pc"]);
        // A single property shows that "extra" was not added by the last refused request.
        Assert.Single(late.Client.RoomProperties);
        Assert.True(late.Client.IsOpen && late.Client.IsVisible);
        // Leaves again so that the same player can try the closed room below.
        await late.LeaveAsync();

        await master.Do((ok, fail) => master.Client.CloseRoom(ok, fail));
        // Waiting on the member shows that the change reaches the others in the room, not just the
        // master who asked for it.
        await main.Until(() => !member.Client.IsOpen, "the member to see the room closed");
        Assert.Equal(RoomError.RoomClosed, (await late.Try((ok, fail) => late.Client.JoinRoom(room, ok, fail)))?.Code);

        // The master's role passes on with it.
        await master.LeaveAsync();
        await main.Until(() => member.Client.IsMasterClient, "the member to become master");
        // The same kind of request was refused to this member earlier; the join after it proves
        // that the room really opened again.
        await member.Do((ok, fail) => member.Client.SetRoomProperties(true, null, null, ok, fail));
        await late.JoinAsync(room);
    }

    [Fact]
    public async Task A_pawn_removal_is_relayed_from_nobody_and_refused_to_its_sender()
    {
        string room = "pawns-" + Guid.NewGuid().ToString("N");
        await using var host = await ConnectedAsync("host");
        await host.CreateAsync(room, new RoomCreateOptions(4));
        string forgerId = server.NewPlayerId("forger");
        // A plain SignalR connection is needed because the game's client refuses code 52 itself,
        // and the server's own check would go untested.
        await using var forger = new HubConnectionBuilder()
            .WithUrl($"{server.Url}{HubPaths.Rooms}?{ConnectParameters.UserName}={forgerId}&{ConnectParameters.Token}={Uri.EscapeDataString(server.Token(forgerId))}",
                o => o.Transports = HttpTransportType.WebSockets)
            .Build();
        var refused = new TaskCompletionSource<EventRefusal>(TaskCreationOptions.RunContinuationsAsynchronously);
        forger.On<EventRefusal>(nameof(IRoomHubClient.OnEventRefused), r => refused.TrySetResult(r));
        await forger.StartAsync();
        Assert.True((await forger.InvokeAsync<RoomReply>(nameof(IRoomHub.JoinRoom), room)).Succeeded);

        await forger.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(52, WireValue.Of("0;1"), WireReceivers.All));
        // Sent after the forged event on the same connection as a marker: when it arrives at the
        // host, a relayed 52 would have arrived as well.
        await forger.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(51, WireValue.Of("after"), WireReceivers.All));
        await main.Until(() => host.Events.Any(e => Equals(e.Content, "after")), "the event after the forged one");
        Assert.DoesNotContain(host.Events, e => e.Code == 52);
        var refusal = await refused.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((52, RoomError.InvalidRequest), (refusal.Code, refusal.Error));

        // The game's own client does not even send it.
        host.Client.RaiseEvent(52, "0;1", new RaiseEventOptions(GameReceivers.All));
        await main.Until(() => host.Refusals.Any(r => r.Code == 52), "the local refusal");
        // Sent to everyone, the sender included, so the host's own copy marks the point by which a
        // 52 that slipped out would have come back.
        host.Client.RaiseEvent(51, "mine", new RaiseEventOptions(GameReceivers.All));
        await main.Until(() => host.Events.Any(e => Equals(e.Content, "mine")), "the host's own next event");
        Assert.DoesNotContain(host.Events, e => e.Code == 52);
    }
}
