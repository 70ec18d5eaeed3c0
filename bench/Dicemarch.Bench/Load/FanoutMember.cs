using System.Net.WebSockets;

namespace Dicemarch.Bench.Load;

/// <summary>One socket of the bare relay.</summary>
public sealed class FanoutMember(WebSocket socket)
{
    private readonly SemaphoreSlim sending = new(1, 1);

    public WebSocket Socket { get; } = socket;

    public async Task SendAsync(ReadOnlyMemory<byte> message)
    {
        await sending.WaitAsync();
        try
        {
            if (Socket.State == WebSocketState.Open) await Socket.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // The member went away; its own receive loop removes it.
        }
        finally
        {
            sending.Release();
        }
    }
}
