using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Tests.Realtime;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>Members that stop reading on one silo, in a room that lives on the other.</summary>
public sealed class ClusterSlowReaderTests(SlowReaderSilos silos) : IClassFixture<SlowReaderSilos>
{
    private const int StalledClients = 4;

    // Only a net for a round that never arrives: a stalled member used to hold up the room.
    private static readonly TimeSpan AnswerNet = TimeSpan.FromSeconds(2);

    private readonly TestMainThread main = new();

    [SkippableFact]
    public async Task Members_that_stop_reading_on_another_silo_are_closed_there_and_the_room_relays_on_meanwhile()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        string room = "slow-room-" + Guid.NewGuid().ToString("N")[..8];
        await using var sender = await MatchClient.ConnectAsync(silos.One, main, silos.One.NewPlayerId("sender"));
        await using var reader = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("reader"));
        await sender.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(RealtimeLimits.MaxRoomSize, true, false, new Dictionary<string, WireValue>(), [])));
        await reader.Must(nameof(IRoomHub.JoinRoom), room);
        var stalled = new List<StalledHubSocket>();
        var ids = new List<string>();
        for (int i = 0; i < StalledClients; i++)
        {
            string id = silos.Two.NewPlayerId("stalled");
            var socket = await StalledHubSocket.ConnectAsync(silos.Two.Url, HubPaths.Rooms, id, silos.Two.Token(id));
            await socket.InvokeAsync(nameof(IRoomHub.JoinRoom), room);
            stalled.Add(socket);
            ids.Add(id);
        }
        await main.Until(() => sender.Entered.Count(m => ids.Contains(m.UserId)) == StalledClients, "the stalled members to enter");

        // Every event about 2 KB to every member, well inside the flood limit.
        string padding = new('e', RealtimeLimits.MaxEventTextLength - 16);
        int rounds = 0;
        while (sender.Left.Count(m => ids.Contains(m.UserId)) < StalledClients && rounds < 60)
        {
            rounds++;
            for (int i = 0; i < 8; i++) await sender.Raise(172, WireValue.Of($"{rounds};{i};{padding}"), EventReceivers.Others);
            int expected = rounds * 8;
            await main.Until(() => reader.Events.Count(e => e.Code == 172) == expected, $"the honest member to get round {rounds}", AnswerNet);
        }

        // Only a net: a socket closed while stuck in a write ends on its silo some seconds later.
        await main.Until(() => sender.Left.Count(m => ids.Contains(m.UserId)) == StalledClients, "the stalled members to leave the room", TimeSpan.FromSeconds(30));
        Assert.All(ids, id => Assert.Contains(silos.Two.Log.Lines, l => l.Contains("stopped reading") && l.Contains(id)));
        Assert.DoesNotContain(silos.One.Log.Lines, l => l.Contains("stop:"));
        foreach (var socket in stalled) await socket.DisposeAsync();
    }
}
