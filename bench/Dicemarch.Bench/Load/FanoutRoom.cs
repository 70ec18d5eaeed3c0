/*
 * Relays what one member sends to the room's members, one send after another. Add and Remove
 * replace the member array under the gate and don't alter it in place, so a relay loop can walk
 * the array it has read without holding the lock.
 */
using System.Net.WebSockets;

namespace Dicemarch.Bench.Load;

/// <summary>The members of one room of the bare relay; a socket takes one send at a time.</summary>
public sealed class FanoutRoom
{
    private readonly Lock gate = new();
    private FanoutMember[] members = [];

    public FanoutMember Add(WebSocket socket)
    {
        var member = new FanoutMember(socket);
        lock (gate) members = [.. members, member];
        return member;
    }

    public void Remove(FanoutMember member)
    {
        lock (gate) members = members.Where(m => m != member).ToArray();
    }

    public async Task RelayFromAsync(FanoutMember sender)
    {
        var buffer = new byte[4096];
        while (sender.Socket.State == WebSocketState.Open)
        {
            var received = await sender.Socket.ReceiveAsync(buffer, CancellationToken.None);
            if (received.MessageType == WebSocketMessageType.Close) return;
            var message = buffer.AsMemory(0, received.Count).ToArray();
            // A member removed during this walk is still visited; its SendAsync skips a socket
            // that is no longer open.
            foreach (var member in Volatile.Read(ref members)) await member.SendAsync(message);
        }
    }
}
