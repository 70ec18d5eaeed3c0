using Dicemarch.Game.board;
using Dicemarch.Game.platform.backend;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.online;

/// <summary>
/// The coin actions of the menu, the shop and the match, each one of the server's operations with an
/// id of its own. The answers update the local profile copy through <see cref="CoinAccount"/>.
/// </summary>
public static class ProfileEconomy
{
    private static MyPlayerData Profile => GameManager.Instance.myPlayerData;

    public static int GetCoins() => Profile.GetCoins();

    public static string GetChats() => Profile.GetValue(MyPlayerData.ChatsKey) ?? "";

    /// <summary>The bought emoji packs; "error" when the profile has no such entry, which owns no pack.</summary>
    public static string GetEmoji() => Profile.GetValue(MyPlayerData.EmojiKey) ?? "error";

    /// <summary>Buys phrase pack (<see cref="MyPlayerData.ChatsKey"/>) or emoji pack (<see cref="MyPlayerData.EmojiKey"/>) <paramref name="index"/>.</summary>
    public static void BuyPack(string item, int index, Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null) =>
        Run(CoinOperations.ShopPack, new CoinOperationRequest(CoinAccount.NewOperationId(), Item: item, Index: index), done, failed);

    /// <summary>A spin of the wheel; the server draws the slice.</summary>
    public static void SpinWheel(bool paid, Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null) =>
        Run(CoinOperations.WheelSpin, new CoinOperationRequest(CoinAccount.NewOperationId(), Paid: paid), done, failed);

    /// <summary>The coins of a completed sign-in; the server pays them once per session.</summary>
    public static void ClaimSignInBonus(Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null) =>
        Run(CoinOperations.SignInBonus, new CoinOperationRequest(CoinAccount.NewOperationId()), done, failed);

    /// <summary>A store purchase: the operation id comes from the store's transaction, so a purchase delivered again is paid once.</summary>
    public static void ClaimCoinPack(string operationId, string token, Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null) =>
        Run(CoinOperations.CoinPack, new CoinOperationRequest(operationId, Token: token), done, failed);

    /// <summary>The reward of an advert view the server saw start and end.</summary>
    public static void ClaimAdvertReward(string viewId, Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null) =>
        Run(CoinOperations.AdvertReward, new CoinOperationRequest(CoinAccount.NewOperationId(), Reference: viewId), done, failed);

    /// <summary>The share reward of match <paramref name="matchId"/>.</summary>
    public static void ClaimShareReward(string matchId, Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null) =>
        Run(CoinOperations.ShareReward, new CoinOperationRequest(CoinAccount.NewOperationId(), Reference: matchId), done, failed);

    /// <summary>The reward of an invitation sent to a social friend, named by its app request.</summary>
    public static void ClaimInviteReward(string appRequestId, Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null) =>
        Run(CoinOperations.InviteReward, new CoinOperationRequest(CoinAccount.NewOperationId(), Reference: appRequestId), done, failed);

    /// <summary>The change-name dialog's phrase; the server pays only where its deployment set that phrase.</summary>
    public static void ClaimCheatPhrase(string phrase, Action<CoinOperationResult>? done = null, Action<BackendError>? failed = null) =>
        Run(CoinOperations.CheatPhrase, new CoinOperationRequest(CoinAccount.NewOperationId(), Item: phrase), done, failed);

    private static void Run(string operation, CoinOperationRequest request, Action<CoinOperationResult>? done, Action<BackendError>? failed) =>
        CoinAccount.Instance.Run(operation, request, done, failed);
}
