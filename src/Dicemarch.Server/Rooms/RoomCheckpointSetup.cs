using Dicemarch.Rules;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// The referee's setup as a checkpoint keeps it: the bot script as the room's text (read afresh on
/// restore) and the secret dice seed sealed under the server's checkpoint key.
/// </summary>
public sealed record RoomCheckpointSetup(
    MyGameMode Mode,
    IReadOnlyList<string> SeatIds,
    int FirstSeat,
    string? BotScript,
    string SealedSeed,
    float TurnSeconds,
    float AwaySeconds,
    float StartTimeoutSeconds);
