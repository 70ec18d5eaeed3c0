using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>Random joins through the server's index of joinable rooms, with real connections racing for seats.</summary>
public sealed class RandomJoinIndexTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private readonly TestMainThread main = new();

    private RoomIndex Index => server.Host.Services.GetRequiredService<RoomIndex>();

    private static Dictionary<string, WireValue> Key(string key) => new() { ["m"] = WireValue.Of(key) };

    private static CreateRoomRequest Random(string key, int size) => new(null, new RoomOptions(size, Properties: Key(key), LobbyKeys: ["m"]));

    private Task<MatchClient> Connect(string name) => MatchClient.ConnectAsync(server, main, server.NewPlayerId(name));

    private static Task<RoomReply> Seek(MatchClient client, string key) =>
        client.Ask(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(Key(key)));

    [Fact]
    public async Task Two_joins_racing_for_the_last_seat_seat_one_player_and_the_freed_seat_goes_to_the_other()
    {
        await using var creator = await Connect("creator");
        await using var first = await Connect("first");
        await using var second = await Connect("second");
        for (int round = 0; round < 10; round++)
        {
            string key = "ClassicTwoPlayer" + Guid.NewGuid().ToString("N");
            await creator.Must(nameof(IRoomHub.CreateRoom), Random(key, 2));
            string room = (await creator.JoinedAsync(round + 1)).Name;

            var replies = await Task.WhenAll(Seek(first, key), Seek(second, key));

            Assert.Single(replies, r => r.Succeeded);
            Assert.Single(replies, r => r.Error == RoomError.NoMatch);
            Assert.Empty(Index.Candidates(new RandomJoinRequest(Key(key))));
            var (winner, loser) = replies[0].Succeeded ? (first, second) : (second, first);
            await winner.Must(nameof(IRoomHub.LeaveRoom));
            Assert.Equal([room], Index.Candidates(new RandomJoinRequest(Key(key))));
            await loser.Must(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(Key(key)));
            await loser.Must(nameof(IRoomHub.LeaveRoom));
            await creator.Must(nameof(IRoomHub.LeaveRoom));
        }
    }

    [Fact]
    public async Task Many_joins_at_once_fill_the_oldest_rooms_first_and_never_overfill_one()
    {
        string key = "QuickFourPlayer" + Guid.NewGuid().ToString("N");
        var creators = new List<MatchClient>();
        var seekers = new List<MatchClient>();
        try
        {
            for (int i = 0; i < 3; i++) creators.Add(await Connect("creator"));
            for (int i = 0; i < 12; i++) seekers.Add(await Connect("seeker"));
            var rooms = new List<string>();
            foreach (var creator in creators)
            {
                await creator.Must(nameof(IRoomHub.CreateRoom), Random(key, 4));
                rooms.Add((await creator.JoinedAsync()).Name);
            }

            // Nine free seats in three rooms, twelve players after them at once.
            var replies = await Task.WhenAll(seekers.Select(s => Seek(s, key)));

            Assert.Equal(9, replies.Count(r => r.Succeeded));
            Assert.Equal(3, replies.Count(r => r.Error == RoomError.NoMatch));
            var seated = new List<string>();
            for (int i = 0; i < seekers.Count; i++)
                if (replies[i].Succeeded) seated.Add((await seekers[i].JoinedAsync()).Name);
            Assert.All(rooms, room => Assert.Equal(3, seated.Count(r => r == room)));
            Assert.Empty(Index.Candidates(new RandomJoinRequest(Key(key))));
        }
        finally
        {
            foreach (var client in creators.Concat(seekers)) await client.DisposeAsync();
        }
    }

    public enum Ending { Full, Closed, Hidden, Gone }

    [Theory]
    [InlineData(Ending.Full)]
    [InlineData(Ending.Closed)]
    [InlineData(Ending.Hidden)]
    [InlineData(Ending.Gone)]
    public async Task A_room_that_is_full_closed_hidden_or_gone_is_no_candidate_and_a_random_join_finds_no_match(Ending ending)
    {
        string key = "MasterTwoPlayer" + Guid.NewGuid().ToString("N");
        await using var creator = await Connect("creator");
        await using var other = await Connect("other");
        await using var seeker = await Connect("seeker");
        await creator.Must(nameof(IRoomHub.CreateRoom), Random(key, 2));
        string room = (await creator.JoinedAsync()).Name;
        Assert.Equal([room], Index.Candidates(new RandomJoinRequest(Key(key))));

        switch (ending)
        {
            case Ending.Full:
                await other.Must(nameof(IRoomHub.JoinRoom), room);
                break;
            case Ending.Closed:
                await creator.Must(nameof(IRoomHub.SetRoomProperties), new RoomPropertiesUpdate(IsOpen: false));
                break;
            case Ending.Hidden:
                await creator.Must(nameof(IRoomHub.SetRoomProperties), new RoomPropertiesUpdate(IsVisible: false));
                break;
            case Ending.Gone:
                await creator.Must(nameof(IRoomHub.LeaveRoom));
                break;
        }

        Assert.Empty(Index.Candidates(new RandomJoinRequest(Key(key))));
        Assert.DoesNotContain(room, Index.Candidates(new RandomJoinRequest(null)));
        var reply = await Seek(seeker, key);
        Assert.Equal(RoomError.NoMatch, reply.Error);
    }
}
