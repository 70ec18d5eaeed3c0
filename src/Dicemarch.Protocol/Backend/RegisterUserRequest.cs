/*
 * Registration body with the same fields as LoginWithEmailRequest, kept a separate type.
 */
namespace Dicemarch.Protocol.Backend;

public sealed record RegisterUserRequest(string Email, string Password);
