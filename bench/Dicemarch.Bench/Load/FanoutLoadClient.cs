using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;

namespace Dicemarch.Bench.Load;

/// <summary>A client of the bare relay sending the same traffic as a hub client.</summary>
public sealed class FanoutLoadClient(string serverUrl, string room, LatencyHistogram latency) : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();

    /// <summary>Events raised in the latest traffic run.</summary>
    public long Raised { get; private set; }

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

    public async Task RaiseAtAsync(double rate, TimeSpan duration, CancellationToken stop)
    {
        Raised = 0;
        using var ticker = new PeriodicTimer(TimeSpan.FromSeconds(1 / rate));
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() / rate), stop);
        while (Stopwatch.GetTimestamp() < end && await ticker.WaitForNextTickAsync(stop))
        {
            var text = Encoding.UTF8.GetBytes(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
            await socket.SendAsync(text, WebSocketMessageType.Text, true, stop);
            Raised++;
        }
    }

    private async Task ReceiveAsync()
    {
        var buffer = new byte[256];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var received = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (received.MessageType == WebSocketMessageType.Close) return;
                if (long.TryParse(Encoding.UTF8.GetString(buffer, 0, received.Count), NumberStyles.None, CultureInfo.InvariantCulture, out long sent))
                    latency.Record(sent);
            }
        }
        catch (WebSocketException)
        {
        }
    }

    public ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
