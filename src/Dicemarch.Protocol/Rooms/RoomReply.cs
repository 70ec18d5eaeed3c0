namespace Dicemarch.Protocol.Rooms;

/// <summary>The answer to a room request: <see cref="RoomError.None"/>, or the reason for a refusal.</summary>
public sealed record RoomReply(RoomError Error, string Message)
{
    public static readonly RoomReply Done = new(RoomError.None, "");

    public bool Succeeded => Error == RoomError.None;

    public static RoomReply Refused(RoomError error, string message) => new(error, message);
}
