namespace Dicemarch.Protocol.Video;

/// <summary>A member left the channel; <see cref="Reason"/> is one of <see cref="VideoOfflineReason"/>.</summary>
public sealed record VideoUserOffline(uint Uid, int Reason);
