using System.Diagnostics;
using Dicemarch.Game.platform.chat;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Xunit;
using GameReceivers = Dicemarch.Game.platform.EventReceivers;
using Xunit.Abstractions;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>
/// Clients that stop reading, against honest ones on the same server: the stalled ones are closed
/// once their backlog passes the limit, and nobody else waits for them meanwhile.
/// </summary>
public sealed class SlowReaderTests(SlowReaderServer server, ITestOutputHelper output) : IClassFixture<SlowReaderServer>
{
    private const int StalledClients = 6;
    private const int MaxRounds = 40;

    // Only a net for a request that never answers: a stalled client used to hold it for good.
    private static readonly TimeSpan AnswerNet = TimeSpan.FromSeconds(1);

    private readonly TestMainThread main = new();

    private async Task<(List<StalledHubSocket> Sockets, List<string> Ids)> StalledAsync(string path, string? appVersion, Func<StalledHubSocket, Task> setUp)
    {
        var sockets = new List<StalledHubSocket>();
        var ids = new List<string>();
        for (int i = 0; i < StalledClients; i++)
        {
            string id = server.NewPlayerId("stalled");
            var socket = await StalledHubSocket.ConnectAsync(server.Url, path, id, server.Token(id), appVersion);
            await setUp(socket);
            sockets.Add(socket);
            ids.Add(id);
        }
        return (sockets, ids);
    }

    private void Report(string what, List<double> latencies) =>
        output.WriteLine($"{what}: {latencies.Count} answers, median {latencies.Order().ElementAt(latencies.Count / 2):F1} ms, max {latencies.Max():F1} ms");

    [Fact]
    public async Task Lobby_members_that_stop_reading_are_closed_and_honest_lobby_joins_answer_meanwhile()
    {
        int linesBefore = server.Closures.Lines;
        var (sockets, ids) = await StalledAsync(HubPaths.Rooms, null, s => s.InvokeAsync(nameof(IRoomHub.JoinLobby)));
        var closed = Task.WhenAll(ids.Select(server.Closures.ClosedFor));

        // Rooms that list 16 long properties each: every change of them is about 32 KB to each lobby member.
        var listed = Enumerable.Range(0, RealtimeLimits.MaxPropertyCount).ToDictionary(i => $"k{i}", i => (object)new string((char)('a' + i), 2000));
        var creators = new List<RoomPlayer>();
        string prefix = "slow-" + Guid.NewGuid().ToString("N")[..8];
        for (int i = 0; i < 4; i++)
        {
            var creator = new RoomPlayer(server, main, "creator");
            await creator.ConnectAsync();
            await creator.CreateAsync($"{prefix}-{i}", new RoomCreateOptions(4, true, true, listed, [.. listed.Keys]));
            creators.Add(creator);
        }
        await using var newcomer = new RoomPlayer(server, main, "newcomer");
        await newcomer.ConnectAsync();

        var latencies = new List<double>();
        bool open = true;
        for (int round = 1; round <= MaxRounds && !closed.IsCompleted; round++)
        {
            open = !open;
            foreach (var creator in creators) await creator.Do((ok, fail) => creator.Client.SetRoomProperties(open, null, null, ok, fail));

            newcomer.Client.LeaveLobby();
            bool joined = false;
            RoomFailure? failure = null;
            var clock = Stopwatch.StartNew();
            newcomer.Client.JoinLobby(() => joined = true, f => failure = f);
            // The reply and the whole list, which shows this round's flags.
            bool Current() => newcomer.Client.RoomList.Count(r => r.Name.StartsWith(prefix, StringComparison.Ordinal) && r.IsOpen == open) == creators.Count;
            await main.Until(() => failure is not null || joined && Current(), $"the lobby join of round {round}", AnswerNet);
            latencies.Add(clock.Elapsed.TotalMilliseconds);
            Assert.Null(failure);
        }

        await closed.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(linesBefore + StalledClients, server.Closures.Lines);
        Report($"JoinLobby with {StalledClients} stalled lobby members", latencies);
        foreach (var socket in sockets) await socket.DisposeAsync();
        foreach (var creator in creators) await creator.DisposeAsync();
    }

