/*
 * Lets one theory run against both password log-ins by hiding where they differ: route, request
 * body, form of the name and expected refusals. A test calls MakeAccountAsync first, passes the
 * name it returns to LogInAsync, and compares the answer with the codes given here. The choices
 * hang on IsBackend, so a third kind would be treated as the social one until they are extended.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Tests.Social;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>The two password log-ins the server has: the game's e-mail accounts and the social stand-in's; run by the same tests.</summary>
public sealed record LoginKind(string Name)
{
    public static readonly LoginKind Backend = new("backend");
    public static readonly LoginKind Social = new("social");

    /// <summary>
    /// Records compare by value, so another instance named "backend" would count as this kind too.
    /// </summary>
    private bool IsBackend => this == Backend;

    public string WrongCode => IsBackend ? BackendErrorCodes.WrongPassword : SocialErrorCodes.WrongNameOrPassword;

    public string TooManyCode => IsBackend ? BackendErrorCodes.TooManyAttempts : SocialErrorCodes.TooManyAttempts;

    /// <summary>
    /// The e-mail log-in tells an unknown account (404) from a wrong password (401); the social one
    /// gives the same status and code for both.
    /// </summary>
    public HttpStatusCode UnknownStatus => IsBackend ? HttpStatusCode.NotFound : HttpStatusCode.Unauthorized;

    public string UnknownCode => IsBackend ? BackendErrorCodes.AccountNotFound : SocialErrorCodes.WrongNameOrPassword;

    /// <summary>Makes the account and returns the name it logs in with.</summary>
    public async Task<string> MakeAccountAsync(TestServer server, string name, string password)
    {
        if (IsBackend)
        {
            await server.RegisterAsync(name + "@example.com", password);
            return name + "@example.com";
        }
        await (await server.SignUpAsync(name, password)).OkAsync();
        return name;
    }

    /// <summary>
    /// Takes a client rather than the server, so that a test can log in from another address.
    /// </summary>
    public Task<HttpResponseMessage> LogInAsync(HttpClient http, string name, string password)
    {
        string path, json;
        if (IsBackend)
            (path, json) = (BackendRoutes.LoginWithEmail, JsonSerializer.Serialize(new LoginWithEmailRequest(name, password), BackendJsonContext.Default.LoginWithEmailRequest));
        else
            (path, json) = (SocialRoutes.AccessToken, JsonSerializer.Serialize(new AccessTokenRequest(name, password, SocialApi.GamePermissions), SocialJsonContext.Default.AccessTokenRequest));
        return http.PostAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));
    }

    public override string ToString() => Name;
}
