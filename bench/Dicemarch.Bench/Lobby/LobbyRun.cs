using System.Diagnostics;
using System.Globalization;
using Dicemarch.Bench.Load;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;

namespace Dicemarch.Bench.Lobby;

/// <summary>
/// One server with many open rooms of mixed match keys and sizes, each held by its own connection:
/// random joins timed one at a time and many at once, then lobby joins that receive the whole list.
/// </summary>
public sealed class LobbyRun(LobbyOptions options, TextWriter log)
{
    private static readonly string[] Modes = ["Classic", "Master", "Quick"];
    private static readonly (string Name, int Size)[] Types = [("TwoPlayer", 2), ("FourPlayer", 4)];
    private static readonly int[] Stakes = [100, 500, 1000, 2500, 5000, 10000];

    private static readonly string[] Keys =
        [.. from mode in Modes from type in Types from stake in Stakes select mode + type.Name + stake.ToString(CultureInfo.InvariantCulture)];

    public static IReadOnlyList<string> MatchKeys => Keys;

    public static int SizeOf(string key) => key.Contains("TwoPlayer", StringComparison.Ordinal) ? 2 : 4;

    private static Dictionary<string, WireValue> Expect(string key) => new() { ["m"] = WireValue.Of(key) };

    /// <param name="serverAssembly">The bench build whose serving verb runs the server; null for this one.</param>
    public async Task<LobbyFigures> RunAsync(string label, string? serverAssembly)
    {
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-tests", "lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var tokens = new RoomTokenService(new ServerOptions { DataDirectory = data }, TimeProvider.System);
        string[] serve = [LoadVerb.ServeVerb, "--data", data, "--no-message-limit"];
        using var server = serverAssembly is null
            ? await ChildServer.StartAsync(serve[0], serve[1..])
            : await ChildServer.StartAssemblyAsync(serverAssembly, serve, null);
        var hub = server.Url.Replace("http://", "ws://") + HubPaths.Rooms + "?" + ConnectParameters.UserName + "=";
        Task<JsonHubSocket?> Connect(string id, int buffer) => JsonHubSocket.ConnectAsync(new Uri(hub + id), tokens.Issue(id), buffer);
        var holders = new JsonHubSocket?[options.Rooms];
        var joiners = new List<JsonHubSocket>();
        try
        {
            var opening = Stopwatch.StartNew();
            await Parallel.ForAsync(0, options.Rooms, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
            {
                string key = Keys[i % Keys.Length];
                var holder = await Connect("holder-" + i.ToString("D6", CultureInfo.InvariantCulture), 1024)
                    ?? throw new InvalidOperationException($"room holder {i} could not connect");
                holders[i] = holder;
                var made = await holder.CallAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, new RoomOptions(SizeOf(key), Properties: Expect(key), LobbyKeys: ["m"])));
                if (made.Error != 0) throw new InvalidOperationException($"room {i} was not made: error {made.Error}");
            });
            double openSeconds = opening.Elapsed.TotalSeconds;
            log.WriteLine($"{label}: {options.Rooms} rooms of {Keys.Length} match keys open in {openSeconds:0.0} s; server {server.ResidentBytes / 1048576.0:0} MB resident");

            for (int i = 0; i < Math.Max(1, options.Parallel); i++)
                joiners.Add(await Connect("joiner-" + i.ToString(CultureInfo.InvariantCulture), 16 * 1024) ?? throw new InvalidOperationException("a joiner could not connect"));

            var random = new Random(12345);
            var joins = new List<double>();
            var noOps = new List<double>();
            var overNoOps = new List<double>();
            int failed = 0;
            // The first tenth warms the server and the connections up and is not counted.
            int warm = options.Joins / 10;
            for (int i = 0; i < options.Joins + warm; i++)
            {
                var (join, noOp, ok) = await JoinOnceAsync(joiners[0], Keys[random.Next(Keys.Length)]);
                if (i < warm) continue;
                joins.Add(join);
                noOps.Add(noOp);
                overNoOps.Add(join - noOp);
                if (!ok) failed++;
            }
            log.WriteLine($"{label}: random join {Percentiles.Of(joins)}; a no-op call {Percentiles.Of(noOps)}");

