using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace Dicemarch.Bench.Presence;

/// <summary>The single-process server on loopback, every player a real chat connection over a WebSocket.</summary>
public static class SocketPresence
{
    public static async Task<StatusRounds> RunAsync(int friends, int rounds, int warmUp)
    {
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-presence-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { DataDirectory = data };
        var measured = new StatusRounds(friends);
        List<HubConnection> connections = [];
        try
        {
            await using var server = await ServerHost.StartAsync(options, "http://127.0.0.1:0", _ => { });
            string url = server.Addresses[0];
            var tokens = new RoomTokenService(options, TimeProvider.System);
            var mover = Connect(url, tokens, "presence-mover");
            connections.Add(mover);
            await mover.StartAsync();
            for (int i = 0; i < friends; i++)
            {
                var friend = Connect(url, tokens, $"presence-friend-{i}");
                connections.Add(friend);
                friend.On<StatusUpdate>(nameof(IChatHubClient.OnStatusUpdate), update => measured.StatusSeen(update.Status));
                if (i == 0) friend.On<ChatMessage>(nameof(IChatHubClient.OnPrivateMessage), _ => measured.MessageSeen());
                await friend.StartAsync();
                var added = await friend.InvokeAsync<ChatReply>(nameof(IChatHub.AddFriends), new[] { "presence-mover" });
                if (!added.Succeeded) throw new InvalidOperationException(added.Message);
            }
            await measured.RunAsync(
                status => mover.InvokeAsync<ChatReply>(nameof(IChatHub.SetStatus), status, (string?)null),
                text => mover.InvokeAsync<ChatReply>(nameof(IChatHub.SendPrivateMessage), "presence-friend-0", text),
                rounds, warmUp);
            foreach (var connection in connections) await connection.DisposeAsync();
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return measured;
    }

    private static HubConnection Connect(string url, RoomTokenService tokens, string playerId) =>
        new HubConnectionBuilder()
            .WithUrl($"{url}{HubPaths.Chat}?{ConnectParameters.UserName}={playerId}&{ConnectParameters.AppVersion}=bench", o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.Headers[ConnectParameters.Token] = tokens.Issue(playerId);
            })
            .Build();
}
