/*
 * Returns a display name as JSON, the counterpart of UpdateDisplayNameRequest.
 */
namespace Dicemarch.Protocol.Backend;

public sealed record DisplayNameResult(string DisplayName);
