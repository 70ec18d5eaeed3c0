/*
 * Builds the complete HTML documents that the recovery endpoints return, with no script and no
 * outside resource. Each public method hands a title and a body to Page, which wraps them in the
 * shared layout and inline style. Page inserts both as they are, so text that comes from a request
 * or an exception must be encoded by the method that passes it.
 */
using System.Net;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>The small HTML pages behind a recovery mail's link.</summary>
public static class RecoveryPage
{
    /// <summary>
    /// A null error leaves the paragraph out. The token travels in a hidden field so that the POST
    /// can send it back. The length attributes only guide the browser; RecoveryService checks the
    /// password again.
    /// </summary>
    public static string Form(string token, string? error) => Page("Choose a new password", $"""
        {(error is null ? "" : $"<p class=\"error\">{WebUtility.HtmlEncode(error)}</p>")}
        <form method="post" action="{BackendRoutes.RecoveryPage}">
          <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token)}">
          <label>New password <input type="password" name="password" minlength="{BackendLimits.MinPasswordLength}" maxlength="{BackendLimits.MaxPasswordLength}" required autocomplete="new-password"></label>
          <label>Repeat it <input type="password" name="confirm" required autocomplete="new-password"></label>
          <button type="submit">Set password</button>
        </form>
        """);

    public static string Done() => Page("Password changed", "<p>Your password has been changed. Log in with it in the game.</p>");

    public static string Unusable() => Page("Link no longer valid",
        "<p>This link has expired or was already used. Ask for a new one in the game.</p>");

    public static string TooManyRequests(string message) => Page("Too many tries", $"<p>{WebUtility.HtmlEncode(message)}</p>");

    /// <summary>
    /// In a raw string with one dollar sign a brace opens an interpolation, so each CSS brace is
    /// written as an interpolated string.
    /// </summary>
    private static string Page(string title, string body) => $"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Dicemarch: {title}</title>
        <style>
          body {"{"} font-family: sans-serif; background: #1d2b53; color: #fff; display: flex; justify-content: center; padding-top: 10vh; {"}"}
          main {"{"} background: #29366f; padding: 2em; border-radius: 12px; width: 22em; {"}"}
          label {"{"} display: block; margin: 1em 0; {"}"} input {"{"} width: 100%; padding: .4em; box-sizing: border-box; {"}"}
          button {"{"} padding: .6em 1.2em; border: 0; border-radius: 6px; background: #ffcd00; font-weight: bold; {"}"}
          .error {"{"} color: #ff8080; {"}"}
        </style></head>
        <body><main><h1>{title}</h1>
        {body}
        </main></body></html>
        """;
}
