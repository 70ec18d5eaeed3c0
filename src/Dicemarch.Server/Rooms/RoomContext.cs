using Dicemarch.Server.Matches;

namespace Dicemarch.Server.Rooms;

/// <summary>What every room of the directory shares: the lobby, the clock, the match ledger and the directory's hooks.</summary>
public sealed record RoomContext(
    IRoomListings Lobby,
    TimeProvider Time,
    IMatchLedger Ledger,
    MatchSeeds Seeds,
    MatchSettings Settings,
    ILogger Logger,
    Action<Room> OnEmptied,
    Action<RoomSession, Room> OnLeft,
    IRoomSeats Seats);

/// <summary>The server's settings for refereed matches.</summary>
public sealed record MatchSettings(int TurnSeconds, int AwaySeconds, int MaxSpectators);
