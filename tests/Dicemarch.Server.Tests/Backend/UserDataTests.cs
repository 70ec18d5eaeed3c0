using System.Net;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

public sealed class UserDataTests : IAsyncLifetime
{
    private TestServer server = null!;
    /// <summary>
    /// Log-in answers that supply the player id for paths and the ticket for requests. xUnit runs
    /// InitializeAsync before the test body, so they are set by the time a test uses them.
    /// </summary>
    private LoginResult ana = null!, bob = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync();
        ana = await server.GuestAsync();
        bob = await server.GuestAsync();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    // The coins (and bought packs) the server keeps for every account, besides what the player wrote.
    private static Dictionary<string, UserDataRecord> Written(UserDataResult result) =>
        result.Data.Where(e => !Dicemarch.Server.Backend.UserDataService.ServerOwnedKeys.Contains(e.Key)).ToDictionary();

    [Fact]
    public async Task The_owner_reads_every_entry_and_others_only_the_public_ones()
    {
        await (await server.WriteUserDataAsync(ana, """{"Wins":"5000","PlayerName":"Ana"}""", "Public")).OkAsync();
        await (await server.WriteUserDataAsync(ana, """{"Secret":"42"}""", "Private")).OkAsync();

        var own = await server.UserDataAsync(ana.PlayerId, ana.SessionTicket);
        Assert.Equal(["PlayerName", "Secret", "Wins"], Written(own).Keys.Order());
        Assert.Equal("5000", own.Data["Wins"].Value);
        Assert.Equal(UserDataPermission.Private, own.Data["Secret"].Permission);
        Assert.Equal(server.Time.GetUtcNow(), own.Data["Wins"].LastUpdated);

        var seenByBob = await server.UserDataAsync(ana.PlayerId, bob.SessionTicket);
        Assert.Equal(ana.PlayerId, seenByBob.PlayerId);
        Assert.Equal(["PlayerName", "Wins"], Written(seenByBob).Keys.Order());
    }

    [Fact]
    public async Task Rewriting_a_key_replaces_its_value_and_permission()
    {
        await (await server.WriteUserDataAsync(ana, """{"Wins":"5000"}""", "Public")).OkAsync();
        server.Time.Advance(TimeSpan.FromMinutes(1));
        await (await server.WriteUserDataAsync(ana, """{"Wins":"8000"}""", "Private")).OkAsync();

        var own = await server.UserDataAsync(ana.PlayerId, ana.SessionTicket);
        Assert.Equal(new UserDataRecord("8000", UserDataPermission.Private, server.Time.GetUtcNow()), own.Data["Wins"]);
        Assert.Empty(Written(await server.UserDataAsync(ana.PlayerId, bob.SessionTicket)));
    }

