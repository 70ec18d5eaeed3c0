using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.backend;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>
/// The coin side of a game server, in memory, for the device's tests: a ledger with the server's
/// checks (prices, owned packs, the free-spin interval, tokens, advert views, operation ids). Every
/// answer arrives a frame later through the device's queue, as a real server's would.
/// </summary>
public sealed class CoinServerStandIn(Device device) : IBackendClient
{
    public static readonly TimeSpan FreeSpinInterval = TimeSpan.FromHours(FortuneWheelPrizes.IntervalHours);

    private readonly Dictionary<string, CoinOperationResult> answered = new(StringComparer.Ordinal);
    private readonly HashSet<string> issuedTokens = new(StringComparer.Ordinal);
    private readonly HashSet<string> creditedTokens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> views = new(StringComparer.Ordinal);
    private readonly HashSet<string> paidViews = new(StringComparer.Ordinal);
    private readonly HashSet<string> sharedMatches = new(StringComparer.Ordinal);
    private readonly HashSet<string> rewardedInvitations = new(StringComparer.Ordinal);
    private int nextView;

    public List<CoinEntry> Ledger { get; } = [];
    public long Balance => Ledger.Sum(e => e.Amount);
    public string Chats { get; set; } = "";
    public string Emoji { get; set; } = "";
    public DateTimeOffset? NextFreeSpin { get; set; }

    /// <summary>The slice the next spin draws; a draw by the weights when null.</summary>
    public int? NextSlice { get; set; }

    /// <summary>The operations received, in order, with their ids.</summary>
    public List<(string Operation, CoinOperationRequest Request)> Received { get; } = [];

    /// <summary>How many of the next coin answers are lost after the server applied them (the device sees a time-out).</summary>
    public int AnswersToLose { get; set; }

    /// <summary>The match ids the share reward accepts.</summary>
    public HashSet<string> PlayedMatches { get; } = new(StringComparer.Ordinal);

    /// <summary>The app requests the player's social account sent, which the invitation reward accepts.</summary>
    public HashSet<string> SentAppRequests { get; } = new(StringComparer.Ordinal);

    /// <summary>The cheat phrase this deployment set; none by default.</summary>
    public string? CheatPhrase { get; set; }

    public string? PlayerId => "me";

    /// <summary>While set, coin answers wait for <see cref="ReleaseHeld"/>: answers of requests sent together may come back in any order.</summary>
    public bool HoldAnswers { get; set; }

    private readonly List<Action> held = [];

    public int HeldAnswers => held.Count;

    /// <summary>Sends the held answers, the last one first.</summary>
    public void ReleaseHeldNewestFirst()
    {
        var answers = Enumerable.Reverse(held).ToList();
        held.Clear();
        foreach (var answer in answers) device.Post(answer);
    }

    private DateTimeOffset Now => LocalClock.Instance.Provider.GetUtcNow();

    public void Credit(long amount, string reason) => Ledger.Insert(0, new CoinEntry(amount, reason, null, Now));

    public void RunCoinOperation(string operation, CoinOperationRequest request, Action<CoinOperationResult> onSuccess, Action<BackendError> onError)
    {
        Received.Add((operation, request));
        CoinOperationResult? result;
        BackendError? error = null;
        if (!answered.TryGetValue(request.OperationId, out result))
        {
            (result, error) = Apply(operation, request);
            if (result is not null) answered[request.OperationId] = result;
        }
        if (AnswersToLose > 0)
        {
            AnswersToLose--;
            device.Post(() => onError(new BackendError(BackendError.Timeout, "no answer", 0)));
            return;
        }
        var answer = result;
        Action reply = () =>
        {
            if (answer is not null) onSuccess(answer);
            else onError(error!);
        };
        if (HoldAnswers) held.Add(reply);
        else device.Post(reply);
    }

    public void GetCoins(Action<CoinBalanceResult> onSuccess, Action<BackendError> onError)
    {
        var result = new CoinBalanceResult(Balance, Chats, Emoji, NextFreeSpin, [.. Ledger.Take(CoinAccount.BackendHistoryLength)]);
        device.Post(() => onSuccess(result));
    }

    public void CompleteStorePurchase(string productId, Action<StorePurchaseResult> onSuccess, Action<BackendError> onError)
    {
        string token = productId + "." + Guid.NewGuid().ToString("N");
        issuedTokens.Add(token);
        device.Post(() => onSuccess(new StorePurchaseResult(token)));
    }

    public void StartAdvertView(Action<AdvertViewResult> onSuccess, Action<BackendError> onError)
    {
        string id = "view" + ++nextView;
        views[id] = false;
        device.Post(() => onSuccess(new AdvertViewResult(id, 5)));
    }

    public void CompleteAdvertView(string viewId, Action onSuccess, Action<BackendError> onError)
    {
        bool known = views.ContainsKey(viewId);
        if (known) views[viewId] = true;
        device.Post(() =>
        {
            if (known) onSuccess();
            else onError(Refusal(BackendErrorCodes.InvalidAdvertView, "no such view"));
        });
    }

