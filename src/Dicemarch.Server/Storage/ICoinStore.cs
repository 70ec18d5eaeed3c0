using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Storage;

/// <summary>
/// The coin ledger: every change of a balance is an entry, made in the transaction that changes the
/// balance, so the balance is always the sum of the entries. Every method returns once the change is durable.
/// </summary>
public interface ICoinStore
{
    /// <summary>
    /// Runs <paramref name="work"/> on the player's coin account in one transaction, unless the player
    /// already ran an operation with this id: then its first result is answered and nothing changes.
    /// Work that throws changes nothing and leaves the id unused.
    /// </summary>
    Task<CoinOperationOutcome> RunOperationAsync(string playerId, string operation, string operationId, DateTimeOffset now,
        Func<CoinAccountTransaction, Task<CoinOperationResult>> work);

    /// <summary>The balance, owned packs, last free spin and latest entries (newest first); null without an account.</summary>
    Task<CoinAccountSnapshot?> GetCoinAccountAsync(string playerId, int historyLimit);

    /// <summary>The sum of every entry of the player.</summary>
    Task<long> SumCoinEntriesAsync(string playerId);

    /// <summary>Records a started advert, unless the player started <paramref name="perHour"/> within the hour before; false when refused.</summary>
    Task<bool> StartAdvertViewAsync(string viewId, string playerId, int seconds, DateTimeOffset now, int perHour);

    Task<AdvertCompletion> CompleteAdvertViewAsync(string viewId, string playerId, DateTimeOffset now);
}

public enum CoinOperationOutcomeKind
{
    Done,
    /// <summary>The id was used before for this operation; <see cref="CoinOperationOutcome.Result"/> is the first answer.</summary>
    Repeated,
    /// <summary>The id was used before for another operation; nothing changed.</summary>
    IdTaken,
    PlayerNotFound,
}

public sealed record CoinOperationOutcome(CoinOperationOutcomeKind Kind, CoinOperationResult? Result);

/// <summary>
/// A coin account as stored. <paramref name="LastFreeSpin"/> is the last free wheel spin, or the
/// account's creation when it took none: the first free spin comes one interval after that.
/// </summary>
public sealed record CoinAccountSnapshot(long Balance, string Chats, string Emoji, DateTimeOffset LastFreeSpin, IReadOnlyList<CoinEntry> History);

public enum AdvertCompletion
{
    Completed,
    /// <summary>Completed before; nothing changed.</summary>
    AlreadyCompleted,
    /// <summary>Not the caller's view, or no such view.</summary>
    NotFound,
    /// <summary>The advert's seconds have not passed since it started.</summary>
    TooEarly,
}
