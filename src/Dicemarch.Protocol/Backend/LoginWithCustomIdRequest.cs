/*
 * Custom-id log-in body; CreateAccount has no default, so the JSON must state it even when false.
 */
namespace Dicemarch.Protocol.Backend;

public sealed record LoginWithCustomIdRequest(string CustomId, bool CreateAccount);
