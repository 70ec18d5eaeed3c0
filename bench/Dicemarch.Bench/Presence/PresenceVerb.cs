using System.Globalization;
using System.Text.Json;

namespace Dicemarch.Bench.Presence;

/// <summary>
/// <c>presence</c>: a player with N online friends changes its status, one change at a time; how
/// long until each friend, and the last of them, knows. On the single-process server over real
/// sockets, and on two silos of a cluster; each beside the private-message relay of the same path.
/// Last line is JSON.
/// </summary>
public static class PresenceVerb
{
    public const string Usage = "presence [--friends N] [--rounds R]   a status change seen by N friends (default 100, 300 rounds), one process and two silos";

    public static async Task<int> RunAsync(string[] args)
    {
        int friends = Option(args, "--friends", 100), rounds = Option(args, "--rounds", 300);
        if (friends < 2 || rounds < 1)
        {
            Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
            return 2;
        }
        int warmUp = Math.Max(20, rounds / 10);
        Console.WriteLine($"presence: {friends} friends, {rounds} rounds after {warmUp} to warm up, on {Environment.ProcessorCount} cores, load {Load()}");
        var socket = await SocketPresence.RunAsync(friends, rounds, warmUp);
        Console.WriteLine(socket.Summary("one process, WebSockets"));
        var silos = await SiloPresence.RunAsync(friends, rounds, warmUp);
        Console.WriteLine(silos.Summary("two silos, outboxes (no sockets)"));
        Console.WriteLine(JsonSerializer.Serialize(new { verb = "presence", results = new[] { socket.Figures("process-websockets"), silos.Figures("two-silos-outboxes") } }));
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : fallback;
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
