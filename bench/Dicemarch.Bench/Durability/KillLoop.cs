using System.Net.Http.Json;
using Dicemarch.Bench.Load;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Dicemarch.Bench.Durability;

/// <summary>
/// The standalone server in a child process, under concurrent acknowledged profile writes, killed
/// with SIGKILL at a random moment and started again on the same data, over and over. After each
/// restart every acknowledged write must read back, no three-key write may show half, the SQLite
/// file must pass its integrity check and signing in must still work.
/// </summary>
public sealed class KillLoop(KillLoopOptions options, string dataDirectory, TextWriter log)
{
    private const string Email = "killloop@example.com";
    private const string Password = "killloop-password";
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;
    private static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(60);

    public async Task<KillLoopFigures> RunAsync()
    {
        var random = new Random(options.Seed);
        var figures = new KillLoopFigures();
        var writers = Enumerable.Range(0, options.Writers).Select(i => new ProfileWriter($"killloop-{options.Seed}-{i}")).ToArray();
        var server = await StartAsync();
        var http = Client(server);
        try
        {
            foreach (var writer in writers) await writer.SignUpAsync(http);
            (await http.PostAsJsonAsync(BackendRoutes.Register, new RegisterUserRequest(Email, Password), Json.RegisterUserRequest)).EnsureSuccessStatusCode();

            for (int cycle = 1; cycle <= options.Cycles; cycle++)
            {
                int killAfter = random.Next(1, options.MaxAcknowledgedBeforeKill + 1);
                int delayMs = options.MaxKillDelayMs == 0 ? 0 : random.Next(0, options.MaxKillDelayMs + 1);
                int acknowledged = 0;
                var due = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var writing = writers.Select(w => Task.Run(() => w.WriteUntilGoneAsync(http, () =>
                {
                    if (Interlocked.Increment(ref acknowledged) == killAfter) due.TrySetResult();
                }))).ToArray();
                try
                {
                    await due.Task.WaitAsync(StallLimit);
                }
                catch (TimeoutException)
                {
                    throw new InvalidOperationException($"cycle {cycle}: {acknowledged} of {killAfter} writes acknowledged in {StallLimit.TotalSeconds} s; the server stalled");
                }
                if (delayMs > 0) await Task.Delay(delayMs);
                server.Kill();
                await Task.WhenAll(writing);
                http.Dispose();
                server.Dispose();

                server = await StartAsync();
                http = Client(server);
                foreach (var writer in writers) await writer.CheckAsync(http, cycle, figures);
                await CheckEmailSignInAsync(http, cycle, figures);
                if (options.Database == "sqlite") CheckIntegrity(cycle, figures);
                figures.Cycles = cycle;
                if (cycle % 10 == 0 || cycle == options.Cycles || !figures.Clean)
                    log.WriteLine($"killloop: {cycle} cycles, {figures.AcknowledgedChecked} acknowledged writes checked, " +
                        $"{figures.LostWrites} lost, {figures.TornWrites} torn, {figures.IntegrityFailures} integrity failures, {figures.SignInFailures} sign-in failures");
            }
            return figures;
        }
        finally
        {
            http.Dispose();
            server.Dispose();
        }
    }

    private Task<ChildServer> StartAsync()
    {
        string[] args = ["--urls", "http://127.0.0.1:0", "--data", dataDirectory];
        if (options.Database == "postgres") args = [.. args, "--db", "postgres", "--db-connection", options.Connection!];
        return ChildServer.StartStandaloneAsync(args);
    }

    private static HttpClient Client(ChildServer server) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromSeconds(30) };

    private static async Task CheckEmailSignInAsync(HttpClient http, int cycle, KillLoopFigures figures)
    {
        using var response = await http.PostAsJsonAsync(BackendRoutes.LoginWithEmail, new LoginWithEmailRequest(Email, Password), Json.LoginWithEmailRequest);
        if (response.IsSuccessStatusCode) return;
        figures.SignInFailures++;
        figures.Note($"cycle {cycle}: e-mail log-in answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }

    /// <summary>Beside the running server, as an operator's check would be.</summary>
    private void CheckIntegrity(int cycle, KillLoopFigures figures)
    {
        string path = Path.Combine(dataDirectory, StorageServiceExtensions.SqliteFileName);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        string verdict = string.Join("; ", ReadAll(command));
        figures.IntegrityChecks++;
        if (verdict == "ok") return;
        figures.IntegrityFailures++;
        figures.Note($"cycle {cycle}: integrity_check says {verdict}");
    }

    private static IEnumerable<string> ReadAll(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read()) yield return reader.GetString(0);
    }
}
