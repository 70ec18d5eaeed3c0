using System.Text.Json.Serialization;

namespace Dicemarch.Protocol.Social;

/// <summary>
/// Source-generated JSON for the stand-in's request and answer bodies. Graph answers are free-form
/// JSON shaped by the fields asked for ("name", "picture" → "data" → "url", "data" lists).
/// Refusals are the backend's ErrorResponse, in its own context.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(SocialSignUpRequest))]
[JsonSerializable(typeof(SocialUser))]
[JsonSerializable(typeof(AccessTokenRequest))]
[JsonSerializable(typeof(AccessTokenResult))]
[JsonSerializable(typeof(FriendLinkRequest))]
[JsonSerializable(typeof(AppRequest))]
[JsonSerializable(typeof(AppRequestResult))]
[JsonSerializable(typeof(ShareLinkRequest))]
[JsonSerializable(typeof(ShareLinkResult))]
public sealed partial class SocialJsonContext : JsonSerializerContext;