    [Fact]
    public async Task Watchers_that_stop_reading_are_closed_and_the_watched_players_status_changes_answer_meanwhile()
    {
        int linesBefore = server.Closures.Lines;
        string channel = "slow-" + Guid.NewGuid().ToString("N")[..8];
        await using var friend = new ChatPlayer(server, main, "friend");
        await using var watcher = new ChatPlayer(server, main, "watcher");
        await friend.ConnectAsync();
        await watcher.ConnectAsync();
        await watcher.Do((ok, fail) => watcher.Client.AddFriends([friend.Id], ok, fail));
        var (sockets, ids) = await StalledAsync(HubPaths.Chat, "1.4", async s =>
        {
            await s.InvokeAsync(nameof(IChatHub.AddFriends), (object)new[] { friend.Id });
            await s.InvokeAsync(nameof(IChatHub.Subscribe), channel);
        });
        var closed = Task.WhenAll(ids.Select(server.Closures.ClosedFor));

        // Many publishers, each well inside the flood limit, fill the stalled subscribers' backlogs.
        var publishers = new List<ChatPlayer>();
        for (int i = 0; i < 24; i++)
        {
            var publisher = new ChatPlayer(server, main, "publisher");
            await publisher.ConnectAsync();
            await publisher.Do((ok, fail) => publisher.Client.Subscribe(channel, ok, fail));
            publishers.Add(publisher);
        }
        string text = new('m', 1000);

        var latencies = new List<double>();
        for (int round = 1; round <= 20 && !closed.IsCompleted; round++)
        {
            foreach (var publisher in publishers)
                for (int i = 0; i < 5; i++) publisher.Client.Publish(channel, text);

            bool done = false;
            ChatFailure? failure = null;
            var clock = Stopwatch.StartNew();
            friend.Client.SetOnlineStatus(ChatStatus.Online, $"round {round}", () => done = true, f => failure = f);
            await main.Until(() => done || failure is not null, $"the status change of round {round}", AnswerNet);
            latencies.Add(clock.Elapsed.TotalMilliseconds);
            Assert.Null(failure);
            await main.Until(() => watcher.Statuses.Any(s => s.UserId == friend.Id && s.Message == $"round {round}"), $"the watcher to see round {round}");
            // Honest subscribers read each round before the next, as a player's client keeps up with a
            // channel: unpaced publishers would outrun them on a busy machine and get them closed too.
            int published = round * 5 * publishers.Count;
            await main.Until(() => publishers.All(p => p.Channel.Count == published), $"every publisher to read round {round} of the channel");
        }

        await closed.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(linesBefore + StalledClients, server.Closures.Lines);
        Report($"SetStatus with {StalledClients} stalled watchers", latencies);
        foreach (var socket in sockets) await socket.DisposeAsync();
        foreach (var publisher in publishers) await publisher.DisposeAsync();
    }

    [Fact]
    public async Task A_room_member_that_stops_reading_is_closed_and_the_room_relays_on_meanwhile()
    {
        string room = "slow-room-" + Guid.NewGuid().ToString("N")[..8];
        var senders = new List<RoomPlayer>();
        for (int i = 0; i < 6; i++)
        {
            var sender = new RoomPlayer(server, main, "sender");
            await sender.ConnectAsync();
            if (i == 0) await sender.CreateAsync(room, new RoomCreateOptions(RealtimeLimits.MaxRoomSize));
            else await sender.JoinAsync(room);
            senders.Add(sender);
        }
        await using var reader = new RoomPlayer(server, main, "reader");
        await reader.ConnectAsync();
        await reader.JoinAsync(room);
        var (sockets, ids) = await StalledAsync(HubPaths.Rooms, null, s => s.InvokeAsync(nameof(IRoomHub.JoinRoom), room));
        await main.Until(() => reader.Entered.Count(m => ids.Contains(m.UserId)) == StalledClients, "the stalled members to enter");
        var closed = Task.WhenAll(ids.Select(server.Closures.ClosedFor));

        // Each sender well inside the flood limit; every event about 2 KB to every member.
        var latencies = new List<double>();
        string padding = new('e', RealtimeLimits.MaxEventTextLength - 16);
        for (int round = 1; round <= 20 && !closed.IsCompleted; round++)
        {
            var clock = Stopwatch.StartNew();
            foreach (var sender in senders)
                for (int i = 0; i < 4; i++) sender.Client.RaiseEvent(172, $"{round};{i};{padding}", new Dicemarch.Game.platform.RaiseEventOptions(GameReceivers.Others));
            int expected = round * 4 * senders.Count;
            await main.Until(() => reader.Events.Count == expected, $"the honest member to get round {round}", AnswerNet);
            latencies.Add(clock.Elapsed.TotalMilliseconds);
        }

        await closed.WaitAsync(TimeSpan.FromSeconds(10));
        await main.Until(() => reader.Left.Count(m => ids.Contains(m.UserId)) == StalledClients, "the stalled members to leave the room");
        Report($"A round of 24 room events with {StalledClients} stalled members", latencies);
        foreach (var socket in sockets) await socket.DisposeAsync();
        foreach (var sender in senders) await sender.DisposeAsync();
    }
}
