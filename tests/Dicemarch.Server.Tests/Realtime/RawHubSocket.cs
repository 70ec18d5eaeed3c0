/*
 * Speaks the SignalR JSON hub protocol directly over a WebSocket, so that a test decides exactly
 * what is sent and when. Connecting also completes the protocol handshake, after which text can be
 * sent raw or as an invocation that waits for its completion. Received text collects in one buffer
 * and is cut into messages at the separator. That buffer and the socket have no locking, so a test
 * must run one reading call at a time.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>
/// A hub client written by hand on a bare WebSocket, for what a well-behaved client never does:
/// malformed frames, unknown methods, and going silent without closing.
/// </summary>
public sealed class RawHubSocket : IAsyncDisposable
{
    /// <summary>
    /// The JSON hub protocol ends each message with this character; WebSocket frame boundaries do
    /// not count.
    /// </summary>
    private const char Separator = '\u001e';
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Text received but not yet returned: it may hold part of a message or several whole ones.
    /// </summary>
    private readonly StringBuilder pending = new();
    private int nextInvocation;

    public static async Task<RawHubSocket> ConnectAsync(string serverUrl, string path, string playerId, string token)
    {
        var raw = new RawHubSocket();
        // The chat hub wants the application version; the others ignore it.
        string url = serverUrl.Replace("http://", "ws://") + path +
            $"?{ConnectParameters.UserName}={Uri.EscapeDataString(playerId)}&{ConnectParameters.Token}={Uri.EscapeDataString(token)}&{ConnectParameters.AppVersion}=test";
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await raw.socket.ConnectAsync(new Uri(url), expiry.Token);
        // The handshake must be the first message on the socket; the server answers with an object
        // that has an error property if it refuses.
        await raw.SendTextAsync("{\"protocol\":\"json\",\"version\":1}" + Separator);
        var handshake = await raw.ReceiveMessageAsync();
        if (handshake is null || handshake.RootElement.TryGetProperty("error", out _)) throw new InvalidOperationException("handshake refused");
        return raw;
    }

    /// <summary>
    /// Sends the text unchanged as one complete WebSocket message, so the caller must add the
    /// separator, or leave it out on purpose.
    /// </summary>
    public Task SendTextAsync(string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Invokes a hub method and answers its completion message.</summary>
    public async Task<JsonDocument> InvokeAsync(string target, params object?[] arguments)
    {
        string id = (++nextInvocation).ToString();
        await SendTextAsync(JsonSerializer.Serialize(new { type = 1, invocationId = id, target, arguments }, JsonSerializerOptions.Web) + Separator);
        // Messages that are not this call's completion, such as pings and events, are read and
        // dropped here. A completion that carries an error is returned like any other, so the
        // caller has to look for "error" or "result".
        while (true)
        {
            var message = await ReceiveMessageAsync() ?? throw new InvalidOperationException("closed before the completion");
            if (message.RootElement.TryGetProperty("invocationId", out var got) && got.GetString() == id
                && message.RootElement.GetProperty("type").GetInt32() == 3)
                return message;
        }
    }

    /// <summary>Reads until the server closes the socket; true if it did before the timeout.</summary>
    public async Task<bool> ClosedByServerAsync(TimeSpan timeout)
    {
        // Cancelling a receive aborts a ClientWebSocket, so after a false answer the socket is of
        // no further use.
        using var expiry = new CancellationTokenSource(timeout);
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, expiry.Token);
                if (result.MessageType == WebSocketMessageType.Close) return true;
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (WebSocketException)
        {
            // A connection cut without a close frame counts as closed too.
            return true;
        }
    }

    /// <summary>The next message the server sends, or null once it has closed.</summary>
    public Task<JsonDocument?> NextMessageAsync() => ReceiveMessageAsync();

    private async Task<JsonDocument?> ReceiveMessageAsync()
    {
        var buffer = new byte[16 * 1024];
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            // The buffer is searched before the socket is read, since one frame can bring two
            // messages. After {"a":1}, a separator and {"b": the first object is returned and the
            // rest waits for the next call.
            string text = pending.ToString();
            int end = text.IndexOf(Separator);
            if (end >= 0)
            {
                pending.Remove(0, end + 1);
                return JsonDocument.Parse(text[..end]);
            }
            var result = await socket.ReceiveAsync(buffer, expiry.Token);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            pending.Append(Encoding.UTF8.GetString(buffer, 0, result.Count));
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Drops the connection at once, without a closing handshake that would need the server's
        // answer.
        socket.Abort();
        socket.Dispose();
        await Task.CompletedTask;
    }
}
