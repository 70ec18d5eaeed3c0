namespace Dicemarch.Game.platform.video;

/// <summary>Where the video channels are and who signs in to them: the room service's identity.</summary>
public sealed record VideoConnection(string ServerUrl, string UserId, string Token);
