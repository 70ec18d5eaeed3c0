namespace Dicemarch.Protocol.Video;

/// <summary>
/// One picture of a member's video: <see cref="Width"/> x <see cref="Height"/> pixels of RGB, each
/// row stored as its difference from the row above, then deflated (zlib). The server stamps
/// <see cref="Uid"/> with the sender's id in the channel; what a client sends there is ignored.
/// </summary>
public sealed record VideoFrame(uint Uid, int Width, int Height, byte[] Data);
