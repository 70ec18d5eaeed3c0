using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Dicemarch.Engine;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.platform.backend;

/// <summary>
/// <see cref="IBackendClient"/> over HTTP + JSON. Requests run on the thread pool; every answer is
/// posted to the main-thread queue. Failures of any kind (refused, unreachable, slow, garbled)
/// become an error callback with a readable message.
/// </summary>
public sealed class HttpBackendClient : IBackendClient
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Supplies the type information for bodies and answers; a new request or result type needs an
    /// entry in that context before it can be used here.
    /// </summary>
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;

    private readonly HttpClient http;
    private readonly IMainThreadQueue mainThread;
    /// <summary>
    /// Cancelled once, by Dispose; it also serves as the disposed flag for Dispose and Describe.
    /// </summary>
    private readonly CancellationTokenSource closing = new();
    /// <summary>
    /// Written by whichever thread completes a log-in and by SignOut, and read by callers, hence
    /// volatile.
    /// </summary>
    private volatile Session? session;

    /// <summary>
    /// Immutable and replaced as a whole, so a reader cannot see one player's id with another's
    /// ticket.
    /// </summary>
    private sealed record Session(string PlayerId, string Ticket);

    /// <param name="serverAddress">The server's base address, for example http://127.0.0.1:5080/.</param>
    /// <param name="handler">Replaces the default socket handler; disposed with the client.</param>
    public HttpBackendClient(Uri serverAddress, IMainThreadQueue mainThread, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        this.mainThread = mainThread;
        // The 5-second connect limit belongs to the default handler; a handler passed in brings
        // its own settings, while Timeout applies to both.
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) })
        {
            BaseAddress = serverAddress,
            Timeout = timeout ?? DefaultTimeout,
        };
    }

    /// <summary>
    /// Null again after SignOut.
    /// </summary>
    public string? PlayerId => session?.PlayerId;

    public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login(BackendRoutes.LoginWithCustomId, new LoginWithCustomIdRequest(customId, createAccount), Json.LoginWithCustomIdRequest, onSuccess, onError);

    public void LoginWithEmailAddress(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login(BackendRoutes.LoginWithEmail, new LoginWithEmailRequest(email, password), Json.LoginWithEmailRequest, onSuccess, onError);

    public void LoginWithSocialToken(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login(BackendRoutes.LoginWithSocial, new LoginWithSocialRequest(accessToken, createAccount), Json.LoginWithSocialRequest, onSuccess, onError);

    public void RegisterUser(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login(BackendRoutes.Register, new RegisterUserRequest(email, password), Json.RegisterUserRequest, onSuccess, onError);

    /// <summary>
    /// The answer is still parsed although its content is dropped: a success status with an
    /// unreadable body ends in onError.
    /// </summary>
    public void SendAccountRecoveryEmail(string email, Action onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Post, BackendRoutes.RecoveryEmail, new RecoveryEmailRequest(email), Json.RecoveryEmailRequest, Json.EmptyResult,
            needsSession: false, _ => onSuccess(), onError);

    public void LinkSocialAccount(string accessToken, bool forceLink, Action onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Post, BackendRoutes.LinkSocial, new LinkSocialAccountRequest(accessToken, forceLink), Json.LinkSocialAccountRequest, Json.EmptyResult,
            needsSession: true, _ => onSuccess(), onError);

    public void UpdateDisplayName(string displayName, Action<DisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Post, BackendRoutes.DisplayName, new UpdateDisplayNameRequest(displayName), Json.UpdateDisplayNameRequest, Json.DisplayNameResult,
            needsSession: true, onSuccess, onError);

    /// <summary>
    /// A GET has no body, and null gives the compiler nothing to infer the request type from, so
    /// EmptyResult is named to fill that parameter.
    /// </summary>
    public void GetUserData(string playerId, Action<UserDataResult> onSuccess, Action<BackendError> onError) =>
        Start<EmptyResult, UserDataResult>(HttpMethod.Get, BackendRoutes.UserData(playerId), null, null, Json.UserDataResult,
            needsSession: true, onSuccess, onError);

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, UserDataPermission permission, Action onSuccess, Action<BackendError> onError)
    {
        // Copied during the call, so later changes to the caller's dictionary do not reach the
        // request.
        var request = new UpdateUserDataRequest(new Dictionary<string, string>(data, StringComparer.Ordinal), permission);
        // Path and ticket from one snapshot: a log-in racing this call cannot pair one player's path with another's ticket.
        var current = session;
        if (current is null)
        {
            // Posted, not called directly, so onError arrives the same way as for a failure found
            // in Start.
            mainThread.Post(() => onError(NotSignedIn()));
            return;
        }
        Start(HttpMethod.Post, BackendRoutes.UserData(current.PlayerId), request, Json.UpdateUserDataRequest, Json.EmptyResult,
            needsSession: true, _ => onSuccess(), onError, fixedSession: current);
    }

    public void GetFriendsList(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError) =>
        Start<EmptyResult, FriendsListResult>(HttpMethod.Get, BackendRoutes.Friends, null, null, Json.FriendsListResult,
            needsSession: true, result => onSuccess(result.Friends), onError);

    public void AddFriend(string friendPlayerId, Action onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Post, BackendRoutes.Friends, new AddFriendRequest(friendPlayerId), Json.AddFriendRequest, Json.EmptyResult,
            needsSession: true, _ => onSuccess(), onError);

    public void RemoveFriend(string friendPlayerId, Action onSuccess, Action<BackendError> onError) =>
        Start<EmptyResult, EmptyResult>(HttpMethod.Delete, BackendRoutes.Friend(friendPlayerId), null, null, Json.EmptyResult,
            needsSession: true, _ => onSuccess(), onError);

    public void GetRoomServiceToken(string applicationId, Action<RoomTokenResult> onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Post, BackendRoutes.RoomToken, new RoomTokenRequest(applicationId.Trim()), Json.RoomTokenRequest, Json.RoomTokenResult,
            needsSession: true, onSuccess, onError);

    public void RunCoinOperation(string operation, CoinOperationRequest request, Action<CoinOperationResult> onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Post, BackendRoutes.CoinOperation(operation), request, Json.CoinOperationRequest, Json.CoinOperationResult,
            needsSession: true, onSuccess, onError);

    public void GetCoins(Action<CoinBalanceResult> onSuccess, Action<BackendError> onError) =>
        Start<EmptyResult, CoinBalanceResult>(HttpMethod.Get, BackendRoutes.Coins, null, null, Json.CoinBalanceResult,
            needsSession: true, onSuccess, onError);

    public void CompleteStorePurchase(string productId, Action<StorePurchaseResult> onSuccess, Action<BackendError> onError) =>
        Start(HttpMethod.Post, BackendRoutes.StorePurchases, new StorePurchaseRequest(productId), Json.StorePurchaseRequest, Json.StorePurchaseResult,
            needsSession: true, onSuccess, onError);

    public void StartAdvertView(Action<AdvertViewResult> onSuccess, Action<BackendError> onError) =>
        Start<EmptyResult, AdvertViewResult>(HttpMethod.Post, BackendRoutes.AdvertViews, null, null, Json.AdvertViewResult,
            needsSession: true, onSuccess, onError);

    public void CompleteAdvertView(string viewId, Action onSuccess, Action<BackendError> onError) =>
        Start<EmptyResult, EmptyResult>(HttpMethod.Post, BackendRoutes.AdvertViewComplete(viewId), null, null, Json.EmptyResult,
            needsSession: true, _ => onSuccess(), onError);

    /// <summary>
    /// Forgets the session locally and sends nothing; requests already started keep the ticket they
    /// took.
    /// </summary>
    public void SignOut() => session = null;

    public void Dispose()
    {
        // Makes a second Dispose harmless, since the flag can still be read after the source is
        // disposed.
        if (closing.IsCancellationRequested) return;
        // Must come before http.Dispose: disposing the client also cancels pending requests, and
        // without this flag Describe would report them as Timeout instead of Closed.
        closing.Cancel();
        http.Dispose();
        closing.Dispose();
    }

    /// <summary>
    /// Shared end of the log-ins and registration. A failed attempt skips beforeSuccess, so an
    /// earlier session stays in force.
    /// </summary>
    private void Login<TRequest>(string path, TRequest request, JsonTypeInfo<TRequest> requestType,
        Action<LoginResult> onSuccess, Action<BackendError> onError) where TRequest : class =>
        Start(HttpMethod.Post, path, request, requestType, Json.LoginResult, needsSession: false, onSuccess, onError,
            // Set before the callback runs, so requests the callback makes already carry the session.
            beforeSuccess: result => session = new Session(result.PlayerId, result.SessionTicket));

    /// <summary>
    /// Common path of the requests. fixedSession replaces the current session when the path was
    /// already built from a particular player's id; beforeSuccess runs ahead of the posted
    /// onSuccess.
    /// </summary>
    private void Start<TRequest, TResult>(HttpMethod method, string path, TRequest? body, JsonTypeInfo<TRequest>? bodyType,
        JsonTypeInfo<TResult> resultType, bool needsSession, Action<TResult> onSuccess, Action<BackendError> onError,
        Action<TResult>? beforeSuccess = null, Session? fixedSession = null) where TRequest : class
    {
        // Nobody awaits this task, so a failure has to be caught inside RunAsync and sent to
        // onError or it would go unnoticed.
        _ = RunAsync();

        async Task RunAsync()
        {
            BackendError? error;
            try
            {
                // Read before the first await, hence during the caller's own call: a SignOut right
                // afterwards does not take the ticket from this request.
                var current = fixedSession ?? session;
                if (needsSession && current is null)
                {
                    error = NotSignedIn();
                }
                else
                {
                    // Requests that need no session pass null even when a player is signed in, so
                    // their ticket is not sent along.
                    TResult result = await SendAsync(method, path, body, bodyType, resultType, needsSession ? current : null);
                    // Runs on the thread that finished the request, so PlayerId can change shortly
                    // before onSuccess is called.
                    beforeSuccess?.Invoke(result);
                    mainThread.Post(() => onSuccess(result));
                    return;
                }
            }
            catch (BackendRequestFailed e)
            {
                // Already carries a complete error with the server's status, so it is passed on
                // without going through Describe.
                error = e.Error;
            }
            catch (Exception e)
            {
                error = Describe(e);
            }
            mainThread.Post(() => onError(error));
        }
    }

    /// <summary>
    /// Returns a parsed result or throws: BackendRequestFailed when the server answered unusably or
    /// refused, other exceptions when the exchange itself broke off.
    /// </summary>
    private async Task<TResult> SendAsync<TRequest, TResult>(HttpMethod method, string path, TRequest? body, JsonTypeInfo<TRequest>? bodyType,
        JsonTypeInfo<TResult> resultType, Session? current) where TRequest : class
    {
        // A leading slash would discard the base address's own path: with base path /api/, "/x"
        // resolves to /x but "x" to /api/x.
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (body is not null && bodyType is not null) request.Content = JsonContent.Create(body, bodyType);
        if (current is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", current.Ticket);
        using var response = await http.SendAsync(request, closing.Token);
        if (response.IsSuccessStatusCode)
        {
            try
            {
                // A body holding the JSON literal null parses to null and is refused here; a body
                // with no content at all fails parsing and goes to the catch below.
                return await response.Content.ReadFromJsonAsync(resultType, closing.Token)
                    ?? throw new BackendRequestFailed(new BackendError(BackendError.BadAnswer, "The game server sent an empty answer.", (int)response.StatusCode));
            }
            catch (JsonException)
            {
                throw new BackendRequestFailed(new BackendError(BackendError.BadAnswer, "The game server sent an answer that could not be read.", (int)response.StatusCode));
            }
        }
        // Stays null when the error body is not JSON or is a JSON null; a 502 like that becomes
        // BadAnswer with the status in its text, while a readable refusal keeps the server's own
        // code and message.
        ErrorResponse? refusal = null;
        try
        {
            refusal = await response.Content.ReadFromJsonAsync(Json.ErrorResponse, closing.Token);
        }
        catch (JsonException)
        {
            // Not one of ours (a proxy's page, say): described by its status below.
        }
        throw new BackendRequestFailed(refusal is not null
            ? new BackendError(refusal.Error, refusal.ErrorMessage, (int)response.StatusCode)
            : new BackendError(BackendError.BadAnswer, $"The game server answered {(int)response.StatusCode} {response.ReasonPhrase}.", (int)response.StatusCode));
    }

    private static BackendError NotSignedIn() => new(BackendError.NotSignedIn, "Sign in first.", 0);

    /// <summary>
    /// The order of the arms matters: closing the client also surfaces as a cancelled task, so that
    /// case is tested before the timeout one. In the HttpRequestException arm the name http means
    /// the exception, which is why the field is reached through this.
    /// </summary>
    private BackendError Describe(Exception e) => e switch
    {
        _ when closing.IsCancellationRequested => new BackendError(BackendError.Closed, "The connection to the game server was closed.", 0),
        TaskCanceledException or TimeoutException =>
            new BackendError(BackendError.Timeout, $"The game server did not answer within {http.Timeout.TotalSeconds:0} seconds.", 0),
        HttpRequestException http =>
            new BackendError(BackendError.ConnectionFailed, $"Cannot reach the game server at {this.http.BaseAddress}: {http.Message}", 0),
        ObjectDisposedException => new BackendError(BackendError.Closed, "The connection to the game server was closed.", 0),
        _ => new BackendError(BackendError.BadAnswer, $"The request to the game server failed: {e.Message}", 0),
    };

    /// <summary>
    /// Carries a finished BackendError from SendAsync up to Start, where it is caught ahead of the
    /// general handler.
    /// </summary>
    private sealed class BackendRequestFailed(BackendError error) : Exception(error.Message)
    {
        public BackendError Error { get; } = error;
    }
}
