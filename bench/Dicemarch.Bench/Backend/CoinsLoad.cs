using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Bench.Backend;

/// <summary>
/// A coin operation (a paid wheel spin: two ledger entries, the balance and the profile's coins in one
/// transaction) beside today's profile write of three entries, in the same run on a real socket,
/// first from one caller, then from N. Last line is JSON.
/// </summary>
public static class CoinsLoad
{
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;
    private const string CheatPhrase = "bench-coins";

    public static async Task<int> RunAsync(string[] args)
    {
        int clients = BackendLoad.IntOption(args, "--clients", 32);
        int seconds = BackendLoad.IntOption(args, "--seconds", 5);
        string? db = BackendLoad.Option(args, "--db");
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { DataDirectory = folder, SignIn = { GuestAccountsPerClient = int.MaxValue }, CoinCheatPhrase = CheatPhrase };
        if (db == "postgres") (options.Database, options.DatabaseConnection) = ("postgres", BackendLoad.Option(args, "--db-connection"));

        await using var server = await ServerHost.StartAsync(options, "http://127.0.0.1:0", _ => { });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = new Uri(server.Addresses[0]) };
        var players = new LoginResult[clients];
        for (int i = 0; i < clients; i++)
        {
            var response = await http.PostAsJsonAsync(BackendRoutes.LoginWithCustomId, new LoginWithCustomIdRequest($"coins-{i}-{Guid.NewGuid():N}", true), Json.LoginWithCustomIdRequest);
            players[i] = (await response.EnsureSuccessStatusCode().Content.ReadFromJsonAsync(Json.LoginResult))!;
            // Coins enough for every spin of the run.
            for (int k = 0; k < 20; k++) await SendAsync(http, players[i], BackendRoutes.CoinOperation(CoinOperations.CheatPhrase), Op(CheatPhrase));
        }
        var duration = TimeSpan.FromSeconds(seconds);
        var figures = new Dictionary<string, object> { ["database"] = options.Database, ["clients"] = clients };
        foreach (int callers in new[] { 1, clients })
        {
            var write = await LoadFigures.MeasureAsync($"profile writes (3 entries), {callers} callers", callers, duration, (i, n) =>
                SendAsync(http, players[i], BackendRoutes.UserData(players[i].PlayerId), JsonContent.Create(new UpdateUserDataRequest(new Dictionary<string, string>
                {
                    ["TotalEarnings"] = n.ToString(CultureInfo.InvariantCulture), ["GamesPlayed"] = n.ToString(CultureInfo.InvariantCulture), ["AvatarIndex"] = "2",
                }, UserDataPermission.Public), Json.UpdateUserDataRequest)));
            var spin = await LoadFigures.MeasureAsync($"coin operations (paid spin), {callers} callers", callers, duration, (i, _) =>
                SendAsync(http, players[i], BackendRoutes.CoinOperation(CoinOperations.WheelSpin), Op(paid: true)));
            string key = callers == 1 ? "serial" : "concurrent";
            figures[key + "WriteP50Ms"] = write.P50;
            figures[key + "WriteP99Ms"] = write.P99;
            figures[key + "CoinP50Ms"] = spin.P50;
            figures[key + "CoinP99Ms"] = spin.P99;
            figures[key + "CoinsPerSecond"] = Math.Round(spin.PerSecond);
        }

        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        Console.WriteLine(JsonSerializer.Serialize(figures));
        return 0;
    }

    private static JsonContent Op(string? item = null, bool paid = false) =>
        JsonContent.Create(new CoinOperationRequest(Guid.NewGuid().ToString("N"), item, Paid: paid), Json.CoinOperationRequest);

    private static async Task SendAsync(HttpClient http, LoginResult player, string path, HttpContent body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.SessionTicket);
        using var response = await http.SendAsync(request);
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{path} answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }
}
