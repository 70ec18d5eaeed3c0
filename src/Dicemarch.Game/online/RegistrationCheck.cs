using System.Text.RegularExpressions;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.online;

/// <summary>What a registration must hold before it is sent: a well-formed address, a password and a nickname.</summary>
public static partial class RegistrationCheck
{
    public const string InvalidInputText = "Invalid input specified";
    public const int MinPasswordLength = 6;

    // Case-sensitive on purpose: an address with an upper-case first character or top-level label is refused.
    [GeneratedRegex("""^(?(")(".+?(?<!\\)"@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$""",
        RegexOptions.None, matchTimeoutMilliseconds: 250)]
    private static partial Regex EmailPattern();

    public static bool IsEmail(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            return EmailPattern().IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>True when the e-mail address, the password and the nickname may be sent, checked in that order.</summary>
    public static bool IsValid(string? email, string? password, string? nickname) =>
        IsEmail(email) && (password?.Length ?? 0) >= MinPasswordLength && PlayerNames.IsAllowed(nickname?.Trim());
}
