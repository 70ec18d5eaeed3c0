using System.Security.Cryptography;
using Dicemarch.Bench.Referee;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;

namespace Dicemarch.Bench.Tests;

/// <summary>
/// The bench's players keep their boards from the relayed events alone and answer with what they
/// owe; if either went wrong the refereed figures would be of refused requests or stalled matches.
/// Here the referee runs in the test, and every seat's board is checked against it after each event.
/// </summary>
public sealed class SeatMirrorTests
{
    [Theory]
    [InlineData(MyGameMode.Classic, 2, 1)]
    [InlineData(MyGameMode.Classic, 4, 2)]
    [InlineData(MyGameMode.Master, 4, 3)]
    [InlineData(MyGameMode.Quick, 3, 4)]
    public void Seats_playing_from_their_own_boards_finish_a_match_with_nothing_refused(MyGameMode mode, int seats, int seed)
    {
        var ids = Enumerable.Range(0, seats).Select(i => "p" + i).ToArray();
        var referee = new MatchReferee(new RefereeSetup(mode, ids, 1, new BotScript([], []), SHA256.HashData(BitConverter.GetBytes(seed))));
        var start = new MatchStart("m", mode.ToString(), ids, referee.FirstSeat, referee.Commitment);
        var mirrors = ids.Select((_, seat) => new SeatMirror(start, seat)).ToArray();
        var now = TimeSpan.Zero;
        for (int seat = 0; seat < seats; seat++) Relay(referee.Ready(seat, now));

        for (int step = 0; !referee.IsOver; step++)
        {
            Assert.True(step < 20_000, "the match did not end");
            now += TimeSpan.FromMilliseconds(10);
            var asking = mirrors.Where(m => m.NextRequest() is not null).ToList();
            // One seat at a time owes something, and it is the referee's seat in turn.
            var mirror = Assert.Single(asking);
            Assert.Equal(referee.CurrentSeat, mirror.LocalSeat);
            var (code, payload) = mirror.NextRequest()!.Value;
            Relay(referee.Submit(mirror.LocalSeat, code, payload.IsTextValue ? payload.Text : null, payload.Kind == WireValueKind.Int ? payload.Int : null, now));
        }
        Assert.Equal(seats, referee.FinishingOrder.Count);

        void Relay(RefereeAnswer answer)
        {
            Assert.Null(answer.Refusal);
            foreach (var e in answer.Events)
            {
                var message = new RoomEventMessage(e.Code, e.Text is not null ? WireValue.Of(e.Text) : e.Number is { } n ? WireValue.Of(n) : WireValue.None,
                    e.ByReferee ? RoomEventMessage.RefereeActor : e.Seat + 1, e.ByReferee ? "" : ids[e.Seat], e.Sequence);
                foreach (var m in mirrors)
                {
                    Assert.True(m.Apply(message));
                    Assert.False(m.Apply(message), "an event applied twice");
                }
            }
            // The digest is the position after a whole answer, as the room relays it.
            foreach (var m in mirrors) Assert.Equal(referee.Digest, m.Digest);
        }
    }
}
