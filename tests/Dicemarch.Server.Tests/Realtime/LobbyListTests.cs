using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>The lobby sends the whole list once, on joining, and only what changed after it.</summary>
public sealed class LobbyListTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private readonly TestMainThread main = new();

    private Task<MatchClient> Connect(string name) => MatchClient.ConnectAsync(server, main, server.NewPlayerId(name));

    private static CreateRoomRequest Listed(string name) =>
        new(name, new RoomOptions(4, Properties: new Dictionary<string, WireValue> { ["m"] = WireValue.Of("QuickFourPlayer100") }, LobbyKeys: ["m"]));

    /// <summary>The list a member holds after applying every update it was sent, in order.</summary>
    private static Dictionary<string, RoomListing> Held(MatchClient member)
    {
        var held = new Dictionary<string, RoomListing>(StringComparer.Ordinal);
        foreach (var update in member.RoomLists)
        {
            if (update.Full) held.Clear();
            foreach (string name in update.Removed) held.Remove(name);
            foreach (var room in update.Rooms) held[room.Name] = room;
        }
        return held;
    }

    private static string Unique(string name) => name + "-" + Guid.NewGuid().ToString("N")[..12];

    [Fact]
    public async Task Members_get_the_whole_list_once_then_only_changes_and_a_joiner_misses_none_pending_when_it_came()
    {
        string old = Unique("old"), fresh = Unique("fresh"), later = Unique("later");
        await using var early = await Connect("early");
        await using var host = await Connect("host");
        await using var freshHost = await Connect("fresh-host");
        await using var laterHost = await Connect("later-host");
        await using var joiner = await Connect("joiner");
        await host.Must(nameof(IRoomHub.CreateRoom), Listed(old));
        await early.Must(nameof(IRoomHub.JoinLobby));
        await main.Until(() => Held(early).ContainsKey(old), "the early member's list to hold the old room");

        // A room made just before the joiner comes is pending in the lobby when it joins.
        await freshHost.Must(nameof(IRoomHub.CreateRoom), Listed(fresh));
        await joiner.Must(nameof(IRoomHub.JoinLobby));
        await main.Until(() => Held(joiner).ContainsKey(fresh) && Held(early).ContainsKey(fresh), "both members to hold the fresh room");
        await laterHost.Must(nameof(IRoomHub.CreateRoom), Listed(later));
        await host.Must(nameof(IRoomHub.LeaveRoom));
        await main.Until(() => Held(joiner).ContainsKey(later) && !Held(joiner).ContainsKey(old), "the joiner to see the later room and the old one go");
        await main.Until(() => Held(early).ContainsKey(later) && !Held(early).ContainsKey(old), "the early member to see the same");

        foreach (var member in new[] { early, joiner })
        {
            Assert.True(member.RoomLists[0].Full);
            Assert.All(member.RoomLists.Skip(1), update => Assert.False(update.Full));
            // No change is sent twice in a row with nothing between: each update carries news.
            Assert.All(member.RoomLists.Skip(1), update => Assert.True(update.Rooms.Count + update.Removed.Count > 0));
            Assert.Equal(1, Held(member)[fresh].PlayerCount);
        }
        Assert.DoesNotContain(joiner.RoomLists[0].Rooms, r => r.Name == later);
        Assert.Contains(joiner.RoomLists.Skip(1), u => u.Rooms.Any(r => r.Name == later));
        Assert.Contains(joiner.RoomLists.Skip(1), u => u.Removed.Contains(old));
    }

    [Fact]
    public async Task Members_joining_before_the_list_changes_get_the_same_list_and_one_joining_after_gets_the_change()
    {
        string first = Unique("first"), second = Unique("second");
        await using var host = await Connect("host");
        await using var secondHost = await Connect("second-host");
        var members = new List<MatchClient>();
        try
        {
            await host.Must(nameof(IRoomHub.CreateRoom), Listed(first));
            // Let the room reach the list: a watcher sees it in an update.
            var watcher = await Connect("watcher");
            members.Add(watcher);
            await watcher.Must(nameof(IRoomHub.JoinLobby));
            await main.Until(() => Held(watcher).ContainsKey(first), "the first room to be listed");

            for (int i = 0; i < 5; i++) members.Add(await Connect("member"));
            await Task.WhenAll(members.Skip(1).Select(m => m.Must(nameof(IRoomHub.JoinLobby))));
            await main.Until(() => members.All(m => m.RoomLists.Count > 0), "every member's whole list");
            foreach (var member in members.Skip(1))
            {
                var whole = Assert.Single(member.RoomLists);
                Assert.True(whole.Full);
                Assert.Contains(whole.Rooms, r => r.Name == first);
            }

            await secondHost.Must(nameof(IRoomHub.CreateRoom), Listed(second));
            await main.Until(() => members.All(m => Held(m).ContainsKey(second)), "every member to get the second room");
            var late = await Connect("late");
            members.Add(late);
            await late.Must(nameof(IRoomHub.JoinLobby));
            await main.Until(() => late.RoomLists.Count > 0, "the late member's whole list");
            Assert.Contains(late.RoomLists[0].Rooms, r => r.Name == second);
        }
        finally
        {
            foreach (var member in members) await member.DisposeAsync();
        }
    }
}
