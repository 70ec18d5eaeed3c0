/*
 * Carries the requested name as sent; the record itself does not apply the PlayerNames rules.
 */
namespace Dicemarch.Protocol.Backend;

public sealed record UpdateDisplayNameRequest(string DisplayName);
