using System.Text.Json;
using Dicemarch.Bench.Load;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;

namespace Dicemarch.Bench.Attacks;

/// <summary>
/// <c>attacks</c>: the server in a child process, honest players on it throughout, and one attack
/// at a time beside them: idle sockets, recovery garbage, frame floods of each kind, readers that
/// stop reading. Each phase gives the honest room event's p99 beside the phases with no attack,
/// all in one run, on loopback only. A server that cuts the attackers is the outcome hoped for; a
/// server that dies is noted and started again for the next phase. Last line is JSON.
/// </summary>
public static class AttacksVerb
{
    private static readonly TimeSpan RampUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan CoolDown = TimeSpan.FromSeconds(2);

    public static async Task<int> RunAsync(string[] args)
    {
        if (AttackOptions.Parse(args, out string? error) is not { } options)
        {
            Console.Error.WriteLine($"attacks: {error}");
            Console.Error.WriteLine("usage: Dicemarch.Bench " + AttackOptions.Usage);
            return 2;
        }
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-attacks-" + Guid.NewGuid().ToString("N"));
        var tokens = new RoomTokenService(new ServerOptions { DataDirectory = data }, TimeProvider.System);
        var phases = Phases(options).ToList();
        Console.WriteLine($"attacks: {phases.Count} phases of {options.Seconds} s" +
            (options.ServerDescriptorLimit is { } limit ? $", server limited to {limit} open files" : ""));

        var server = await StartServerAsync(data, options);
        var honest = new HonestPlayers(server.Url, tokens);
        using var stopHonest = new CancellationTokenSource();
        var honestRun = honest.RunAsync(stopHonest.Token);
        var results = new List<object>();
        var p99ByPhase = new Dictionary<string, double>();
        int serverDeaths = 0;
        try
        {
            // The honest players settle in before the first measurement.
            await Task.Delay(TimeSpan.FromSeconds(2));
            foreach (var (name, attack) in phases)
            {
                if (server.HasExited)
                {
                    server.Dispose();
                    server = await StartServerAsync(data, options);
                    honest.ServerUrl = server.Url;
                    await Task.Delay(TimeSpan.FromSeconds(2));
                }
                var target = new AttackTarget(new Uri(server.Url), tokens);
                if (attack is not null) await attack.StartAsync(target);
                await Task.Delay(RampUp);
                long logLines = server.OutputLines;
                var meter = honest.Meter = new PhaseMeter();
                await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
                meter.WaitingAtEndMs = honest.WaitingMs;
                honest.Meter = new PhaseMeter();
                logLines = server.OutputLines - logLines;
                int descriptors = server.OpenDescriptors;
                long residentMB = server.ResidentBytes / 1048576;
                bool newClientDuring = await AnswersNewClientAsync(server);
                if (attack is not null) await attack.StopAsync();
                bool newClientAfter = await AnswersNewClientAsync(server);
                bool alive = !server.HasExited;
                if (!alive) serverDeaths++;
                Console.WriteLine($"{name,-22} {meter.Summary()}; server {(alive ? "alive" : "DIED")}, {logLines} log lines, " +
                    $"a new client {(newClientDuring ? "served" : "NOT served")} during the attack and {(newClientAfter ? "served" : "NOT served")} after it");
                p99ByPhase[name] = meter.RoomEvents.PercentileMilliseconds(99);
                results.Add(new
                {
                    phase = name,
                    serverAlive = alive,
                    serverLogLines = logLines,
                    serverOpenDescriptors = descriptors,
                    newClientServedDuring = newClientDuring,
                    newClientServedAfter = newClientAfter,
                    serverResidentMB = residentMB,
                    honest = meter.ToJson(),
                    attack = attack?.Figures(),
                });
                await Task.Delay(CoolDown);
            }
        }
        finally
        {
            stopHonest.Cancel();
            try { await honestRun; } catch (OperationCanceledException) { }
            server.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            verb = "attacks",
            phaseSeconds = options.Seconds,
            serverDescriptorLimit = options.ServerDescriptorLimit,
            serverDeaths,
            roomEventP99Ms = p99ByPhase,
            phases = results,
        }));
        return 0;
    }

    private static IEnumerable<(string Name, IAttack? Attack)> Phases(AttackOptions options)
    {
        yield return ("none", null);
        IAttack[] attacks =
        [
            new SocketFlood(options.Sockets),
            new RecoveryFlood(options.RecoveryParallel),
            .. Enum.GetValues<FrameKind>().Select(kind => new FrameFlood(kind, options.Flooders, options.FrameRate)),
            new SlowReaders(inChat: false, options.SlowReaders),
            new SlowReaders(inChat: true, options.SlowReaders),
        ];
        foreach (var attack in attacks)
            if (options.Only is null || options.Only.Contains(attack.Name))
                yield return (attack.Name, attack);
        yield return ("none-after", null);
    }

    /// <summary>Whether a client that connects now gets an answer (the recovery page) within a few seconds.</summary>
    private static async Task<bool> AnswersNewClientAsync(ChildServer server)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            using var response = await http.GetAsync(Protocol.Backend.BackendRoutes.RecoveryPage + "?token=probe");
            return (int)response.StatusCode < 500;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return false;
        }
    }

    private static Task<ChildServer> StartServerAsync(string data, AttackOptions options) =>
        ChildServer.StartAssemblyAsync(typeof(AttacksVerb).Assembly.Location, [LoadVerb.ServeVerb, "--data", data, "--log"], options.ServerDescriptorLimit);
}
