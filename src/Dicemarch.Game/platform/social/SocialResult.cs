using System.Text.Json;

namespace Dicemarch.Game.platform.social;

/// <summary>
/// The answer of a graph query, an app request or a share: the JSON answer, or an error text (with
/// the stand-in's error code when it refused), or a cancel. Exactly one callback gets one.
/// </summary>
public sealed record SocialResult(JsonElement? Json, string? Error, string? ErrorCode = null, bool Cancelled = false)
{
    public const string InvalidAccessTokenCode = Dicemarch.Protocol.Social.SocialErrorCodes.InvalidAccessToken;

    public static SocialResult Failed(string error, string? code = null) => new(null, error, code);

    /// <summary>The text at a path of object members, for example ("picture", "data", "url"); null when any step is missing.</summary>
    public string? Text(params string[] path)
    {
        if (Json is not { } node) return null;
        foreach (string name in path)
        {
            if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty(name, out node)) return null;
        }
        return node.ValueKind == JsonValueKind.String ? node.GetString() : null;
    }

    /// <summary>The elements of the "data" list; empty when there is none.</summary>
    public IEnumerable<JsonElement> Data =>
        Json is { ValueKind: JsonValueKind.Object } root && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Array
            ? data.EnumerateArray()
            : [];
}
