using Dicemarch.Bench.Load;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;

namespace Dicemarch.Bench.Referee;

/// <summary>
/// The real server in a child process, as the load run starts it (message limit lifted, so a player
/// answering at once is never held back), with room tokens signed by its data folder's key.
/// </summary>
public sealed class RoomsServer : IDisposable
{
    private readonly string data;
    private readonly RoomTokenService tokens;

    private RoomsServer(string data, RoomTokenService tokens, ChildServer child)
    {
        this.data = data;
        this.tokens = tokens;
        Child = child;
    }

    public ChildServer Child { get; }

    public string Url => Child.Url;

    /// <param name="ledger">Finished matches settled and stored, as on a real server; without, the room's work alone.</param>
    public static async Task<RoomsServer> StartAsync(bool ledger = true)
    {
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-referee-" + Guid.NewGuid().ToString("N"));
        var tokens = new RoomTokenService(new ServerOptions { DataDirectory = data }, TimeProvider.System);
        var child = ledger
            ? await ChildServer.StartAsync(LoadVerb.ServeVerb, "--data", data, "--no-message-limit")
            : await ChildServer.StartAsync(LoadVerb.ServeVerb, "--data", data, "--no-message-limit", "--no-ledger");
        return new RoomsServer(data, tokens, child);
    }

    public RefereedPlayer Player(string id) => new(Url, id, tokens.Issue(id));

    public void Dispose()
    {
        Child.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
