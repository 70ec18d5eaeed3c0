using System.Net.Mail;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>E-mail addresses as the store keeps them: trimmed and lower case, so one address is one account.</summary>
public static class EmailAddresses
{
    public static string Normalize(string email) => email.Trim().ToLowerInvariant();

    /// <summary>A plain address (no display name), within the length limit.</summary>
    public static bool IsValid(string normalized) =>
        normalized.Length is > 0 and <= BackendLimits.MaxEmailLength
        && MailAddress.TryCreate(normalized, out var address)
        && address.Address == normalized
        && address.Host.Contains('.', StringComparison.Ordinal);

    public static string Require(string email)
    {
        string normalized = Normalize(email);
        return IsValid(normalized)
            ? normalized
            : throw new BackendException(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidEmailAddress, "The e-mail address is not valid.");
    }
}
