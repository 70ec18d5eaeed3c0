/*
 * Runs the relay process and prints its address, which ChildServer looks for in the output. Each
 * request to /ws joins the room named in its query and stays in the handler until its receive loop
 * ends.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Dicemarch.Bench.Load;

/// <summary>
/// The ceiling: a bare Kestrel WebSocket relay with no hub, lobby or sign-in. Every text message a
/// member sends goes to every member of its room, the sender included.
/// </summary>
public static class FanoutServer
{
    public static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var rooms = new ConcurrentDictionary<string, FanoutRoom>();
        app.UseWebSockets();
        app.Map("/ws", async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest) { context.Response.StatusCode = 400; return; }
            // A request without a room name gets the empty string as its key, so such sockets
            // share one room.
            var room = rooms.GetOrAdd(context.Request.Query["room"].ToString(), _ => new FanoutRoom());
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var member = room.Add(socket);
            // The socket lives only as long as this handler, so the loop is awaited here; finally
            // removes the member even when receiving throws.
            try { await room.RelayFromAsync(member); }
            finally { room.Remove(member); }
        });
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses;
        Console.WriteLine("fan-out listening on " + string.Join(", ", addresses));
        await app.WaitForShutdownAsync();
        return 0;
    }
}
