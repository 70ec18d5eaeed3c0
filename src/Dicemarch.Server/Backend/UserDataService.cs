using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>Per-player user data: the owner reads and writes all of it, others read its public entries.</summary>
public sealed class UserDataService(IGameStore store, IMatchLedger ledger, TimeProvider time)
{
    /// <summary>Entries only the coin ledger writes: the balance and the owned shop packs.</summary>
    public static readonly IReadOnlySet<string> ServerOwnedKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        CoinAccountTransaction.CoinsKey, CoinAccountTransaction.ChatsKey, CoinAccountTransaction.EmojiKey,
    };

    // A store that hangs must not hang the read with it: past this the balance is read as it stands.
    private static readonly TimeSpan SettlementWait = TimeSpan.FromSeconds(5);

    public async Task<UserDataResult> GetAsync(SignedInPlayer caller, string playerId)
    {
        bool own = caller.PlayerId == playerId;
        // A device reads its balance back when its match ends, which it learns before the prizes are in the store.
        if (own) await WaitForSettlement(playerId);
        if (!own && await store.FindAccountAsync(playerId) is null)
            throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.PlayerNotFound, "No player has this id.");
        var entries = await store.GetUserDataAsync(playerId, publicOnly: !own);
        var data = new Dictionary<string, UserDataRecord>(entries.Count, StringComparer.Ordinal);
        foreach (var entry in entries)
            data[entry.Key] = new UserDataRecord(entry.Value, entry.IsPublic ? UserDataPermission.Public : UserDataPermission.Private, entry.Updated);
        return new UserDataResult(playerId, data);
    }

    private async Task WaitForSettlement(string playerId)
    {
        var settled = ledger.WhenPlayerSettledAsync(playerId);
        if (settled.IsCompleted) return;
        await Task.WhenAny(settled, Task.Delay(SettlementWait, time));
    }

    public async Task UpdateAsync(SignedInPlayer caller, string playerId, UpdateUserDataRequest request)
    {
        if (caller.PlayerId != playerId)
            throw new BackendException(StatusCodes.Status403Forbidden, BackendErrorCodes.NotAllowed, "A player can change only its own data.");
        if (request.Data.Keys.FirstOrDefault(ServerOwnedKeys.Contains) is { } owned)
            throw new BackendException(StatusCodes.Status400BadRequest, BackendErrorCodes.ServerOwnedData,
                $"\"{owned}\" is kept by the server and changes only through coin operations; nothing of this write was stored.");
        if (request.Data.Count > BackendLimits.MaxUserDataEntriesPerRequest)
            throw TooLarge($"One request may write at most {BackendLimits.MaxUserDataEntriesPerRequest} entries.");
        var now = time.GetUtcNow();
        var entries = new List<UserDataEntry>(request.Data.Count);
        foreach (var (key, value) in request.Data)
        {
            if (key.Length == 0 || key.Any(char.IsControl))
                throw BackendException.BadRequest("A key must be non-empty text without control characters.");
            if (key.Length > BackendLimits.MaxUserDataKeyLength)
                throw TooLarge($"The key '{key[..16]}...' is longer than {BackendLimits.MaxUserDataKeyLength} characters.");
            // JSON null slips past the dictionary's declared string values.
            if (value is null) throw BackendException.BadRequest($"The value of '{key}' must be text, not null.");
            if (value.Length > BackendLimits.MaxUserDataValueLength)
                throw TooLarge($"The value of '{key}' is longer than {BackendLimits.MaxUserDataValueLength} characters.");
            entries.Add(new UserDataEntry(key, value, request.Permission == UserDataPermission.Public, now));
        }
        if (entries.Count == 0) return;
        if (request.Data.TryGetValue(PlayerNames.UserDataKey, out var name) && !PlayerNames.CanBeStored(name) && !await IsStoredNameAsync(playerId, name))
            throw new BackendException(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidDisplayName,
                "A name may hold no ';' and no control or format characters; nothing was written.");
        switch (await store.UpdateUserDataAsync(playerId, entries, BackendLimits.MaxUserDataEntriesPerPlayer))
        {
            case UserDataWriteResult.PlayerNotFound:
                throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.PlayerNotFound, "The account no longer exists.");
            case UserDataWriteResult.TooManyEntries:
                throw TooLarge($"A player may keep at most {BackendLimits.MaxUserDataEntriesPerPlayer} entries; nothing was written.");
        }
    }

    // A name stored before names were checked is written back unchanged by every sign-in: that stays allowed.
    private async Task<bool> IsStoredNameAsync(string playerId, string name) =>
        (await store.GetUserDataAsync(playerId, publicOnly: false)).Any(e => e.Key == PlayerNames.UserDataKey && e.Value == name);

    private static BackendException TooLarge(string message) =>
        new(StatusCodes.Status400BadRequest, BackendErrorCodes.DataTooLarge, message);
}
