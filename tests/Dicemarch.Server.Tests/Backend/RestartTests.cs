using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Tests.Storage;

namespace Dicemarch.Server.Tests.Backend;

public sealed class RestartTests
{
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_restart_keeps_every_acknowledged_write(string database)
    {
        PostgresTestDatabase? postgres = null;
        if (database == "postgres")
        {
            (postgres, string? skip) = await PostgresTestDatabase.CreateAsync();
            // Skip.If throws when no database could be made, so the test ends here; leaving before
            // the try loses no cleanup, since there is nothing to drop.
            Skip.If(postgres is null, skip);
        }
        try
        {
            await RestartAndCheckAsync(postgres?.ConnectionString);
        }
        finally
        {
            // RestartAndCheckAsync has disposed its server by now, so the database is dropped only
            // after the server using it has stopped.
            if (postgres is not null) await postgres.DropAsync();
        }
    }

    private static async Task RestartAndCheckAsync(string? postgresConnection)
    {
        await using var server = await TestServer.StartAsync(postgresConnection: postgresConnection);
        string guestId = Guid.NewGuid().ToString();
        var guest = await server.GuestAsync(guestId);
        var mail = await server.RegisterAsync("kept@example.com", "secret1");
        await (await server.PostAsync(BackendRoutes.DisplayName, $$"""{"displayName":"{{guest.PlayerId}}"}""", guest.SessionTicket)).OkAsync();
        // Many small writes in parallel, each acknowledged before the restart.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(async i =>
            await (await server.WriteUserDataAsync(guest, $$"""{"K{{i}}":"{{i}}"}""")).OkAsync()));
        await (await server.PostAsync(BackendRoutes.Friends, $$"""{"friendPlayerId":"{{mail.PlayerId}}"}""", guest.SessionTicket)).OkAsync();

        await server.RestartAsync();

        var again = await server.GuestAsync(guestId);
        Assert.Equal(guest.PlayerId, again.PlayerId);
        Assert.False(again.NewlyCreated);
        await (await server.EmailLoginAsync("kept@example.com", "secret1")).OkAsync();
        // The old ticket still works: sessions are stored too.
        var data = await server.UserDataAsync(guest.PlayerId, guest.SessionTicket);
        // The 40 written and the new account's coins.
        Assert.Equal(41, data.Data.Count);
        Assert.Equal("5000", data.Data["Coins"].Value);
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(i.ToString(), data.Data[$"K{i}"].Value));
        var friends = await (await server.GetAsync(BackendRoutes.Friends, mail.SessionTicket)).OkAsync(Json.FriendsListResult);
        Assert.Empty(friends.Friends);
        var guestFriends = await (await server.GetAsync(BackendRoutes.Friends, guest.SessionTicket)).OkAsync(Json.FriendsListResult);
        Assert.Equal([new FriendInfo(mail.PlayerId, null)], guestFriends.Friends);
        var room = await (await server.PostAsync(BackendRoutes.RoomToken, """{"applicationId":"a"}""", guest.SessionTicket)).OkAsync(Json.RoomTokenResult);
        Assert.True(server.Service<Dicemarch.Server.Identity.RoomTokenService>().Validate(guest.PlayerId, room.Token));
    }
}