            var parallelJoins = new List<double>();
            int perJoiner = Math.Max(1, options.Joins / joiners.Count);
            await Task.WhenAll(joiners.Select(async (joiner, n) =>
            {
                var own = new Random(n);
                var mine = new List<double>();
                for (int i = 0; i < perJoiner; i++)
                {
                    var (join, _, ok) = await JoinOnceAsync(joiner, Keys[own.Next(Keys.Length)], timeNoOp: false);
                    mine.Add(join);
                    if (!ok) Interlocked.Increment(ref failed);
                }
                lock (parallelJoins) parallelJoins.AddRange(mine);
            }));
            log.WriteLine($"{label}: random join with {joiners.Count} joiners at once {Percentiles.Of(parallelJoins)}");

            long listBytes = 0;
            var lobbyJoins = new List<double>();
            var member = joiners[0];
            var cpuBefore = TimeSpan.Zero;
            // As for the joins, the first tenth (one at least) only warms up.
            int lobbyWarm = Math.Max(1, options.LobbyJoins / 10);
            for (int i = 0; i < options.LobbyJoins + lobbyWarm; i++)
            {
                if (i == lobbyWarm) cpuBefore = server.CpuTime;
                long started = Stopwatch.GetTimestamp();
                var joined = await member.CallAsync(nameof(IRoomHub.JoinLobby));
                double took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (joined.Error != 0) throw new InvalidOperationException($"JoinLobby failed: error {joined.Error}");
                await member.CallAsync(nameof(IRoomHub.LeaveLobby));
                if (i < lobbyWarm) continue;
                lobbyJoins.Add(took);
                listBytes = Math.Max(listBytes, joined.LargestBefore);
            }
            double lobbyCpu = (server.CpuTime - cpuBefore).TotalMilliseconds / Math.Max(1, options.LobbyJoins);
            log.WriteLine($"{label}: JoinLobby {Percentiles.Of(lobbyJoins)}, the whole list {listBytes / 1024.0:0} KB in one message, {lobbyCpu:0.0} ms of server CPU each");

            // Several members at once, as players open the lobby together: the list is made once for them.
            long burstStart = Stopwatch.GetTimestamp();
            var burst = await Task.WhenAll(joiners.Take(options.Burst).Select(j => j.CallAsync(nameof(IRoomHub.JoinLobby))));
            double burstMs = Stopwatch.GetElapsedTime(burstStart).TotalMilliseconds;
            if (burst.Any(b => b.Error != 0)) throw new InvalidOperationException("a lobby join of the burst failed");
            int burstMembers = Math.Min(options.Burst, joiners.Count);
            log.WriteLine($"{label}: {burstMembers} JoinLobby at once answered in {burstMs:0.0} ms");

            return new LobbyFigures(label, options.Rooms, Keys.Length, openSeconds, Percentiles.Of(joins), Percentiles.Of(noOps), Percentiles.Of(overNoOps), joiners.Count,
                Percentiles.Of(parallelJoins), failed, listBytes, Percentiles.Of(lobbyJoins), lobbyCpu, burstMembers, burstMs);
        }
        finally
        {
            foreach (var joiner in joiners) await joiner.DisposeAsync();
            foreach (var holder in holders)
                if (holder is not null) await holder.DisposeAsync();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One random join, timed, then a no-op call timed the same way, then out of the room again.</summary>
    private static async Task<(double Join, double NoOp, bool Ok)> JoinOnceAsync(JsonHubSocket joiner, string key, bool timeNoOp = true)
    {
        long started = Stopwatch.GetTimestamp();
        var joined = await joiner.CallAsync(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(Expect(key)));
        double join = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        double noOp = 0;
        if (timeNoOp)
        {
            started = Stopwatch.GetTimestamp();
            await joiner.CallAsync(nameof(IRoomHub.LookUpRoom), "no-such-room");
            noOp = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        if (joined.Error == 0) await joiner.CallAsync(nameof(IRoomHub.LeaveRoom));
        return (join, noOp, joined.Error == 0);
    }
}
