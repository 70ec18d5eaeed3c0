/*
 * Gives backend tests short calls for sending HTTP requests and checking the answers. Requests go
 * through SendAsync, and bodies are written by hand as JSON text, so a test can also send a broken
 * one. Answers are then passed to OkAsync or RefusedAsync, which assert the outcome and unpack the
 * body. Values placed into the JSON templates are not escaped, so callers must pass text without
 * quotes or backslashes.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>Raw HTTP against the backend, so tests see exactly what travels on the wire.</summary>
public static class Api
{
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;

    /// <summary>
    /// A null json sends no body at all, while an empty string sends an empty body marked as JSON.
    /// Without a ticket there is no Authorization header.
    /// </summary>
    public static async Task<HttpResponseMessage> SendAsync(this TestServer server, HttpMethod method, string path, string? json = null, string? ticket = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (ticket is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return await server.Http.SendAsync(request);
    }

    public static Task<HttpResponseMessage> PostAsync(this TestServer server, string path, string json, string? ticket = null) =>
        server.SendAsync(HttpMethod.Post, path, json, ticket);

    public static Task<HttpResponseMessage> GetAsync(this TestServer server, string path, string? ticket = null) =>
        server.SendAsync(HttpMethod.Get, path, null, ticket);

    /// <summary>
    /// Without a customId a fresh GUID is used, so each such call makes a new account; passing the
    /// same id again signs in to the same one.
    /// </summary>
    public static async Task<LoginResult> GuestAsync(this TestServer server, string? customId = null)
    {
        var response = await server.PostAsync(BackendRoutes.LoginWithCustomId,
            $$"""{"customId":"{{customId ?? Guid.NewGuid().ToString()}}","createAccount":true}""");
        return await response.OkAsync(Json.LoginResult);
    }

    public static async Task<LoginResult> RegisterAsync(this TestServer server, string email, string password)
    {
        var response = await server.PostAsync(BackendRoutes.Register, $$"""{"email":"{{email}}","password":"{{password}}"}""");
        return await response.OkAsync(Json.LoginResult);
    }

    /// <summary>
    /// Returns the raw response, unlike RegisterAsync, so a test can also expect the login to be
    /// refused.
    /// </summary>
    public static Task<HttpResponseMessage> EmailLoginAsync(this TestServer server, string email, string password) =>
        server.PostAsync(BackendRoutes.LoginWithEmail, $$"""{"email":"{{email}}","password":"{{password}}"}""");

    public static async Task<T> OkAsync<T>(this HttpResponseMessage response, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        // The body is read before the assertion so that a failure shows what the server said, not
        // just the status.
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"expected success, got {(int)response.StatusCode}: {body}");
        return System.Text.Json.JsonSerializer.Deserialize(body, type)!;
    }

    public static async Task OkAsync(this HttpResponseMessage response)
    {
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"expected success, got {(int)response.StatusCode}: {body}");
    }

    /// <summary>Asserts a refusal with this status and error code and a message, and returns the message.</summary>
    public static async Task<string> RefusedAsync(this HttpResponseMessage response, HttpStatusCode status, string code)
    {
        string body = await response.Content.ReadAsStringAsync();
        // Assert.True is used rather than Assert.Equal because it takes a message, which here
        // carries the body.
        Assert.True(status == response.StatusCode, $"expected {(int)status}, got {(int)response.StatusCode}: {body}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var error = System.Text.Json.JsonSerializer.Deserialize(body, Json.ErrorResponse)!;
        Assert.Equal(code, error.Error);
        Assert.False(string.IsNullOrWhiteSpace(error.ErrorMessage));
        return error.ErrorMessage;
    }

    public static async Task<UserDataResult> UserDataAsync(this TestServer server, string playerId, string ticket) =>
        await (await server.GetAsync(BackendRoutes.UserData(playerId), ticket)).OkAsync(Json.UserDataResult);

    /// <summary>
    /// dataJson goes in as raw JSON, so it must be an object: {"Coins":"5"} gives
    /// {"data":{"Coins":"5"},"permission":"Public"}. The player writes to their own record with
    /// their own ticket.
    /// </summary>
    public static Task<HttpResponseMessage> WriteUserDataAsync(this TestServer server, LoginResult player, string dataJson, string permission = "Public") =>
        server.PostAsync(BackendRoutes.UserData(player.PlayerId), $$"""{"data":{{dataJson}},"permission":"{{permission}}"}""", player.SessionTicket);
}
