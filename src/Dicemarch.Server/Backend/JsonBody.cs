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
        T? value;
        try
        {
            value = await JsonSerializer.DeserializeAsync(context.Request.Body, type, context.RequestAborted);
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

    // System.Text.Json words it as "... missing required properties including: 'email', 'password'."
    private static string MissingFields(string message)
    {
        int colon = message.LastIndexOf(':');
        return colon < 0 ? "see the contract" : message[(colon + 1)..].Trim().TrimEnd('.');
    }
}
