using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Matches;

/// <summary>
/// The store's side of a refereed match: stakes charged, prizes paid, the record kept. Every step
/// settles each seat at most once, so a step that failed or was cut off can simply be run again.
/// </summary>
public sealed class MatchSettlement(IMatchStore store, TimeProvider time, ILogger<MatchSettlement> log)
{
    public async Task StartAsync(StartedMatch match)
    {
        await store.RecordMatchStartAsync(match);
        await Task.WhenAll(match.Seats.Where(s => !s.IsBot).Select(async seat =>
            Report(match.MatchId, seat, "stake",
                await store.ChargeStakeAsync(match.MatchId, seat.Seat, seat.PlayerId, MatchStatistics.Stake(match.Stake), time.GetUtcNow()))));
    }

    public async Task FinishAsync(FinishedMatch finished, IReadOnlyList<SeatPayout> payouts)
    {
        var start = finished.Start;
        // Charges what the start could not (the store was down, say); a start that was settled stays as it is.
        await StartAsync(start);
        await Task.WhenAll(payouts.Where(p => p.Place > 0).Select(async payout =>
        {
            var seat = start.Seats.First(s => s.Seat == payout.Seat);
            Report(start.MatchId, seat, "prize", await store.PaySeatAsync(start.MatchId, payout.Seat, payout.PlayerId, payout.Place, payout.Coins,
                MatchStatistics.Prize(start.Kind, payout.Place, payout.Coins), time.GetUtcNow()));
        }));

        var names = await NamesAsync(finished);
        var order = MatchPayouts.PlacesOf(start, finished.FinishingOrder).OrderBy(p => p.Value).Select(p => p.Key).ToList();
        var replay = finished.Replay with { SeatNames = names };
        string json = JsonSerializer.Serialize(replay, BackendJsonContext.Default.MatchReplay);
        if (!await store.RecordMatchEndAsync(new MatchRecordEnd(start.MatchId, finished.EndedAt, order, replay.Seed, json, names)))
            log.LogInformation("Match {MatchId} was recorded as finished before; its record is kept as it was", start.MatchId);
    }

    // Humans are shown by the name in their profile; a bot keeps the name its seat was given.
    private async Task<IReadOnlyList<string>> NamesAsync(FinishedMatch finished)
    {
        var seats = finished.Start.Seats;
        var given = finished.Replay.SeatNames;
        var names = new string[seats.Count];
        for (int i = 0; i < names.Length; i++) names[i] = i < given.Count ? given[i] : "";
        foreach (var seat in seats.Where(s => !s.IsBot && s.Seat >= 0 && s.Seat < names.Length))
            names[seat.Seat] = await store.FindPlayerNameAsync(seat.PlayerId) ?? names[seat.Seat];
        return names;
    }

    private void Report(string matchId, MatchSeat seat, string step, SeatSettlement result)
    {
        switch (result)
        {
            case SeatSettlement.PlayerNotFound:
                log.LogWarning("Match {MatchId}: player {PlayerId} of seat {Seat} has no account; its {Step} was not settled", matchId, seat.PlayerId, seat.Seat, step);
                break;
            case SeatSettlement.SeatNotFound:
                log.LogError("Match {MatchId}: seat {Seat} of player {PlayerId} is not in the stored match; its {Step} was not settled", matchId, seat.Seat, seat.PlayerId, step);
                break;
        }
    }
}