    private (CoinOperationResult?, BackendError?) Apply(string operation, CoinOperationRequest request)
    {
        switch (operation)
        {
            case CoinOperations.SignInBonus:
                return Pay(PlayFabManager.SignInCoins, "Sign-in bonus");
            case CoinOperations.WheelSpin:
                if (request.Paid && Balance < FortuneWheelPrizes.TurnCost) return (null, Refusal(BackendErrorCodes.NotEnoughCoins, "Not enough coins."));
                if (!request.Paid && NextFreeSpin is { } next && next > Now) return (null, Refusal(BackendErrorCodes.SpinNotDue, "The free spin is not ready yet."));
                int slice = NextSlice ?? FortuneWheelManager.PickSector(FortuneWheelPrizes.Weights, device.Random.Range(1, (int)FortuneWheelManager.TotalWeight(FortuneWheelPrizes.Weights) + 1));
                NextSlice = null;
                if (request.Paid) Credit(-FortuneWheelPrizes.TurnCost, "Wheel spin");
                else NextFreeSpin = Now + FreeSpinInterval;
                var (paid, _) = Pay(FortuneWheelPrizes.Coins[slice], "Wheel");
                return (paid! with { Slice = slice, NextFreeSpin = NextFreeSpin }, null);
            case CoinOperations.ShopPack:
                bool chats = request.Item == MyPlayerData.ChatsKey;
                var prices = chats ? StaticStrings.chatPrices : StaticStrings.emojisPrices;
                if (request.Index is not { } index || index < 0 || index >= prices.Count) return (null, Refusal(BackendErrorCodes.InvalidRequest, "no such pack"));
                if (MyPlayerData.HasPack(chats ? Chats : Emoji, index)) return (null, Refusal(BackendErrorCodes.AlreadyOwned, "Already owned."));
                if (Balance < prices[index]) return (null, Refusal(BackendErrorCodes.NotEnoughCoins, "Not enough coins."));
                if (chats) Chats = MyPlayerData.AddPack(Chats, index);
                else Emoji = MyPlayerData.AddPack(Emoji, index);
                var (bought, _) = Pay(-prices[index], "Shop: " + (chats ? StaticStrings.chatNames[index] : "Emoji " + index));
                return (bought! with { Chats = Chats, Emoji = Emoji }, null);
            case CoinOperations.CoinPack:
                if (request.Token is not { } token || !issuedTokens.Contains(token) || !creditedTokens.Add(token))
                    return (null, Refusal(BackendErrorCodes.InvalidPurchaseToken, "The purchase could not be verified."));
                string product = token[..token.IndexOf('.')];
                return Pay(StoreCoins(product), "Coin pack");
            case CoinOperations.AdvertReward:
                if (request.Reference is not { } view || !views.TryGetValue(view, out bool completed) || !completed || !paidViews.Add(view))
                    return (null, Refusal(BackendErrorCodes.InvalidAdvertView, "No completed advert view."));
                return Pay(StaticStrings.rewardForVideoAd, "Advert");
            case CoinOperations.ShareReward:
                if (request.Reference is not { } match || !PlayedMatches.Contains(match) || !sharedMatches.Add(match))
                    return (null, Refusal(BackendErrorCodes.RewardRefused, "No share reward for that match."));
                return Pay(StaticStrings.rewardCoinsForShareViaFacebook, "Share");
            case CoinOperations.InviteReward:
                if (request.Reference is not { } appRequest || !SentAppRequests.Contains(appRequest) || !rewardedInvitations.Add(appRequest))
                    return (null, Refusal(BackendErrorCodes.RewardRefused, "Only an invitation your linked social account sent can earn coins."));
                return Pay(StaticStrings.rewardCoinsForFriendInvite, "Invite");
            case CoinOperations.CheatPhrase:
                if (CheatPhrase is null || request.Item != CheatPhrase) return (null, Refusal(BackendErrorCodes.NotAllowed, "No."));
                return Pay(InitMenuScript.CheatCoins, "Gift");
            default:
                return (null, Refusal(BackendErrorCodes.InvalidRequest, "unknown operation"));
        }
    }

    private static int StoreCoins(string product) => product switch
    {
        "ludo_coins_1000" => 5000,
        "ludo_coins_5000" => 10000,
        "ludo_coins_10000" => 25000,
        "ludo_coins_25000" => 75000,
        _ => 0,
    };

    private (CoinOperationResult?, BackendError?) Pay(long amount, string reason)
    {
        Credit(amount, reason);
        return (new CoinOperationResult(Balance, amount, reason, NextFreeSpin: NextFreeSpin), null);
    }

    private static BackendError Refusal(string code, string message) => new(code, message, 400);

    public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LoginWithEmailAddress(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LoginWithSocialToken(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void RegisterUser(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void SendAccountRecoveryEmail(string email, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LinkSocialAccount(string accessToken, bool forceLink, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void UpdateDisplayName(string displayName, Action<DisplayNameResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetUserData(string playerId, Action<UserDataResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void UpdateUserData(IReadOnlyDictionary<string, string> data, UserDataPermission permission, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetFriendsList(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void AddFriend(string friendPlayerId, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void RemoveFriend(string friendPlayerId, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetRoomServiceToken(string applicationId, Action<RoomTokenResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void SignOut() { }
    public void Dispose() { }
}
