/*
 * Holds the machine-readable strings that tell a caller why a social request was refused; each
 * value repeats its constant's name, and because constants are compiled into the assemblies that
 * use them, a changed value requires rebuilding server and clients together.
 */
namespace Dicemarch.Protocol.Social;

/// <summary>The "error" codes of the stand-in's refusals (the body is the backend's ErrorResponse).</summary>
public static class SocialErrorCodes
{
    public const string InvalidRequest = "InvalidRequest";
    public const string InvalidName = "InvalidName";
    public const string InvalidPassword = "InvalidPassword";
    public const string NameTaken = "NameTaken";
    public const string WrongNameOrPassword = "WrongNameOrPassword";
    public const string TooManyAttempts = "TooManyAttempts";
    public const string InvalidAccessToken = "InvalidAccessToken";
    public const string PermissionMissing = "PermissionMissing";
    public const string UnknownUser = "UnknownUser";
    public const string NotFriends = "NotFriends";
    public const string TooManyFriends = "TooManyFriends";
}
