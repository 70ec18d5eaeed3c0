using System.Net;
using System.Net.Sockets;
using Dicemarch.Game.platform.backend;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

public sealed class BackendClientTests : IAsyncLifetime
{
    /// <summary>
    /// Holds posted callbacks until a test runs them, which lets CallAsync tell a queued callback
    /// from a direct one.
    /// </summary>
    private readonly RecordingMainThreadQueue mainThread = new();
    private TestServer server = null!;
    private HttpBackendClient client = null!;

    public async Task InitializeAsync()
    {
        // The server must be up first, because the client needs its address.
        server = await TestServer.StartAsync();
        client = new HttpBackendClient(server.BaseAddress, mainThread);
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>Starts a request and returns whichever callback the main-thread queue then delivers.</summary>
    private async Task<(T? Result, BackendError? Error)> CallAsync<T>(Action<Action<T>, Action<BackendError>> request) where T : class
    {
        T? result = null;
        BackendError? error = null;
        // Counts both callbacks together, so a request that reported success and then failure
        // would be caught as 2.
        int calls = 0;
        request(r => { result = r; calls++; }, e => { error = e; calls++; });
        // A callback that ran inside the request call itself, and so outside the queue, would fail
        // here.
        Assert.Equal(0, calls);
        await mainThread.RunNextAsync();
        Assert.Equal(1, calls);
        return (result, error);
    }

    /// <summary>
    /// Adapts requests whose success callback takes no argument: success yields a boxed true as the
    /// result, so callers need only look at the error.
    /// </summary>
    private Task<(object? Result, BackendError? Error)> CallAsync(Action<Action, Action<BackendError>> request) =>
        CallAsync<object>((ok, fail) => request(() => ok(true), fail));

    [Fact]
    public async Task A_signed_in_client_reads_and_writes_through_the_main_thread_queue()
    {
        var (login, loginError) = await CallAsync<LoginResult>((ok, fail) => client.LoginWithCustomId(Guid.NewGuid().ToString(), true, ok, fail));
        Assert.Null(loginError);
        Assert.True(login!.NewlyCreated);
        Assert.Equal(login.PlayerId, client.PlayerId);

        var (_, writeError) = await CallAsync((ok, fail) =>
            client.UpdateUserData(new Dictionary<string, string> { ["Wins"] = "5", ["PlayerName"] = "Guest123456" }, UserDataPermission.Public, ok, fail));
        Assert.Null(writeError);
        var (data, _) = await CallAsync<UserDataResult>((ok, fail) => client.GetUserData(login.PlayerId, ok, fail));
        Assert.Equal(("5", "5000"), (data!.Data["Wins"].Value, data.Data["Coins"].Value));

        var (name, _) = await CallAsync<DisplayNameResult>((ok, fail) => client.UpdateDisplayName(login.PlayerId, ok, fail));
        Assert.Equal(login.PlayerId, name!.DisplayName);
        var (token, _) = await CallAsync<RoomTokenResult>((ok, fail) => client.GetRoomServiceToken("  app-id \n", ok, fail));
        Assert.True(server.Service<Dicemarch.Server.Identity.RoomTokenService>().Validate(login.PlayerId, token!.Token));
    }

    [Fact]
    public async Task Friends_round_trip_through_the_client()
    {
        // The friend is created by raw HTTP, so the client's session belongs to the other player.
        var friend = await server.GuestAsync();
        await CallAsync<LoginResult>((ok, fail) => client.LoginWithCustomId(Guid.NewGuid().ToString(), true, ok, fail));

        Assert.Null((await CallAsync((ok, fail) => client.AddFriend(friend.PlayerId, ok, fail))).Error);
        var (friends, _) = await CallAsync<IReadOnlyList<FriendInfo>>((ok, fail) => client.GetFriendsList(ok, fail));
        Assert.Equal([friend.PlayerId], friends!.Select(f => f.PlayerId));
        Assert.Null((await CallAsync((ok, fail) => client.RemoveFriend(friend.PlayerId, ok, fail))).Error);
        // Removing a friend twice is an error, not a silent success.
        var (_, repeatError) = await CallAsync((ok, fail) => client.RemoveFriend(friend.PlayerId, ok, fail));
        Assert.Equal(BackendErrorCodes.NotFriends, repeatError!.Code);
    }

    [Fact]
    public async Task A_refusal_reaches_the_error_callback_with_the_servers_code_and_message()
    {
        await server.RegisterAsync("client@example.com", "secret1");
        var (_, error) = await CallAsync<LoginResult>((ok, fail) => client.LoginWithEmailAddress("client@example.com", "wrong!", ok, fail));

        Assert.Equal(BackendErrorCodes.WrongPassword, error!.Code);
        Assert.Equal(401, error.HttpStatus);
        Assert.Equal("The password is wrong.", error.Message);
        // A refused login must not leave the client signed in.
        Assert.Null(client.PlayerId);

        // Five characters are too few, while the seven of secret1 were accepted above.
        var (_, shortPassword) = await CallAsync<LoginResult>((ok, fail) => client.RegisterUser("new@example.com", "12345", ok, fail));
        Assert.Equal(BackendErrorCodes.InvalidPassword, shortPassword!.Code);
    }

    [Fact]
    public async Task Requests_that_need_a_session_fail_without_one()
    {
        var (_, error) = await CallAsync<UserDataResult>((ok, fail) => client.GetUserData("ABCDEF0123456789", ok, fail));
        Assert.Equal(BackendError.NotSignedIn, error!.Code);
        var (_, writeError) = await CallAsync((ok, fail) =>
            client.UpdateUserData(new Dictionary<string, string> { ["Wins"] = "1" }, UserDataPermission.Public, ok, fail));
        Assert.Equal(BackendError.NotSignedIn, writeError!.Code);

        await CallAsync<LoginResult>((ok, fail) => client.LoginWithCustomId(Guid.NewGuid().ToString(), true, ok, fail));
        client.SignOut();
        var (_, afterSignOut) = await CallAsync<IReadOnlyList<FriendInfo>>((ok, fail) => client.GetFriendsList(ok, fail));
        Assert.Equal(BackendError.NotSignedIn, afterSignOut!.Code);
    }

    [Fact]
    public async Task A_server_that_is_not_running_gives_a_readable_error()
    {
        int port;
        // Port 0 makes the system pick a free port. Disposing the probe releases it, so nothing
        // should be listening there when the client connects.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var offline = new HttpBackendClient(new Uri($"http://127.0.0.1:{port}/"), mainThread);
        var (_, error) = await CallAsync<LoginResult>((ok, fail) => offline.LoginWithCustomId("x", true, ok, fail));

        Assert.Equal(BackendError.ConnectionFailed, error!.Code);
        Assert.Contains($"127.0.0.1:{port}", error.Message);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        // The system completes connections to a listening socket even though nobody accepts them,
        // so the client connects and then waits in vain. That gives a timeout rather than a failed
        // connection; 300 ms keeps the test short.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var slow = new HttpBackendClient(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"), mainThread, TimeSpan.FromMilliseconds(300));
        var (_, error) = await CallAsync<LoginResult>((ok, fail) => slow.LoginWithCustomId("x", true, ok, fail));

        Assert.Equal(BackendError.Timeout, error!.Code);
        Assert.Contains("did not answer", error.Message);
    }

    /// <summary>
    /// The three cases share one error code and differ only in the message: unreadable JSON, a JSON
    /// null, and a failure status whose body is not the backend's JSON.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "<html>not json</html>", "could not be read")]
    [InlineData(HttpStatusCode.OK, "null", "empty answer")]
    [InlineData(HttpStatusCode.BadGateway, "<html>proxy error</html>", "answered 502")]
    public async Task An_answer_that_is_not_ours_becomes_a_bad_answer_error(HttpStatusCode status, string body, string expected)
    {
        // The handler answers in place of the network, so the host name is never looked up.
        using var garbled = new HttpBackendClient(new Uri("http://game.invalid/"), mainThread, handler: new CannedHandler(status, body));
        var (_, error) = await CallAsync<LoginResult>((ok, fail) => garbled.LoginWithCustomId("x", true, ok, fail));

        Assert.Equal(BackendError.BadAnswer, error!.Code);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public async Task A_disposed_client_still_answers_through_the_error_callback()
    {
        // DisposeAsync disposes the same client again afterwards, so Dispose must tolerate a
        // second call.
        client.Dispose();
        var (_, error) = await CallAsync<LoginResult>((ok, fail) => client.LoginWithCustomId("x", true, ok, fail));
        Assert.Equal(BackendError.Closed, error!.Code);
    }

    /// <summary>
    /// Returns the same status and body whatever the request, with a new response object each time.
    /// </summary>
    private sealed class CannedHandler(HttpStatusCode status, string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
    }
}
