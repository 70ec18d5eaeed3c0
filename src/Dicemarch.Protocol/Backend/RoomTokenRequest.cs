namespace Dicemarch.Protocol.Backend;

/// <param name="ApplicationId">The room service application id the token is for.</param>
public sealed record RoomTokenRequest(string ApplicationId);
