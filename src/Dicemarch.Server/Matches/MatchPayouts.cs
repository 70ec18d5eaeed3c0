using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;

namespace Dicemarch.Server.Matches;

/// <summary>What each human seat of a finished match wins: the first two places share the pot, bots and later places get nothing.</summary>
public static class MatchPayouts
{
    public static IReadOnlyList<SeatPayout> For(StartedMatch start, IReadOnlyList<int> finishingOrder)
    {
        var (first, second) = MatchPrizes.For(start.Stake, start.Seats.Count);
        var places = PlacesOf(start, finishingOrder);
        var payouts = new List<SeatPayout>(start.Seats.Count);
        foreach (var seat in start.Seats.Where(s => !s.IsBot).OrderBy(s => s.Seat))
        {
            int place = places.GetValueOrDefault(seat.Seat);
            payouts.Add(new SeatPayout(seat.Seat, seat.PlayerId, place, place switch { 1 => first, 2 => second, _ => 0 }));
        }
        return payouts;
    }

    /// <summary>Seat → place from 1; a seat the match does not have, or one listed twice, takes no place.</summary>
    public static Dictionary<int, int> PlacesOf(StartedMatch start, IReadOnlyList<int> finishingOrder)
    {
        var places = new Dictionary<int, int>();
        foreach (int seat in finishingOrder)
            if (start.Seats.Any(s => s.Seat == seat)) places.TryAdd(seat, places.Count + 1);
        return places;
    }
}
