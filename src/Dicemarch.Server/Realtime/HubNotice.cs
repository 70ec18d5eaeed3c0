using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// The hub calls one notice makes, each serialised at most once per protocol however many
/// connections it is written to.
/// </summary>
public sealed class HubNotice
{
    public static readonly HubNotice Nothing = new([]);

    private readonly SerializedHubMessage[] messages;

    public HubNotice(IReadOnlyList<InvocationMessage> calls)
    {
        messages = new SerializedHubMessage[calls.Count];
        for (int i = 0; i < messages.Length; i++) messages[i] = new SerializedHubMessage(calls[i]);
    }

    public ValueTask WriteTo(HubConnectionContext connection) => messages.Length switch
    {
        0 => ValueTask.CompletedTask,
        1 => connection.WriteAsync(messages[0]),
        _ => WriteAllAsync(connection),
    };

    private async ValueTask WriteAllAsync(HubConnectionContext connection)
    {
        foreach (var message in messages) await connection.WriteAsync(message);
    }
}
