using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Bench.Load;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.backend;
using Dicemarch.Game.platform.realtime;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Bench.Relay;

/// <summary>
/// The relay latency of a turn hand-over: two guests signed in on a server on loopback, in one room,
/// one raising NextPlayerTurn and the other receiving it, one at a time, through the game's own clients.
/// </summary>
public static class TurnRelay
{
    public const string Usage = "relay [--events N]       NextPlayerTurn latency from one player to another on loopback (default 1000, 50 a second)";

    public static async Task<int> RunAsync(string[] args)
    {
        int events = args.Length == 2 && args[0] == "--events" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 1000;
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-relay-" + Guid.NewGuid().ToString("N"));
        await using var server = await ServerHost.StartAsync(new ServerOptions { DataDirectory = data }, "http://127.0.0.1:0", _ => { });
        string url = server.Addresses[0];
        var queue = new SpinQueue();
        try
        {
            var histogram = Measure(url, url, events, queue);
            var figures = new
            {
                benchmark = "relay",
                events,
                p50_ms = histogram.PercentileMilliseconds(50),
                p99_ms = histogram.PercentileMilliseconds(99),
                max_ms = histogram.MaxMilliseconds,
            };
            Console.WriteLine($"NextPlayerTurn relayed {events} times from one player to the other on loopback:");
            Console.WriteLine($"  p50 {figures.p50_ms:0.000} ms, p99 {figures.p99_ms:0.000} ms, max {figures.max_ms:0.000} ms");
            Console.WriteLine(JsonSerializer.Serialize(figures));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Hand-overs from a sender on one server to a receiver on another (or the same), one at a time.</summary>
    public static LatencyHistogram Measure(string senderUrl, string receiverUrl, int events, SpinQueue queue)
    {
        var sender = Connect(senderUrl, queue, "relay-sender-" + Guid.NewGuid().ToString("N")[..8]);
        var receiver = Connect(receiverUrl, queue, "relay-receiver-" + Guid.NewGuid().ToString("N")[..8]);
        bool created = false, joined = false;
        sender.CreateRoom(null, new RoomCreateOptions(2), () => created = true, f => throw new InvalidOperationException(f.Message));
        Require(queue.RunUntil(() => created, TimeSpan.FromSeconds(10)), "the room was not created");
        receiver.JoinRoom(sender.RoomName!, () => joined = true, f => throw new InvalidOperationException(f.Message));
        Require(queue.RunUntil(() => joined, TimeSpan.FromSeconds(10)), "the room was not joined");

        var histogram = new LatencyHistogram();
        long sentAt = 0;
        int received = 0;
        receiver.EventReceived += e =>
        {
            if (e.Code != (byte)EnumPhoton.NextPlayerTurn) return;
            histogram.Record(sentAt);
            received++;
        };
        for (int i = 0; i < events + 100; i++)
        {
            // The first 100 warm the connections and the JIT up.
            if (i == 100) histogram.Reset();
            // 50 a second: under the server's flood guard (60 a second), far above a match's pace.
            long previous = sentAt;
            queue.RunUntil(() => Stopwatch.GetElapsedTime(previous).TotalMilliseconds >= 20, TimeSpan.FromSeconds(1));
            sentAt = Stopwatch.GetTimestamp();
            int before = received;
            sender.RaiseEvent((byte)EnumPhoton.NextPlayerTurn, i % 2, new RaiseEventOptions());
            Require(queue.RunUntil(() => received > before, TimeSpan.FromSeconds(5)), $"event {i} never arrived");
        }
        return histogram;
    }

    /// <summary>
    /// Signs a guest in, fetches a room-service token and connects with both, waiting on the queue
    /// after each step because the next one needs its result. The HTTP client serves only the first
    /// two steps and is disposed on return; the room client is handed to the caller.
    /// </summary>
    private static RoomServiceClient Connect(string url, SpinQueue queue, string guestId)
    {
        using var backend = new HttpBackendClient(new Uri(url), queue);
        LoginResult? login = null;
        RoomTokenResult? token = null;
        backend.LoginWithCustomId(guestId, true, r => login = r, e => throw new InvalidOperationException(e.Message));
        Require(queue.RunUntil(() => login is not null, TimeSpan.FromSeconds(10)), "the guest did not sign in");
        backend.GetRoomServiceToken(Game.online.config.StaticStrings.PhotonAppID, r => token = r, e => throw new InvalidOperationException(e.Message));
        Require(queue.RunUntil(() => token is not null, TimeSpan.FromSeconds(10)), "no room-service token");
        var room = new RoomServiceClient(new RealtimeClientSettings { ServerUrl = url }, queue);
        bool connected = false;
        room.Connect(login!.PlayerId, token!.Token, () => connected = true, m => throw new InvalidOperationException(m));
        Require(queue.RunUntil(() => connected, TimeSpan.FromSeconds(10)), "the room service refused the connection");
        room.KeepAliveInBackground = Timeout.InfiniteTimeSpan;
        return room;
    }

    /// <summary>
    /// Gives a false answer from RunUntil a message that names the step which timed out.
    /// </summary>
    private static void Require(bool condition, string failure)
    {
        if (!condition) throw new InvalidOperationException(failure);
    }
}
