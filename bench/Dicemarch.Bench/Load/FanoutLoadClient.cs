using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;

namespace Dicemarch.Bench.Load;

/// <summary>A client of the bare relay sending the same traffic as a hub client.</summary>
public sealed class FanoutLoadClient(string serverUrl, string room, LatencyHistogram latency) : ILoadSender
{
    private readonly ClientWebSocket socket = new();

    public bool Dropped => dropped;

    private volatile bool dropped;

    public async Task<bool> ConnectAsync()
    {
        try
        {
            await socket.ConnectAsync(new Uri(serverUrl.Replace("http://", "ws://") + "/ws?room=" + room), CancellationToken.None);
            _ = ReceiveAsync();
            return true;
        }
        catch (WebSocketException)
        {
            return false;
        }
    }

    public Task RaiseAtAsync(double rate, TimeSpan duration, bool stampAtSend = false) => SendSchedule.RunAsync(rate, duration, async due =>
    {
        if (dropped) return false;
        try
        {
            long stamp = stampAtSend ? Stopwatch.GetTimestamp() : due;
            await socket.SendAsync(Encoding.UTF8.GetBytes(stamp.ToString(CultureInfo.InvariantCulture)), WebSocketMessageType.Text, true, CancellationToken.None);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
        {
            dropped = true;
            return false;
        }
    });

    private async Task ReceiveAsync()
    {
        var buffer = new byte[256];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var received = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (received.MessageType == WebSocketMessageType.Close) break;
                if (long.TryParse(Encoding.UTF8.GetString(buffer, 0, received.Count), NumberStyles.None, CultureInfo.InvariantCulture, out long sent))
                    latency.Record(sent);
            }
        }
        catch (WebSocketException)
        {
        }
        dropped = true;
    }

    public ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