    [Fact]
    public async Task A_name_with_a_separator_or_hidden_characters_is_refused_whole_but_one_stored_before_is_kept()
    {
        static string Data(string name) => System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["Wins"] = "5000", ["PlayerName"] = name });

        foreach (string bad in new[] { "A;B", "Ana\u202Eevil", "\uFEFFAna", "\u200B", "\u200D\u200C", "Ana\u0007" })
        {
            var refused = await server.WriteUserDataAsync(ana, Data(bad));
            await refused.RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidDisplayName);
        }
        Assert.Empty(Written(await server.UserDataAsync(ana.PlayerId, ana.SessionTicket)));

        await (await server.WriteUserDataAsync(ana, Data("Ana \u0645\u06CC\u200C\u0631\u0648\u062F \U0001F469\u200D\U0001F467"))).OkAsync();

        var store = server.Service<Dicemarch.Server.Storage.IGameStore>();
        await store.UpdateUserDataAsync(bob.PlayerId, [new("PlayerName", "Old;Name", true, server.Time.GetUtcNow())], BackendLimits.MaxUserDataEntriesPerPlayer);
        await (await server.WriteUserDataAsync(bob, Data("Old;Name"))).OkAsync();
        await (await server.WriteUserDataAsync(bob, Data("New;Name"))).RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidDisplayName);
        var kept = (await server.UserDataAsync(bob.PlayerId, ana.SessionTicket)).Data;
        Assert.Equal(("Old;Name", "5000"), (kept["PlayerName"].Value, kept["Wins"].Value));
    }

    [Fact]
    public async Task Writing_another_players_data_is_refused_and_changes_nothing()
    {
        await (await server.WriteUserDataAsync(ana, """{"Wins":"5000"}""")).OkAsync();

        var response = await server.PostAsync(BackendRoutes.UserData(ana.PlayerId), """{"data":{"Wins":"999999"},"permission":"Public"}""", bob.SessionTicket);
        await response.RefusedAsync(HttpStatusCode.Forbidden, BackendErrorCodes.NotAllowed);
        Assert.Equal("5000", (await server.UserDataAsync(ana.PlayerId, ana.SessionTicket)).Data["Wins"].Value);
    }

    [Fact]
    public async Task Reading_an_unknown_player_is_refused()
    {
        // The ticket is valid, so the refusal concerns the player asked for: 404 and not 401.
        var response = await server.GetAsync(BackendRoutes.UserData("0000000000000000"), ana.SessionTicket);
        await response.RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.PlayerNotFound);
    }

    public static TheoryData<string, string> OversizedWrites
    {
        get
        {
            string longKey = new('k', BackendLimits.MaxUserDataKeyLength + 1);
            string longValue = new('v', BackendLimits.MaxUserDataValueLength + 1);
            string manyEntries = string.Join(',', Enumerable.Range(0, BackendLimits.MaxUserDataEntriesPerRequest + 1).Select(i => $"\"K{i}\":\"1\""));
            return new()
            {
                { "key too long", $$"""{"Wins":"1","{{longKey}}":"1"}""" },
                { "value too long", $$"""{"Wins":"1","Note":"{{longValue}}"}""" },
                { "too many entries in one request", "{" + manyEntries + "}" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(OversizedWrites))]
    public async Task An_oversized_write_is_refused_whole(string _, string dataJson)
    {
        await (await server.WriteUserDataAsync(ana, """{"Wins":"5000"}""")).OkAsync();

        await (await server.WriteUserDataAsync(ana, dataJson)).RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.DataTooLarge);

        var own = await server.UserDataAsync(ana.PlayerId, ana.SessionTicket);
        Assert.Equal(["Wins"], Written(own).Keys);
        Assert.Equal("5000", own.Data["Wins"].Value);
    }

    [Fact]
    public async Task A_write_that_would_pass_the_per_player_limit_stores_nothing()
    {
        int per = BackendLimits.MaxUserDataEntriesPerRequest;
        int total = 0;
        while (total + per <= BackendLimits.MaxUserDataEntriesPerPlayer - 1)
        {
            string batch = string.Join(',', Enumerable.Range(total, per).Select(i => $"\"K{i}\":\"1\""));
            await (await server.WriteUserDataAsync(ana, "{" + batch + "}")).OkAsync();
            total += per;
        }
        int room = BackendLimits.MaxUserDataEntriesPerPlayer - total;
        // One existing key rewritten plus one new entry more than there is room for.
        string over = "\"K0\":\"changed\"," + string.Join(',', Enumerable.Range(1000, room + 1).Select(i => $"\"K{i}\":\"1\""));
        await (await server.WriteUserDataAsync(ana, "{" + over + "}")).RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.DataTooLarge);

        var own = await server.UserDataAsync(ana.PlayerId, ana.SessionTicket);
        Assert.Equal(total, Written(own).Count);
        Assert.Equal("1", own.Data["K0"].Value);

        string fits = string.Join(',', Enumerable.Range(1000, room).Select(i => $"\"K{i}\":\"1\""));
        await (await server.WriteUserDataAsync(ana, "{" + fits + "}")).OkAsync();
        Assert.Equal(BackendLimits.MaxUserDataEntriesPerPlayer, Written(await server.UserDataAsync(ana.PlayerId, ana.SessionTicket)).Count);
    }

    [Fact]
    public async Task A_null_value_is_refused_and_the_other_entries_of_the_request_are_not_stored()
    {
        var response = await server.WriteUserDataAsync(ana, """{"Wins":"5000","Extra":null}""");
        string message = await response.RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest);
        Assert.Contains("Extra", message);
        Assert.Empty(Written(await server.UserDataAsync(ana.PlayerId, ana.SessionTicket)));
    }
}
