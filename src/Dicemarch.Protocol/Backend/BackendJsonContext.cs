using System.Text.Json.Serialization;

namespace Dicemarch.Protocol.Backend;

/// <summary>Source-generated JSON for every backend body, shared by the server and the game's client.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(EmptyResult))]
[JsonSerializable(typeof(LoginWithCustomIdRequest))]
[JsonSerializable(typeof(LoginWithEmailRequest))]
[JsonSerializable(typeof(LoginWithSocialRequest))]
[JsonSerializable(typeof(RegisterUserRequest))]
[JsonSerializable(typeof(RecoveryEmailRequest))]
[JsonSerializable(typeof(LinkSocialAccountRequest))]
[JsonSerializable(typeof(UpdateDisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResult))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UserDataResult))]
[JsonSerializable(typeof(AddFriendRequest))]
[JsonSerializable(typeof(FriendsListResult))]
[JsonSerializable(typeof(RoomTokenRequest))]
[JsonSerializable(typeof(RoomTokenResult))]
[JsonSerializable(typeof(LoginResult))]
[JsonSerializable(typeof(RecentMatchesResult))]
[JsonSerializable(typeof(Rooms.MatchReplay))]
[JsonSerializable(typeof(CoinOperationRequest))]
[JsonSerializable(typeof(CoinOperationResult))]
[JsonSerializable(typeof(CoinBalanceResult))]
[JsonSerializable(typeof(StorePurchaseRequest))]
[JsonSerializable(typeof(StorePurchaseResult))]
[JsonSerializable(typeof(AdvertViewResult))]
public sealed partial class BackendJsonContext : JsonSerializerContext;
