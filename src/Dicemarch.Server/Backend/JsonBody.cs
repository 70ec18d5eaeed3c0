using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Dicemarch.Protocol.Backend;
using Microsoft.AspNetCore.Http.Features;

namespace Dicemarch.Server.Backend;

/// <summary>Reads a request body as JSON under the size limit, refusing bad input with a message that says what is wrong.</summary>
public static class JsonBody
{
    public static async Task<T> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> type) where T : class
    {
        LimitBody(context);
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted);
        var json = new ReadOnlySpan<byte>(body.GetBuffer(), 0, (int)body.Length);
        // No store keeps a NUL in text (PostgreSQL refuses it outright): say so rather than fail later.
        if (HoldsNul(json)) throw BackendException.BadRequest("A text in the request holds a NUL character.");
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(json, type);
        }
        catch (JsonException e)
        {
            string where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
            throw BackendException.BadRequest(e.Message.Contains("missing required properties", StringComparison.Ordinal)
                ? $"The request lacks a required field ({MissingFields(e.Message)})."
                : $"The request is not valid JSON of the expected shape{where}.");
        }
        return value ?? throw BackendException.BadRequest("The request body is empty.");
    }

    /// <summary>Caps what Kestrel will read of the body, whether or not it announced a length.</summary>
    public static void LimitBody(HttpContext context)
    {
        if (context.Request.ContentLength > BackendLimits.MaxRequestBodyBytes)
            throw new BackendException(StatusCodes.Status413PayloadTooLarge, BackendErrorCodes.RequestTooLarge,
                $"The request is larger than {BackendLimits.MaxRequestBodyBytes} bytes.");
        var feature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = BackendLimits.MaxRequestBodyBytes;
    }

    private static bool HoldsNul(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        try
        {
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped
                    && reader.GetString()!.Contains('\0', StringComparison.Ordinal))
                    return true;
        }
        catch (JsonException)
        {
            // Malformed: the deserializer says where.
        }
        return false;
    }

    // System.Text.Json words it as "... missing required properties including: 'email', 'password'."
    private static string MissingFields(string message)
    {
        int colon = message.LastIndexOf(':');
        return colon < 0 ? "see the contract" : message[(colon + 1)..].Trim().TrimEnd('.');
    }
}
