namespace Dicemarch.Protocol.Backend;

/// <summary>
/// One coin operation (<see cref="CoinOperations"/>), posted to <see cref="BackendRoutes.CoinOperation"/>.
/// </summary>
/// <param name="OperationId">Chosen by the client (1–64 of A–Z, a–z, 0–9, '-', '_'); a retry with the same id answers the first result and changes nothing.</param>
/// <param name="Item">The pack kind of a shop purchase ("Chats" or "Emoji"), or the phrase of the cheat-phrase operation.</param>
/// <param name="Index">The pack of a shop purchase within its kind.</param>
/// <param name="Paid">A wheel spin paid with coins instead of the free spin.</param>
/// <param name="Token">The purchase token the store gave for a coin pack.</param>
/// <param name="Reference">The advert view id of an advert reward, or the match id of a share reward.</param>
public sealed record CoinOperationRequest(
    string OperationId,
    string? Item = null,
    int? Index = null,
    bool Paid = false,
    string? Token = null,
    string? Reference = null);
