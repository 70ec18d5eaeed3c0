/*
 * E-mail log-in body; the record itself does not check the lengths in BackendLimits.
 */
namespace Dicemarch.Protocol.Backend;

public sealed record LoginWithEmailRequest(string Email, string Password);
