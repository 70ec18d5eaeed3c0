using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.platform.backend;

/// <summary>
/// The game backend: accounts, user data, friends and the room-service token. Every request
/// answers exactly once, through <c>onSuccess</c> or <c>onError</c>, on the device's main thread;
/// no method throws. A successful log-in or registration signs the client in: later requests
/// carry its session.
/// </summary>
public interface IBackendClient : IDisposable
{
    /// <summary>The signed-in player's id; null before the first successful log-in.</summary>
    string? PlayerId { get; }

    void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void LoginWithEmailAddress(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError);

    /// <summary>Logs in with a social network's access token, checked by the server.</summary>
    void LoginWithSocialToken(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void RegisterUser(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError);

    /// <summary>Succeeds for any well-formed address, whether or not it has an account.</summary>
    void SendAccountRecoveryEmail(string email, Action onSuccess, Action<BackendError> onError);

    /// <summary>Links the token's social account to the signed-in account; forcing moves it from any other account.</summary>
    void LinkSocialAccount(string accessToken, bool forceLink, Action onSuccess, Action<BackendError> onError);

    void UpdateDisplayName(string displayName, Action<DisplayNameResult> onSuccess, Action<BackendError> onError);

    /// <summary>All entries of one's own data; the public entries of anybody else's.</summary>
    void GetUserData(string playerId, Action<UserDataResult> onSuccess, Action<BackendError> onError);

    /// <summary>Writes the signed-in player's entries, all or nothing.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> data, UserDataPermission permission, Action onSuccess, Action<BackendError> onError);

    void GetFriendsList(Action<IReadOnlyList<FriendInfo>> onSuccess, Action<BackendError> onError);

    void AddFriend(string friendPlayerId, Action onSuccess, Action<BackendError> onError);

    void RemoveFriend(string friendPlayerId, Action onSuccess, Action<BackendError> onError);

    /// <summary>A token for the room and chat services, bound to the signed-in player.</summary>
    void GetRoomServiceToken(string applicationId, Action<RoomTokenResult> onSuccess, Action<BackendError> onError);

    /// <summary>
    /// One of the server's coin operations (<see cref="CoinOperations"/>) for the signed-in player. A
    /// request sent again with the same operation id answers the first result and pays nothing more.
    /// </summary>
    void RunCoinOperation(string operation, CoinOperationRequest request, Action<CoinOperationResult> onSuccess, Action<BackendError> onError);

    /// <summary>The signed-in player's balance, owned packs, next free spin and latest coin entries.</summary>
    void GetCoins(Action<CoinBalanceResult> onSuccess, Action<BackendError> onError);

    /// <summary>The store's confirmation of a purchase: a signed token the coin-pack operation credits.</summary>
    void CompleteStorePurchase(string productId, Action<StorePurchaseResult> onSuccess, Action<BackendError> onError);

    /// <summary>Tells the server a rewarded advert started; its view id is what a reward claims.</summary>
    void StartAdvertView(Action<AdvertViewResult> onSuccess, Action<BackendError> onError);

    /// <summary>Tells the server the advert of that view ran to its end.</summary>
    void CompleteAdvertView(string viewId, Action onSuccess, Action<BackendError> onError);

    /// <summary>Forgets the session; later requests that need one fail with <see cref="BackendError.NotSignedIn"/>.</summary>
    void SignOut();
}
