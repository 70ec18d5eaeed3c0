namespace Dicemarch.Game.online;

/// <summary>The device settings of sign-in; the password itself lives in the credential store.</summary>
public static class SignInSettings
{
    public const string GuestIdentityKey = "unique_identifier";
    public const string LoggedTypeKey = "LoggedType";
    public const string EmailAccountKey = "email_account";
    public const string PasswordKey = "password";

    public const string Guest = "Guest";
    public const string Facebook = "Facebook";
    public const string EmailAccount = "EmailAccount";
}
