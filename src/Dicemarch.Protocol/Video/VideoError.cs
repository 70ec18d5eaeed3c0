namespace Dicemarch.Protocol.Video;

public enum VideoError
{
    None = 0,
    InvalidRequest = 1,
    /// <summary>Only members of the room that a channel is named after may join it.</summary>
    NotInRoom = 2,
    ChannelFull = 3,
    UidTaken = 4,
    NotInChannel = 5,
    NotConnected = 6,
}
