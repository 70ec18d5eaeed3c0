namespace Dicemarch.Protocol.Rooms;

/// <summary>The answer to a look-up by room name: the room as the lobby would list it, or why not.</summary>
public sealed record RoomLookupReply(RoomError Error, string Message, RoomListing? Room);
