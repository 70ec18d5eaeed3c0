using System.Net.WebSockets;
using System.Text;

namespace Dicemarch.Bench.Load;

/// <summary>
/// A connection that only stays open: on a hub it completes the handshake and pings now and then,
/// as an idle player's client does, and it drops whatever it receives. Cheap, so thousands fit
/// beside the active clients.
/// </summary>
public sealed class IdleSocket : IAsyncDisposable
{
    private const string Separator = "\u001e";
    // MessagePack, as the game's own client speaks it; the handshake is JSON in every protocol.
    private static readonly byte[] Handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}" + Separator);
    // A length of 2, then the array [6]: a ping.
    private static readonly byte[] Ping = [0x02, 0x91, 0x06];
    private static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(5);

    private readonly ClientWebSocket socket = new();
    private readonly CancellationTokenSource stop = new();

    /// <summary>
    /// Small buffers keep the client's own memory low when thousands of these are open.
    /// </summary>
    private IdleSocket() => socket.Options.SetBuffer(1024, 1024);

    /// <param name="token">When set, a hub connection: the token goes in its header and the handshake follows.</param>
    public static async Task<IdleSocket?> ConnectAsync(Uri uri, string? token)
    {
        var idle = new IdleSocket();
        try
        {
            if (token is not null) idle.socket.Options.SetRequestHeader(Protocol.Realtime.ConnectParameters.Token, token);
            // One 30 second limit covers the connect, the handshake and its answer together;
            // running out counts as a failed connection.
            using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await idle.socket.ConnectAsync(uri, expiry.Token);
            if (token is not null)
            {
                await idle.socket.SendAsync(Handshake, WebSocketMessageType.Text, true, expiry.Token);
                var buffer = new byte[1024];
                var answer = await idle.socket.ReceiveAsync(buffer, expiry.Token);
                // A refused handshake is answered with an error field or a close; any other answer
                // is taken as acceptance.
                if (answer.MessageType == WebSocketMessageType.Close || Encoding.UTF8.GetString(buffer, 0, answer.Count).Contains("\"error\"", StringComparison.Ordinal))
                {
                    await idle.DisposeAsync();
                    return null;
                }
                _ = idle.PingAsync();
            }
            // Started only after the handshake answer has been read, since a WebSocket allows one
            // outstanding receive at a time.
            _ = idle.DrainAsync();
            return idle;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            await idle.DisposeAsync();
            return null;
        }
    }

    private async Task PingAsync()
    {
        try
        {
            while (true)
            {
                await Task.Delay(PingInterval, stop.Token);
                await socket.SendAsync(Ping, WebSocketMessageType.Binary, true, stop.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    private async Task DrainAsync()
    {
        var buffer = new byte[1024];
        try
        {
            // The content is discarded, so a message longer than the buffer simply takes several
            // reads.
            while (!stop.IsCancellationRequested)
                if ((await socket.ReceiveAsync(buffer, stop.Token)).MessageType == WebSocketMessageType.Close) return;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    public ValueTask DisposeAsync()
    {
        // Cancelling first ends the ping delay and any pending receive; the loops catch the
        // resulting exceptions.
        stop.Cancel();
        socket.Abort();
        socket.Dispose();
        stop.Dispose();
        return ValueTask.CompletedTask;
    }
}
