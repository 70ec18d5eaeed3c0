using System.Data.Common;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>
/// Turns every failure of a backend request into a JSON <see cref="ErrorResponse"/>, so a bad
/// request costs that caller a clear answer and nothing more.
/// </summary>
public sealed class BackendErrorMiddleware(RequestDelegate next, ILogger<BackendErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BackendException e)
        {
            await WriteAsync(context, e.Status, e.Code, e.Message);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await WriteAsync(context, e.StatusCode, BackendErrorCodes.RequestTooLarge,
                $"The request is larger than {BackendLimits.MaxRequestBodyBytes} bytes.");
        }
        catch (BadHttpRequestException e)
        {
            await WriteAsync(context, e.StatusCode, BackendErrorCodes.InvalidRequest, "The request could not be read.");
        }
        catch (DbException e)
        {
            // The message of a database error names tables and values, never a password or ticket: those are hashed before they get there.
            log.LogError("Storage failed during {Path}: {Message}", context.Request.Path, e.Message);
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, BackendErrorCodes.ServiceUnavailable,
                "The server's storage is unavailable; try again later.");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nobody to answer.
        }
        catch (Exception e)
        {
            log.LogError("Request {Path} failed: {Type}: {Message}", context.Request.Path, e.GetType().Name, e.Message);
            await WriteAsync(context, StatusCodes.Status500InternalServerError, BackendErrorCodes.InternalError,
                "The server failed to handle the request.");
        }
    }

    public static async Task WriteAsync(HttpContext context, int status, string code, string message)
    {
        if (context.Response.HasStarted) return;
        context.Response.Clear();
        context.Response.StatusCode = status;
        await context.Response.WriteAsJsonAsync(new ErrorResponse(code, message), BackendJsonContext.Default.ErrorResponse);
    }
}
