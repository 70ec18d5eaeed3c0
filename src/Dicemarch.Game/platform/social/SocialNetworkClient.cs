using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Dicemarch.Engine;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Social;

namespace Dicemarch.Game.platform.social;

/// <summary>
/// The game's client of the social-network stand-in, in the shape of the network's SDK: initialise,
/// log in with read permissions (through the login screen), the current access token, graph
/// queries, app requests and link shares. The token is kept in the device's credential store, so a
/// later run resumes it. Call it on the main thread; every answer arrives there; nothing throws.
/// </summary>
public sealed class SocialNetworkClient : IDisposable
{
    public const string StoredTokenKey = "social_access_token";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private static readonly SocialJsonContext Json = SocialJsonContext.Default;

    private readonly Device device;
    private readonly HttpClient http;
    private readonly CancellationTokenSource closing = new();

    public SocialNetworkClient(Uri serverAddress, Device device, HttpMessageHandler? handler = null)
    {
        this.device = device;
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) })
        {
            BaseAddress = serverAddress,
            Timeout = Timeout,
        };
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The token of the last login, until it expires or the player logs out.</summary>
    public SocialAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>The login screen that <see cref="LogInWithReadPermissions"/> shows.</summary>
    public ISocialLoginScreen? LoginScreen { get; set; }

    /// <summary>Reads the stored token; <paramref name="onInit"/> runs on the main thread once done.</summary>
    public void Init(Action onInit)
    {
        CurrentAccessToken = LoadStoredToken();
        IsInitialized = true;
        device.Post(onInit);
    }

    /// <summary>The network counts the app's launches; the stand-in has nothing to count.</summary>
    public void ActivateApp()
    {
    }

    /// <summary>Shows the login screen; the callback gets the token, a cancel or an error.</summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        if (LoginScreen is not { } screen)
        {
            device.Post(() => callback(new SocialLoginResult(null, false, "The social network's login screen is not available.")));
            return;
        }
        screen.Show(this, permissions, callback);
    }

    /// <summary>The login screen's request: name and password for a token; success keeps the token as current.</summary>
    public void RequestAccessToken(string name, string password, IReadOnlyList<string> permissions, Action<SocialLoginResult> callback) =>
        Send(HttpMethod.Post, SocialRoutes.AccessToken, new AccessTokenRequest(name, password, permissions), Json.AccessTokenRequest, Json.AccessTokenResult,
            null, granted =>
            {
                var token = new SocialAccessToken(granted.AccessToken, granted.UserId, granted.Permissions, granted.Expires);
                CurrentAccessToken = token;
                StoreToken(granted);
                callback(new SocialLoginResult(token, false, null));
            }, error => callback(new SocialLoginResult(null, false, error.Error)));

    /// <summary>Makes a social account (the login screen's "Create account").</summary>
    public void SignUp(string name, string password, Action onDone, Action<string> onError) =>
        Send(HttpMethod.Post, SocialRoutes.Accounts, new SocialSignUpRequest(name, password), Json.SocialSignUpRequest, Json.SocialUser,
            null, _ => onDone(), error => onError(error.Error ?? "The account could not be made."));

    /// <summary>Forgets the current token here and in the store.</summary>
    public void LogOut()
    {
        CurrentAccessToken = null;
        device.Credentials.Delete(StoredTokenKey);
    }

    /// <summary>A graph query such as "me?fields=name", with the current token.</summary>
    public void API(string query, Action<SocialResult> callback)
    {
        if (CurrentAccessToken is not { } token)
        {
            device.Post(() => callback(NotLoggedIn()));
            return;
        }
        _ = RunAsync();

        async Task RunAsync()
        {
            SocialResult result;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, (SocialRoutes.Graph + query.TrimStart('/')).TrimStart('/'));
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
                using var response = await http.SendAsync(request, closing.Token);
                result = response.IsSuccessStatusCode
                    ? new SocialResult(JsonDocument.Parse(await response.Content.ReadAsStringAsync(closing.Token)).RootElement.Clone(), null)
                    : await RefusalAsync(response);
            }
            catch (Exception e)
            {
                result = Describe(e);
            }
            device.Post(() => callback(result));
        }
    }

    /// <summary>Sends the game's invitation to friends; the answer carries the request id and its recipients.</summary>
    public void AppRequest(string message, IReadOnlyList<string> to, Action<SocialResult> callback) =>
        Send(HttpMethod.Post, SocialRoutes.AppRequests, new AppRequest(message, to), Json.AppRequest, Json.AppRequestResult, CurrentAccessToken,
            sent => callback(new SocialResult(JsonSerializer.SerializeToElement(sent, Json.AppRequestResult), null)), callback);

    /// <summary>Posts a link to the player's feed; the answer has "post_id" only for a token that may publish.</summary>
    public void ShareLink(Uri link, string title, string description, Action<SocialResult> callback) =>
        Send(HttpMethod.Post, SocialRoutes.Feed, new ShareLinkRequest(link.AbsoluteUri, title, description), Json.ShareLinkRequest, Json.ShareLinkResult,
            CurrentAccessToken, posted => callback(new SocialResult(JsonSerializer.SerializeToElement(posted, Json.ShareLinkResult), null)), callback);

    public void Dispose()
    {
        if (closing.IsCancellationRequested) return;
        closing.Cancel();
        http.Dispose();
        closing.Dispose();
    }

    private void Send<TRequest, TResult>(HttpMethod method, string path, TRequest body, JsonTypeInfo<TRequest> bodyType, JsonTypeInfo<TResult> resultType,
        SocialAccessToken? token, Action<TResult> onSuccess, Action<SocialResult> onError) where TRequest : class
    {
        bool needsToken = path.StartsWith(SocialRoutes.Graph, StringComparison.Ordinal);
        if (needsToken && token is null)
        {
            device.Post(() => onError(NotLoggedIn()));
            return;
        }
        _ = RunAsync();

        async Task RunAsync()
        {
            SocialResult failure;
            try
            {
                using var request = new HttpRequestMessage(method, path.TrimStart('/')) { Content = JsonContent.Create(body, bodyType) };
                if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
                using var response = await http.SendAsync(request, closing.Token);
                if (response.IsSuccessStatusCode)
                {
                    var result = await response.Content.ReadFromJsonAsync(resultType, closing.Token);
                    if (result is not null)
                    {
                        device.Post(() => onSuccess(result));
                        return;
                    }
                    failure = SocialResult.Failed("The social network sent an empty answer.");
                }
                else
                {
                    failure = await RefusalAsync(response);
                }
            }
            catch (Exception e)
            {
                failure = Describe(e);
            }
            device.Post(() => onError(failure));
        }
    }

    private async Task<SocialResult> RefusalAsync(HttpResponseMessage response)
    {
        try
        {
            if (await response.Content.ReadFromJsonAsync(BackendJsonContext.Default.ErrorResponse, closing.Token) is { } refusal)
                return SocialResult.Failed(refusal.ErrorMessage, refusal.Error);
        }
        catch (JsonException)
        {
            // Not one of ours: described by its status below.
        }
        return SocialResult.Failed($"The social network answered {(int)response.StatusCode} {response.ReasonPhrase}.");
    }

    private SocialResult Describe(Exception e) => e switch
    {
        _ when closing.IsCancellationRequested => SocialResult.Failed("The connection to the social network was closed."),
        TaskCanceledException or TimeoutException => SocialResult.Failed($"The social network did not answer within {Timeout.TotalSeconds:0} seconds."),
        HttpRequestException http => SocialResult.Failed($"Cannot reach the social network: {http.Message}"),
        JsonException => SocialResult.Failed("The social network sent an answer that could not be read."),
        _ => SocialResult.Failed($"The request to the social network failed: {e.Message}"),
    };

    private static SocialResult NotLoggedIn() =>
        SocialResult.Failed("Log in to the social network first.", SocialResult.InvalidAccessTokenCode);

    private SocialAccessToken? LoadStoredToken()
    {
        if (device.Credentials.Get(StoredTokenKey) is not { } stored) return null;
        try
        {
            var token = JsonSerializer.Deserialize(stored, Json.AccessTokenResult);
            if (token is null) return null;
            return new SocialAccessToken(token.AccessToken, token.UserId, token.Permissions, token.Expires);
        }
        catch (JsonException)
        {
            device.Log.Warning("the stored social-network token could not be read; log in again");
            return null;
        }
    }

    private void StoreToken(AccessTokenResult token) => device.Credentials.Set(StoredTokenKey, JsonSerializer.Serialize(token, Json.AccessTokenResult));
}
