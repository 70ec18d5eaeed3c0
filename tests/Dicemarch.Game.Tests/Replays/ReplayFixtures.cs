using Dicemarch.Game.match;
using Dicemarch.Game.platform;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Replays;

/// <summary>
/// A short refereed match as a device logs it: two humans and a bot; the humans' rolls drawn from the
/// seed by their numbers as the referee draws them, the bot's from its script (sender actor 0).
/// </summary>
public static class ReplayFixtures
{
    public static readonly string[] Seats = ["_BOT2", "ann", "bob"];
    public static readonly byte[] Seed = Enumerable.Range(1, MatchDice.SeedBytes).Select(i => (byte)i).ToArray();
    public static string SeedHex => Convert.ToHexStringLower(Seed);

    public static MatchStart Start => new("m-42", "Classic", Seats, 1, MatchDice.Commitment(Seed));

    /// <summary>Events in order: rolls of ann (actor 1), bob (actor 2) and the bot, with hand-overs, 100 ms apart.</summary>
    public static List<RoomEvent> Events(int rounds = 4)
    {
        var events = new List<RoomEvent>();
        long sequence = 0, human = 0;
        for (int r = 0; r < rounds; r++)
        {
            foreach (int seat in new[] { 1, 2, 0 })
            {
                bool bot = seat == 0;
                int face = bot ? (r % 6) + 1 : MatchDice.Face(Seed, ++human);
                int actor = bot ? RoomEventMessage.RefereeActor : seat;
                string user = bot ? "" : Seats[seat];
                events.Add(new RoomEvent(50, BoardEventText.DiceRoll(face, seat), actor, user, ++sequence));
                events.Add(new RoomEvent(172, seat, actor, user, ++sequence));
            }
        }
        return events;
    }

    public static MatchEnd End => new("m-42", [1, 2, 0], SeedHex, [new SeatPayout(1, "ann", 1, 900), new SeatPayout(2, "bob", 2, 100)]);

    /// <summary>The fixture's match logged event by event, 100 ms apart.</summary>
    public static MatchLog Logged(IEnumerable<RoomEvent>? events = null)
    {
        var log = new MatchLog();
        log.Started(Start);
        int i = 0;
        foreach (var e in events ?? Events()) log.Add(e, TimeSpan.FromMilliseconds(100 * ++i));
        log.Ended(End);
        return log;
    }
}
