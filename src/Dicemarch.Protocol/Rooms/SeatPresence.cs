namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// A human seat of a running match lost its connection (<paramref name="Away"/>) or came back. An
/// away seat keeps its place for <paramref name="SecondsLeft"/> more seconds, counted on the server.
/// </summary>
public sealed record SeatPresence(int Seat, string PlayerId, bool Away, int SecondsLeft);
