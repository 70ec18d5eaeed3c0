using System.Reflection;

namespace Dicemarch.Server.Social;

/// <summary>
/// The social account behind a graph request's access token. Declaring it as a handler parameter
/// makes the request require "Authorization: Bearer &lt;access token&gt;".
/// </summary>
public sealed record SocialCaller(string SocialId, IReadOnlyList<string> Permissions)
{
    public bool Has(string permission) => Permissions.Contains(permission, StringComparer.Ordinal);

    public void Require(string permission)
    {
        if (!Has(permission)) throw SocialRefusal.MissingPermission(permission);
    }

    public static async ValueTask<SocialCaller?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        string? header = context.Request.Headers.Authorization;
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) throw SocialRefusal.InvalidToken();
        var accounts = context.RequestServices.GetRequiredService<SocialAccounts>();
        return await accounts.AuthenticateAsync(header[scheme.Length..].Trim()) ?? throw SocialRefusal.InvalidToken();
    }
}
