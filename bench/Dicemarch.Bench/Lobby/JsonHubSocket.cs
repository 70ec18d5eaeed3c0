using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Bench.Lobby;

/// <summary>
/// A room-hub connection on the JSON protocol, written lean so that ten thousand fit in the bench:
/// one call at a time, answered with the size of what the server sent before its reply.
/// </summary>
public sealed class JsonHubSocket : IAsyncDisposable
{
    private const byte Separator = 0x1e;
    private const int KeptHead = 4096;
    private static readonly byte[] Handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e");
    private static readonly byte[] Ping = Encoding.UTF8.GetBytes("{\"type\":6}\u001e");
    private static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket socket = new();
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim sending = new(1, 1);
    private readonly byte[] head = new byte[KeptHead];
    private int headLength;
    private long recordBytes;
    private long bytesSinceCall;
    private long largestSinceCall;
    private int nextId;
    private string? waitingFor;
    private TaskCompletionSource<Answer>? answer;

    /// <summary>The reply of one call: its result's error code (0 when done), and what came before it.</summary>
    public readonly record struct Answer(int Error, long BytesBefore, long LargestBefore);

    private JsonHubSocket(int buffer) => socket.Options.SetBuffer(buffer, buffer);

    /// <param name="buffer">The socket's receive and send buffer: small for a connection that only holds a room.</param>
    public static async Task<JsonHubSocket?> ConnectAsync(Uri hub, string token, int buffer)
    {
        var client = new JsonHubSocket(buffer);
        try
        {
            client.socket.Options.SetRequestHeader(ConnectParameters.Token, token);
            using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await client.socket.ConnectAsync(hub, expiry.Token);
            await client.socket.SendAsync(Handshake, WebSocketMessageType.Text, true, expiry.Token);
            var first = new byte[1024];
            var reply = await client.socket.ReceiveAsync(first, expiry.Token);
            if (reply.MessageType == WebSocketMessageType.Close || Encoding.UTF8.GetString(first, 0, reply.Count).Contains("\"error\"", StringComparison.Ordinal))
            {
                await client.DisposeAsync();
                return null;
            }
            _ = client.ReadAsync(buffer);
            _ = client.PingAsync();
            return client;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            await client.DisposeAsync();
            return null;
        }
    }

    /// <summary>Calls a hub method and waits for its reply; an error code of -1 when the call failed or the connection went.</summary>
    public async Task<Answer> CallAsync(string target, params object?[] arguments)
    {
        string id = (++nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var waiting = new TaskCompletionSource<Answer>(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref answer, waiting);
        Volatile.Write(ref waitingFor, id);
        Interlocked.Exchange(ref bytesSinceCall, 0);
        Interlocked.Exchange(ref largestSinceCall, 0);
        byte[] frame = Encoding.UTF8.GetBytes(
            $"{{\"type\":1,\"invocationId\":\"{id}\",\"target\":\"{target}\",\"arguments\":{JsonSerializer.Serialize(arguments, JsonSerializerOptions.Web)}}}\u001e");
        if (!await SendAsync(frame)) return new Answer(-1, 0, 0);
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await using var _ = expiry.Token.Register(() => waiting.TrySetResult(new Answer(-1, 0, 0)));
        return await waiting.Task;
    }

    private async Task<bool> SendAsync(byte[] frame)
    {
        await sending.WaitAsync();
        try
        {
            await socket.SendAsync(frame, WebSocketMessageType.Text, true, stop.Token);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            return false;
        }
        finally
        {
            sending.Release();
        }
    }

    private async Task PingAsync()
    {
        // Spread over the interval, so ten thousand connections do not ping at once.
        var wait = TimeSpan.FromMilliseconds(Random.Shared.Next((int)PingInterval.TotalMilliseconds));
        try
        {
            while (true)
            {
                await Task.Delay(wait, stop.Token);
                wait = PingInterval;
                if (!await SendAsync(Ping)) return;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ReadAsync(int size)
    {
        var buffer = new byte[size];
        try
        {
            while (true)
            {
                var read = await socket.ReceiveAsync(buffer, stop.Token);
                if (read.MessageType == WebSocketMessageType.Close) break;
                Take(buffer.AsSpan(0, read.Count));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        Volatile.Read(ref answer)?.TrySetResult(new Answer(-1, 0, 0));
    }

    private void Take(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            int end = bytes.IndexOf(Separator);
            var part = end < 0 ? bytes : bytes[..end];
            int kept = Math.Min(part.Length, KeptHead - headLength);
            part[..kept].CopyTo(head.AsSpan(headLength));
            headLength += kept;
            recordBytes += part.Length;
            if (end < 0) return;
            EndRecord();
            bytes = bytes[(end + 1)..];
        }
    }

    private void EndRecord()
    {
        long size = recordBytes + 1;
        var record = head.AsSpan(0, headLength);
        headLength = 0;
        recordBytes = 0;
        if (size <= KeptHead && record.StartsWith("{\"type\":3,"u8))
        {
            using var completion = JsonDocument.Parse(record.ToArray());
            var root = completion.RootElement;
            if (root.GetProperty("invocationId").GetString() == Volatile.Read(ref waitingFor))
            {
                int error = root.TryGetProperty("result", out var result) && result.ValueKind == JsonValueKind.Object && result.TryGetProperty("error", out var code) ? code.GetInt32()
                    : root.TryGetProperty("error", out _) ? -1 : 0;
                Volatile.Read(ref answer)?.TrySetResult(new Answer(error, Interlocked.Read(ref bytesSinceCall), Interlocked.Read(ref largestSinceCall)));
                return;
            }
        }
        Interlocked.Add(ref bytesSinceCall, size);
        if (size > Interlocked.Read(ref largestSinceCall)) Interlocked.Exchange(ref largestSinceCall, size);
    }

    public ValueTask DisposeAsync()
    {
        stop.Cancel();
        socket.Abort();
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
