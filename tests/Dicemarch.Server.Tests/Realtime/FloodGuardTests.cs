/*
 * Checks that the server closes a hub connection that sends too many frames, whatever their kind,
 * and spares one that sends steadily but arrives in a lump. Raw sockets send hand-written JSON
 * frames, many to one message, while the server's clock stands still unless the test advances it.
 * The tests share one server and its log, so they pick out their lines by position or by player
 * id.
 */
using System.Text;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Video;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class FloodGuardTests(FrozenClockServer server) : IClassFixture<FrozenClockServer>
{
    /// <summary>
    /// These frames lack the closing record separator; the flood test adds it to each one when
    /// building a batch.
    /// </summary>
    private const string Ping = "{\"type\":6}";
    private const string StreamItem = "{\"type\":2,\"invocationId\":\"s1\",\"item\":1}";
    private const string UnknownMethod = "{\"type\":1,\"target\":\"NoSuchMethod\",\"arguments\":[]}";

    /// <summary>
    /// The burst plus what the steady rate allows over the whole window, read from the server's
    /// options so that the test follows changed settings.
    /// </summary>
    private int Budget => server.Options.Realtime.MessageBurst + server.Options.Realtime.MessagesPerSecond * server.Options.Realtime.MessageWindowSeconds;

    /// <summary>
    /// Pairs a hub with a frame: pings, stream items, calls to an unknown method, and calls whose
    /// arguments do not fit.
    /// </summary>
    public static TheoryData<string, string> Floods => new()
    {
        { HubPaths.Rooms, Ping },
        { HubPaths.Rooms, StreamItem },
        { HubPaths.Rooms, UnknownMethod },
        { HubPaths.Rooms, "{\"type\":1,\"target\":\"JoinRoom\",\"arguments\":[1,2,3]}" },
        { HubPaths.Chat, Ping },
        { HubPaths.Chat, "{\"type\":1,\"target\":\"Subscribe\",\"arguments\":[{\"no\":1}]}" },
        { VideoHubPath.Path, StreamItem },
        { VideoHubPath.Path, "{\"type\":1,\"target\":\"SendFrame\",\"arguments\":[\"not a frame\"]}" },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public async Task Every_kind_of_frame_counts_and_a_flood_is_closed_with_one_log_line(string hub, string frame)
    {
        string flooderId = server.NewPlayerId("flood");
        // Earlier cases wrote to the same log, so only lines after this position belong to this
        // one.
        int logged = server.Log.Lines.Count;
        await using (var flooder = await RawHubSocket.ConnectAsync(server.Url, hub, flooderId, server.Token(flooderId)))
        {
            // Many records to a WebSocket message, as a flood would pack them; the server's clock stands still.
            string batch = string.Concat(Enumerable.Repeat(frame + "\u001e", 100));
            // Sends whole batches of 100 until at least 200 frames past the budget are out. No
            // time passes on the server's clock meanwhile, so the allowance does not grow.
            for (int sent = 0; sent < Budget + 200; sent += 100) await flooder.SendTextAsync(batch);
            Assert.True(await flooder.ClosedByServerAsync(TimeSpan.FromSeconds(10)));
        }

        // Served on: a newcomer on the same hub gets its answer.
        string otherId = server.NewPlayerId("calm");
        await using (var calm = await RawHubSocket.ConnectAsync(server.Url, hub, otherId, server.Token(otherId)))
        using (var answer = await calm.InvokeAsync("NoSuchMethod"))
            Assert.True(answer.RootElement.TryGetProperty("error", out _));

        string[] warnings = [.. server.Log.Lines.Skip(logged).Where(l => !l.StartsWith("Information", StringComparison.Ordinal)
            && !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Trace", StringComparison.Ordinal))];
        // The newcomer's failing call falls within the checked lines too, so it must not log a
        // warning of its own.
        string line = Assert.Single(warnings);
        Assert.Contains(flooderId, line);
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public async Task A_backlog_the_server_reads_at_once_after_a_stall_is_not_taken_for_a_flood()
    {
        string playerId = server.NewPlayerId("steady");
        await using var steady = await RawHubSocket.ConnectAsync(server.Url, HubPaths.Rooms, playerId, server.Token(playerId));
        // One second's worth of traffic: 50 calls without an invocation id, so the server sends no
        // answers to them.
        string second = string.Concat(Enumerable.Repeat("{\"type\":1,\"target\":\"LeaveLobby\",\"arguments\":[]}\u001e", 50));
        for (int i = 0; i < 10; i++)
        {
            // Ten rounds of 50 frames, each on its own second, set up a steady rate before the
            // lump of 150.
            server.Time.Advance(TimeSpan.FromSeconds(1));
            await steady.SendTextAsync(second);
        }
        // Three seconds of it arrive together, as when the server stood still for three seconds.
        for (int i = 0; i < 3; i++) await steady.SendTextAsync(second);

        // The call follows the backlog on the same connection, so its result shows that the
        // connection outlived those frames.
        using var answer = await steady.InvokeAsync("LeaveLobby");
        Assert.True(answer.RootElement.TryGetProperty("result", out _));
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(playerId, StringComparison.Ordinal) && l.Contains("Closing", StringComparison.Ordinal));
    }
}
