namespace Dicemarch.Rules;

/// <summary>
/// What a referee needs to run one match: the mode, the seats' player ids in turn order (bots' ids
/// contain "_BOT"), the seat that starts, the room's bot script and the match's secret dice seed.
/// </summary>
public sealed record RefereeSetup(
    MyGameMode Mode,
    IReadOnlyList<string> SeatIds,
    int FirstSeat,
    BotScript BotScript,
    byte[] Seed,
    float TurnSeconds = 20,
    float AwaySeconds = 60,
    float StartTimeoutSeconds = 20);
