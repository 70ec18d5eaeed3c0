namespace Dicemarch.Protocol.Backend;

/// <summary>The outcome of a coin operation.</summary>
/// <param name="Balance">The account's coins after the operation.</param>
/// <param name="Amount">The amount of the entry named by <paramref name="Reason"/>: a prize, or a cost as a negative number. A paid spin also takes its cost in an entry of its own, so its <paramref name="Balance"/> minus <paramref name="Amount"/> is the balance after the cost.</param>
/// <param name="Reason">The display text of the operation's ledger entry.</param>
/// <param name="Slice">The wheel slice the server drew; the wheel lands on it.</param>
/// <param name="Chats">The owned phrase packs after a shop purchase, in the user data's encoding.</param>
/// <param name="Emoji">The owned emoji packs after a shop purchase, in the user data's encoding.</param>
/// <param name="NextFreeSpin">When the next free wheel spin is allowed.</param>
public sealed record CoinOperationResult(
    long Balance,
    long Amount,
    string Reason,
    int? Slice = null,
    string? Chats = null,
    string? Emoji = null,
    DateTimeOffset? NextFreeSpin = null);
