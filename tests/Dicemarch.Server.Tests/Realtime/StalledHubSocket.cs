/*
 * Opens a raw TCP connection, performs the WebSocket upgrade by hand, and then only sends SignalR
 * JSON messages, so that unread replies back up towards the server. ConnectAsync does the upgrade
 * and sends the hub handshake, after which InvokeAsync can be called. Nothing reports whether an
 * invocation worked, so callers must look for its effects elsewhere.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>
/// A hub client that sends but never reads a byte after its handshake, on a socket with a tiny
/// receive buffer: what the server writes to it piles up on the server's side.
/// </summary>
public sealed class StalledHubSocket : IAsyncDisposable
{
    /// <summary>
    /// SignalR's JSON protocol ends each message with this record separator, the handshake
    /// included.
    /// </summary>
    private const char Separator = '\u001e';
    private readonly WebSocket socket;
    /// <summary>
    /// Raised before use, so the first invocation has id "1". It is not synchronised: calls on one
    /// socket must follow one another, as a WebSocket allows only one send at a time anyway.
    /// </summary>
    private int nextInvocation;

    private StalledHubSocket(WebSocket socket) => this.socket = socket;

    public static async Task<StalledHubSocket> ConnectAsync(string serverUrl, string path, string playerId, string token, string? appVersion = null)
    {
        var server = new Uri(serverUrl);
        // The buffer is set before connecting so that the small receive window applies from the
        // start of the connection.
        var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await tcp.ConnectAsync(server.Host, server.Port);
        // The stream owns the socket, so disposing the stream closes the connection.
        var stream = new NetworkStream(tcp, ownsSocket: true);
        string query = $"{ConnectParameters.UserName}={Uri.EscapeDataString(playerId)}"
            + (appVersion is null ? "" : $"&{ConnectParameters.AppVersion}={Uri.EscapeDataString(appVersion)}");
        string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        string request = $"GET {path}?{query} HTTP/1.1\r\nHost: {server.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n{ConnectParameters.Token}: {token}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        string response = await ReadHeadersAsync(stream);
        if (!response.StartsWith("HTTP/1.1 101", StringComparison.Ordinal)) throw new InvalidOperationException("upgrade refused: " + response);
        // With an infinite interval the client sends no keep-alive frames of its own.
        var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = false, KeepAliveInterval = Timeout.InfiniteTimeSpan });
        var stalled = new StalledHubSocket(socket);
        // The hub handshake names the JSON protocol and must come before any invocation. The
        // server's reply to it stays unread like everything after it.
        await stalled.SendAsync("{\"protocol\":\"json\",\"version\":1}");
        return stalled;
    }

    /// <summary>Sends an invocation and never reads its answer.</summary>
    public Task InvokeAsync(string target, params object?[] arguments) =>
        SendAsync(JsonSerializer.Serialize(new { type = 1, invocationId = (++nextInvocation).ToString(), target, arguments }, JsonSerializerOptions.Web));

    private Task SendAsync(string message) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(message + Separator), WebSocketMessageType.Text, true, CancellationToken.None);

    private static async Task<string> ReadHeadersAsync(Stream stream)
    {
        var headers = new StringBuilder();
        // Reading one byte at a time stops exactly after the blank line, so no byte of the
        // WebSocket traffic behind the headers is swallowed.
        var one = new byte[1];
        // One ten-second limit covers the whole header, not each read.
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (!headers.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, expiry.Token) == 0) throw new InvalidOperationException("closed during the upgrade");
            headers.Append((char)one[0]);
        }
        return headers.ToString();
    }

    public ValueTask DisposeAsync()
    {
        // Abort drops the connection without a closing handshake, which would mean reading through
        // the backlog first.
        socket.Abort();
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
