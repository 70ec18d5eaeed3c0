using System.Diagnostics;
using System.Security.Claims;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Rooms;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Bench.Lobby;

/// <summary>
/// A random join as the server itself spends it: the real server in process, its room directory
/// called straight, from the request to the room's answer (index, room mailbox, the newcomer's
/// snapshot queued), with no wire around it. The rooms' members have no socket behind them.
/// </summary>
public static class DirectoryJoins
{
    public static async Task<Percentiles> RunAsync(IReadOnlyList<string> keys, Func<string, int> sizeOf, int rooms, int joins)
    {
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-tests", "lobby-inproc-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var host = await ServerHost.StartAsync(new ServerOptions { DataDirectory = data }, "http://127.0.0.1:0", _ => { });
            var directory = host.Services.GetRequiredService<RoomDirectory>();
            var outboxes = host.Services.GetRequiredService<Server.Realtime.ConnectionOutboxes<RoomHub, IRoomHubClient>>();
            RoomSession Open(string id)
            {
                var caller = new StandInCaller(id);
                return directory.Open(caller, id, outboxes.Open(caller));
            }

            for (int i = 0; i < rooms; i++)
            {
                string key = keys[i % keys.Count];
                var options = new RoomOptions(sizeOf(key), Properties: new Dictionary<string, WireValue> { ["m"] = WireValue.Of(key) }, LobbyKeys: ["m"]);
                var made = await directory.CreateAsync(Open("holder-" + i), new CreateRoomRequest(null, options));
                if (!made.Succeeded) throw new InvalidOperationException($"room {i} was not made: {made.Error}");
            }
            var joiner = Open("joiner");
            var random = new Random(12345);
            var took = new List<double>(joins);
            for (int i = 0; i < joins + joins / 10; i++)
            {
                var request = new RandomJoinRequest(new Dictionary<string, WireValue> { ["m"] = WireValue.Of(keys[random.Next(keys.Count)]) });
                long started = Stopwatch.GetTimestamp();
                var joined = await directory.JoinRandomAsync(joiner, request);
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (!joined.Succeeded) throw new InvalidOperationException($"a random join failed: {joined.Error}");
                await directory.LeaveAsync(joiner);
                if (i >= joins / 10) took.Add(ms);
            }
            return Percentiles.Of(took);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The caller of a connection with no socket: notices to it go nowhere.</summary>
    private sealed class StandInCaller(string id) : HubCallerContext
    {
        public override string ConnectionId => id;
        public override string? UserIdentifier => id;
        public override ClaimsPrincipal? User => null;
        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
        public override IFeatureCollection Features { get; } = new FeatureCollection();
        public override CancellationToken ConnectionAborted => CancellationToken.None;

        public override void Abort()
        {
        }
    }
}
