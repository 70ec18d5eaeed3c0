using System.Security.Cryptography;
using System.Text;
using Dicemarch.Protocol.Backend;
using Dicemarch.Rules;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>
/// The coin operations: each checks on the server what it pays for, changes the balance only through
/// ledger entries, and answers a retry of its id with its first result.
/// </summary>
public sealed class CoinsService(ICoinStore store, StoreStandIn storeStandIn, ServerOptions options, TimeProvider time)
{
    public const int HistoryLength = 20;

    public async Task<CoinBalanceResult> GetAsync(SignedInPlayer caller)
    {
        var account = await store.GetCoinAccountAsync(caller.PlayerId, HistoryLength) ?? throw AccountGone();
        return new CoinBalanceResult(account.Balance, account.Chats, account.Emoji, account.LastFreeSpin + options.FreeSpinInterval, account.History);
    }

    /// <param name="sessionKey">Tells the caller's sign-ins apart: the sign-in bonus is paid once for each.</param>
    public async Task<CoinOperationResult> RunAsync(SignedInPlayer caller, string sessionKey, string operation, CoinOperationRequest request)
    {
        if (!CoinOperations.IsValidOperationId(request.OperationId))
            throw BackendException.BadRequest($"The operation id must have 1 to {CoinOperations.MaxOperationIdLength} letters, digits, '-' or '_'.");
        Func<CoinAccountTransaction, Task<CoinOperationResult>> work = operation switch
        {
            CoinOperations.SignInBonus => account => SignInBonusAsync(account, sessionKey),
            CoinOperations.WheelSpin => account => SpinAsync(account, request.Paid, request.OperationId),
            CoinOperations.ShopPack => ShopPack(request),
            CoinOperations.CoinPack => CoinPack(caller, request),
            CoinOperations.AdvertReward => AdvertReward(request),
            CoinOperations.ShareReward => ShareReward(request),
            CoinOperations.CheatPhrase => CheatPhrase(request),
            CoinOperations.InviteReward => InviteReward(request),
            _ => throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.InvalidRequest, "There is no such coin operation."),
        };
        var outcome = await store.RunOperationAsync(caller.PlayerId, operation, request.OperationId, time.GetUtcNow(), work);
        return outcome.Kind switch
        {
            CoinOperationOutcomeKind.PlayerNotFound => throw AccountGone(),
            CoinOperationOutcomeKind.IdTaken => throw new BackendException(StatusCodes.Status409Conflict, BackendErrorCodes.InvalidRequest,
                "This operation id was used for another coin operation; choose a new one."),
            _ => outcome.Result!,
        };
    }

    private static async Task<CoinOperationResult> SignInBonusAsync(CoinAccountTransaction account, string sessionKey)
    {
        if (!await account.TryClaimAsync("signin:" + sessionKey))
            throw Refused(BackendErrorCodes.RewardRefused, "The bonus of this sign-in was paid already.");
        return await PayAsync(account, CoinsTable.SignInBonus, CoinReasons.SignInBonus, null);
    }

    private async Task<CoinOperationResult> SpinAsync(CoinAccountTransaction account, bool paid, string spinId)
    {
        var nextFree = account.LastFreeSpin + options.FreeSpinInterval;
        if (paid)
        {
            if (account.Balance < WheelPrizes.PaidSpinCost)
                throw Refused(BackendErrorCodes.NotEnoughCoins, $"A paid spin costs {WheelPrizes.PaidSpinCost} coins.");
            await account.AddAsync(-WheelPrizes.PaidSpinCost, CoinReasons.WheelSpin, spinId);
        }
        else
        {
            if (account.Now < nextFree)
                throw Refused(BackendErrorCodes.SpinNotDue, $"The next free spin is due at {nextFree:u}.");
            await account.SetLastFreeSpinAsync(account.Now);
            nextFree = account.Now + options.FreeSpinInterval;
        }
        int slice = WheelPrizes.SliceOf(RandomNumberGenerator.GetInt32(WheelPrizes.TotalWeight));
        long prize = await account.AddAsync(WheelPrizes.Coins[slice], CoinReasons.Wheel, spinId);
        return new CoinOperationResult(account.Balance, prize, CoinReasons.Wheel, Slice: slice, NextFreeSpin: nextFree);
    }

    private static Func<CoinAccountTransaction, Task<CoinOperationResult>> ShopPack(CoinOperationRequest request)
    {
        var packs = CoinsTable.PacksOf(request.Item)
            ?? throw BackendException.BadRequest("The shop sells \"Chats\" and \"Emoji\" packs only.");
        if (request.Index is not { } index || index < 0 || index >= packs.Length)
            throw BackendException.BadRequest($"The pack index must be 0 to {packs.Length - 1}.");
        string kind = request.Item!;
        var pack = packs[index];
        return async account =>
        {
            if (await account.OwnsPackAsync(kind, index))
                throw Refused(BackendErrorCodes.AlreadyOwned, $"You own the pack \"{pack.Name}\" already.");
            if (account.Balance < pack.Price)
                throw Refused(BackendErrorCodes.NotEnoughCoins, $"The pack \"{pack.Name}\" costs {pack.Price} coins.");
            string reason = CoinReasons.Shop(pack.Name);
            long cost = await account.AddAsync(-pack.Price, reason, kind + ":" + index);
            string owned = await account.AddPackAsync(kind, index);
            bool chats = kind == CoinAccountTransaction.ChatsKey;
            return new CoinOperationResult(account.Balance, cost, reason, Chats: chats ? owned : null, Emoji: chats ? null : owned);
        };
    }

    private Func<CoinAccountTransaction, Task<CoinOperationResult>> CoinPack(SignedInPlayer caller, CoinOperationRequest request)
    {
        var purchase = storeStandIn.Verify(request.Token);
        if (purchase is null || purchase.PlayerId != caller.PlayerId || !CoinsTable.CoinPacks.TryGetValue(purchase.ProductId, out int coins))
            throw new BackendException(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidPurchaseToken,
                "The purchase token is not one the store gave you.");
        return async account =>
        {
            if (!await account.TryUseStoreTokenAsync(purchase.Nonce, purchase.ProductId))
                throw Refused(BackendErrorCodes.InvalidPurchaseToken, "This purchase was credited already.");
            return await PayAsync(account, coins, CoinReasons.CoinPack, purchase.Nonce);
        };
    }

    private Func<CoinAccountTransaction, Task<CoinOperationResult>> AdvertReward(CoinOperationRequest request)
    {
        string viewId = RequireReference(request, "an advert view id");
        return async account =>
        {
            if (await account.CountEntriesSinceAsync(CoinReasons.Advert, account.Now - TimeSpan.FromHours(1)) >= options.AdvertRewardsPerHour)
                throw Refused(BackendErrorCodes.RewardRefused, $"At most {options.AdvertRewardsPerHour} adverts are rewarded in an hour.");
            if (!await account.TryRewardAdvertViewAsync(viewId))
                throw Refused(BackendErrorCodes.InvalidAdvertView, "No advert of yours with this id ran to its end unrewarded.");
            return await PayAsync(account, CoinsTable.AdvertReward, CoinReasons.Advert, viewId);
        };
    }

    private static Func<CoinAccountTransaction, Task<CoinOperationResult>> ShareReward(CoinOperationRequest request)
    {
        string matchId = RequireReference(request, "a match id");
        return async account =>
        {
            if (!await account.PlayedMatchAsync(matchId))
                throw Refused(BackendErrorCodes.RewardRefused, "Only a match you played can be shared for coins.");
            if (!await account.TryClaimAsync("share:" + matchId))
                throw Refused(BackendErrorCodes.RewardRefused, "This match was shared for coins already.");
            return await PayAsync(account, CoinsTable.ShareReward, CoinReasons.Share, matchId);
        };
    }

    private Func<CoinAccountTransaction, Task<CoinOperationResult>> InviteReward(CoinOperationRequest request)
    {
        string requestId = RequireReference(request, "an app request id");
        return async account =>
        {
            if (await account.CountEntriesSinceAsync(CoinReasons.Invite, account.Now - TimeSpan.FromHours(1)) >= options.InviteRewardsPerHour)
                throw Refused(BackendErrorCodes.RewardRefused, $"At most {options.InviteRewardsPerHour} invitations are rewarded in an hour.");
            if (!await account.SentAppRequestAsync(requestId))
                throw Refused(BackendErrorCodes.RewardRefused, "Only an invitation your linked social account sent can earn coins.");
            if (!await account.TryRewardInviteAsync(requestId))
                throw Refused(BackendErrorCodes.RewardRefused, "This invitation earned its coins already.");
            return await PayAsync(account, CoinsTable.InviteReward, CoinReasons.Invite, requestId);
        };
    }

    private Func<CoinAccountTransaction, Task<CoinOperationResult>> CheatPhrase(CoinOperationRequest request)
    {
        string? phrase = options.CoinCheatPhrase;
        if (string.IsNullOrEmpty(phrase) || request.Item is null
            || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(request.Item), Encoding.UTF8.GetBytes(phrase)))
            throw new BackendException(StatusCodes.Status403Forbidden, BackendErrorCodes.NotAllowed, "That phrase grants nothing.");
        return account => PayAsync(account, CoinsTable.CheatPhraseCoins, CoinReasons.Gift, null);
    }

    private static async Task<CoinOperationResult> PayAsync(CoinAccountTransaction account, long amount, string reason, string? reference)
    {
        long paid = await account.AddAsync(amount, reason, reference);
        return new CoinOperationResult(account.Balance, paid, reason);
    }

    private static string RequireReference(CoinOperationRequest request, string what) =>
        request.Reference is { Length: > 0 and <= BackendLimits.MaxMatchIdLength } reference
            ? reference
            : throw BackendException.BadRequest($"The reference must be {what} of 1 to {BackendLimits.MaxMatchIdLength} characters.");

    private static BackendException Refused(string code, string message) => new(StatusCodes.Status409Conflict, code, message);

    private static BackendException AccountGone() =>
        new(StatusCodes.Status404NotFound, BackendErrorCodes.PlayerNotFound, "The account no longer exists.");
}
