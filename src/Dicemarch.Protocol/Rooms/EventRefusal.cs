namespace Dicemarch.Protocol.Rooms;

/// <summary>Tells a sender that its event with <paramref name="Code"/> was not relayed, and why.</summary>
public sealed record EventRefusal(byte Code, RoomError Error, string Message);
