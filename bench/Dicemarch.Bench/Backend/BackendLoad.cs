using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Bench.Durability;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Bench.Backend;

/// <summary>
/// Backend throughput on a real socket: guest sign-ins, profile writes and profile reads from N
/// concurrent callers for S seconds each, and the cost of one e-mail log-in. Last line is JSON.
/// </summary>
public static class BackendLoad
{
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;

    public static async Task<int> RunAsync(string[] args)
    {
        int clients = IntOption(args, "--clients", 32);
        int seconds = IntOption(args, "--seconds", 5);
        string? db = Option(args, "--db");
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench-" + Guid.NewGuid().ToString("N"));
        // Every guest of the run comes from loopback: lift the per-address limit on new guests.
        var options = new ServerOptions { DataDirectory = folder, SignIn = { GuestAccountsPerClient = int.MaxValue } };
        await using var schema = await PostgresSchemaAsync(args, "backendbench");
        if (schema is not null) (options.Database, options.DatabaseConnection) = ("postgres", schema.ConnectionString);

        await using var server = await ServerHost.StartAsync(options, "http://127.0.0.1:0", _ => { });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = new Uri(server.Addresses[0]) };
        var duration = TimeSpan.FromSeconds(seconds);
        var players = new LoginResult[clients];

        var signIns = await MeasureAsync("guest sign-ins", clients, duration, async (i, n) =>
        {
            var response = await http.PostAsJsonAsync(BackendRoutes.LoginWithCustomId, new LoginWithCustomIdRequest($"bench-{i}-{n}", true), Json.LoginWithCustomIdRequest);
            response.EnsureSuccessStatusCode();
            players[i] = (await response.Content.ReadFromJsonAsync(Json.LoginResult))!;
        });

        var writes = await MeasureAsync("profile writes (3 entries)", clients, duration, async (i, n) =>
        {
            var body = new UpdateUserDataRequest(new Dictionary<string, string>
            {
                ["TotalEarnings"] = (5000 + n).ToString(CultureInfo.InvariantCulture), ["GamesPlayed"] = n.ToString(CultureInfo.InvariantCulture), ["AvatarIndex"] = "2",
            }, UserDataPermission.Public);
            using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.UserData(players[i].PlayerId)) { Content = JsonContent.Create(body, Json.UpdateUserDataRequest) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", players[i].SessionTicket);
            (await http.SendAsync(request)).EnsureSuccessStatusCode();
        });

        // Beside the writes, with the server idle: the same database and tables, the same clients and time.
        var baseline = schema is null ? null : await PgbenchBesideAsync(schema.ConnectionString, writes, clients, seconds);

        var reads = await MeasureAsync("profile reads (another player's)", clients, duration, async (i, n) =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.UserData(players[(i + 1) % clients].PlayerId));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", players[i].SessionTicket);
            (await http.SendAsync(request)).EnsureSuccessStatusCode();
        });

        await http.PostAsJsonAsync(BackendRoutes.Register, new RegisterUserRequest("bench@example.com", "bench-password"), Json.RegisterUserRequest);
        var emailLogin = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long start = Stopwatch.GetTimestamp();
            (await http.PostAsJsonAsync(BackendRoutes.LoginWithEmail, new LoginWithEmailRequest("bench@example.com", "bench-password"), Json.LoginWithEmailRequest)).EnsureSuccessStatusCode();
            emailLogin.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        emailLogin.Sort();
        Console.WriteLine($"e-mail log-in (PBKDF2, 600,000 iterations): median {emailLogin[2]:0} ms");

        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        var figures = new Dictionary<string, object>
        {
            ["database"] = options.Database,
            ["clients"] = clients,
            ["signInsPerSecond"] = Math.Round(signIns.PerSecond),
            ["signInP99Ms"] = signIns.P99,
            ["writesPerSecond"] = Math.Round(writes.PerSecond),
            ["writeP99Ms"] = writes.P99,
            ["readsPerSecond"] = Math.Round(reads.PerSecond),
            ["readP99Ms"] = reads.P99,
            ["emailLoginMedianMs"] = Math.Round(emailLogin[2]),
        };
        AddBaseline(figures, writes, baseline);
        Console.WriteLine(JsonSerializer.Serialize(figures));
        return 0;
    }

    /// <summary>A schema of its own for the run with <c>--db postgres</c>, or null for SQLite.</summary>
    public static async Task<ThrowawaySchema?> PostgresSchemaAsync(string[] args, string prefix)
    {
        if (Option(args, "--db") != "postgres") return null;
        string connection = Option(args, "--db-connection") ?? Environment.GetEnvironmentVariable("DICEMARCH_TEST_POSTGRES")
            ?? throw new ArgumentException("--db postgres needs --db-connection (or DICEMARCH_TEST_POSTGRES)");
        return await ThrowawaySchema.CreateAsync(connection, prefix);
    }

    public static async Task<PgbenchBaseline.Figures?> PgbenchBesideAsync(string connection, LoadFigures writes, int clients, int seconds)
    {
        if (!PgbenchBaseline.IsInstalled)
        {
            Console.WriteLine($"{PgbenchBaseline.Program} is missing: no pgbench baseline");
            return null;
        }
        var baseline = await PgbenchBaseline.RunAsync(connection, clients, seconds);
        Console.WriteLine($"profile writes against pgbench: {writes.PerSecond / baseline.SameTransactionTps:0.00} x the plain transaction, "
            + $"{writes.PerSecond / baseline.StoreStatementsTps:0.00} x the store's statements, {writes.PerSecond / baseline.OneUpsertTps:0.00} x one upsert per commit");
        return baseline;
    }

    public static void AddBaseline(Dictionary<string, object> figures, LoadFigures writes, PgbenchBaseline.Figures? baseline)
    {
        if (baseline is null) return;
        figures["pgbenchSameTransactionTps"] = Math.Round(baseline.SameTransactionTps);
        figures["pgbenchStoreStatementsTps"] = Math.Round(baseline.StoreStatementsTps);
        figures["pgbenchOneUpsertTps"] = Math.Round(baseline.OneUpsertTps);
        figures["writesOverSameTransaction"] = Math.Round(writes.PerSecond / baseline.SameTransactionTps, 2);
        figures["writesOverStoreStatements"] = Math.Round(writes.PerSecond / baseline.StoreStatementsTps, 2);
        figures["writesOverOneUpsert"] = Math.Round(writes.PerSecond / baseline.OneUpsertTps, 2);
    }

    private static Task<LoadFigures> MeasureAsync(string name, int clients, TimeSpan duration, Func<int, int, Task> call) =>
        LoadFigures.MeasureAsync(name, clients, duration, call);

    public static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    public static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
}
