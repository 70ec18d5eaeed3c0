using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.platform.rooms;

/// <summary>A refused or failed room request: what the game can act on, and a readable message.</summary>
public sealed record RoomFailure(RoomError Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
