using System.Text.Json;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>The game's clients speak MessagePack and a hand-written client JSON, in one room of the real server.</summary>
public sealed class MixedProtocolRoomTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private readonly TestMainThread main = new();

    [Fact]
    public async Task A_messagepack_member_and_a_json_member_get_each_others_events_with_their_kinds()
    {
        string room = "mixed-" + Guid.NewGuid().ToString("N")[..8];
        await using var player = new RoomPlayer(server, main, "packed");
        await player.ConnectAsync();
        await player.CreateAsync(room, new RoomCreateOptions(4));
        string rawId = server.NewPlayerId("json");
        await using var raw = await RawHubSocket.ConnectAsync(server.Url, HubPaths.Rooms, rawId, server.Token(rawId));
        var joined = await raw.InvokeAsync(nameof(IRoomHub.JoinRoom), room);
        Assert.False(joined.RootElement.TryGetProperty("error", out _));
        await main.Until(() => player.Entered.Count == 1, "the JSON member to enter");

        // Text "5" and the number 5 stay apart both ways.
        player.Client.RaiseEvent(172, "5", new RaiseEventOptions());
        player.Client.RaiseEvent(173, 5, new RaiseEventOptions());
        var seen = new List<(int Code, JsonElement Payload, string Sender)>();
        while (seen.Count < 2)
        {
            var message = await raw.NextMessageAsync() ?? throw new InvalidOperationException("closed");
            var root = message.RootElement;
            if (root.GetProperty("type").GetInt32() != 1 || root.GetProperty("target").GetString() != nameof(IRoomHubClient.OnEvent)) continue;
            var sent = root.GetProperty("arguments")[0];
            seen.Add((sent.GetProperty("code").GetInt32(), sent.GetProperty("payload").Clone(), sent.GetProperty("senderUserId").GetString()!));
        }
        Assert.Equal((172, WireValueKind.Text, "5"), (seen[0].Code, (WireValueKind)seen[0].Payload.GetProperty("kind").GetInt32(), seen[0].Payload.GetProperty("text").GetString()));
        Assert.Equal((173, WireValueKind.Int, 5), (seen[1].Code, (WireValueKind)seen[1].Payload.GetProperty("kind").GetInt32(), seen[1].Payload.GetProperty("int").GetInt32()));
        Assert.All(seen, s => Assert.Equal(player.Id, s.Sender));

        foreach (var payload in new object[] { new { kind = 2, @int = 0, text = "7" }, new { kind = 1, @int = 7, text = (string?)null } })
            await raw.SendTextAsync(JsonSerializer.Serialize(new { type = 1, target = nameof(IRoomHub.RaiseEvent), arguments = new object[] { new { code = 174, payload, receivers = 0 } } },
                JsonSerializerOptions.Web) + "\u001e");
        await main.Until(() => player.Events.Count(e => e.Code == 174) == 2, "the JSON member's events");
        var fromJson = player.Events.Where(e => e.Code == 174).ToList();
        Assert.Equal(["7", 7], fromJson.Select(e => e.Content));
        Assert.All(fromJson, e => Assert.Equal(rawId, e.SenderUserId));
    }
}
