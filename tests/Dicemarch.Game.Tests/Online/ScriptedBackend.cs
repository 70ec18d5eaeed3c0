using Dicemarch.Game.platform.backend;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.Tests.Online;

/// <summary>
/// A backend that knows a friends list and some profile names, and answers friend-list and profile
/// reads when a test releases them (<see cref="AnswerAll"/>), in the order the test chooses.
/// </summary>
internal sealed class ScriptedBackend : IBackendClient
{
    public List<string> Friends { get; } = [];
    public Dictionary<string, string> Names { get; } = [];
    public bool FriendsListFails { get; set; }
    /// <summary>
    /// A test that runs an entry itself should remove it first, or AnswerAll will answer the same
    /// request again.
    /// </summary>
    public List<Action> Pending { get; } = [];

    public string? PlayerId => "me";

    /// <summary>Answers what is waiting, and what those answers ask in turn, oldest first.</summary>
    public void AnswerAll()
    {
        while (Pending.Count > 0)
        {
            var next = Pending[0];
            // The entry leaves the queue before it runs because its callback may add further
            // reads, which go to the end and are answered by this same loop. A callback that
            // always asks again would keep the loop from ending.
            Pending.RemoveAt(0);
            next();
        }
    }

    public void GetFriendsList(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError) => Pending.Add(() =>
    {
        // The flag decides between the two callbacks, so exactly one of them runs for each
        // request.
        if (FriendsListFails) onError(new BackendError(BackendError.Timeout, "no answer", 0));
        else onSuccess([.. Friends.Select(id => new FriendInfo(id, id))]);
    });

    public void GetUserData(string playerId, Action<UserDataResult> onSuccess, Action<BackendError> onError) => Pending.Add(() =>
    {
        var data = new Dictionary<string, UserDataRecord>();
        // A player without an entry in Names still gets a successful result, only without a
        // PlayerName record. That is how a test produces a friend whose name cannot be read.
        if (Names.TryGetValue(playerId, out var name)) data["PlayerName"] = new UserDataRecord(name, UserDataPermission.Public, DateTimeOffset.UnixEpoch);
        onSuccess(new UserDataResult(playerId, data));
    });

    public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LoginWithEmailAddress(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LoginWithSocialToken(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void RegisterUser(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void SendAccountRecoveryEmail(string email, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LinkSocialAccount(string accessToken, bool forceLink, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void UpdateDisplayName(string displayName, Action<DisplayNameResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void UpdateUserData(IReadOnlyDictionary<string, string> data, UserDataPermission permission, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void AddFriend(string friendPlayerId, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void RemoveFriend(string friendPlayerId, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetRoomServiceToken(string applicationId, Action<RoomTokenResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void RunCoinOperation(string operation, CoinOperationRequest request, Action<CoinOperationResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetCoins(Action<CoinBalanceResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void CompleteStorePurchase(string productId, Action<StorePurchaseResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void StartAdvertView(Action<AdvertViewResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void CompleteAdvertView(string viewId, Action onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void SignOut() { }
    public void Dispose() { }
}
