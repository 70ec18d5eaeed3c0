namespace Dicemarch.Protocol.Rooms;

/// <summary>Create a room named <paramref name="Name"/>, or with a name the server picks when it is null.</summary>
public sealed record CreateRoomRequest(string? Name, RoomOptions Options);
