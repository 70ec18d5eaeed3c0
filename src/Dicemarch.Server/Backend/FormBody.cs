using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>Reads a posted form, turning a body the form parser rejects into a plain bad request.</summary>
public static class FormBody
{
    public const string Unreadable = "The form could not be read.";

    public static async Task<IFormCollection> ReadAsync(HttpContext context)
    {
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new BackendException(e.StatusCode, BackendErrorCodes.RequestTooLarge, "The form is too large.");
        }
        // A NUL or bad escape in a field, a missing multipart boundary, a body cut short: the
        // sender's fault, answered like any other bad request.
        catch (Exception e) when (e is InvalidDataException or IOException && !context.RequestAborted.IsCancellationRequested)
        {
            throw BackendException.BadRequest(Unreadable);
        }
        // The URL-encoded parser refuses a NUL; a multipart field carries it through, and PostgreSQL
        // fails on it in any query.
        if (form.Any(field => field.Key.Contains('\0') || field.Value.Any(value => value?.Contains('\0') == true)))
            throw BackendException.BadRequest(Unreadable);
        return form;
    }
}
