using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Identity;

/// <summary>
/// Room-service tokens bound to the account's token generation: a token is good only while the
/// generation it carries is the account's, so a password reset ends every token issued before it.
/// </summary>
public sealed class RoomTokenGate(RoomTokenService tokens, IGameStore store)
{
    public async Task<string> IssueAsync(string playerId) => tokens.Issue(playerId, await store.GetTokenGenerationAsync(playerId));

    /// <summary>The full check made at the hub handshake.</summary>
    public async Task<bool> IsValidAsync(string? playerId, string? token) =>
        tokens.TryRead(playerId, token, out long generation) && generation == await store.GetTokenGenerationAsync(playerId!);
}
