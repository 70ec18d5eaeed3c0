using Dicemarch.Rules.Tests;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Xunit;

namespace Dicemarch.Game.Tests.Board;

public class PlayerObjectTests
{
    /// <summary>
    /// The rows put the mark at the start, at the end and in the middle of the id.
    /// </summary>
    [Theory]
    [InlineData("_BOT2")]
    [InlineData("guest_BOT")]
    [InlineData("a_BOTb")]
    public void An_id_with_the_bot_mark_anywhere_is_a_bot_with_an_invented_profile(string id)
    {
        var profiles = new RecordingProfiles();

        var seat = new PlayerObject("Guest123456", id, null, new SeededRandom(7), profiles);

        Assert.True(seat.isBot);
        Assert.True(seat.isActive);
        Assert.Empty(profiles.Requested);
        Assert.Equal(5, seat.data!.data!.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_invented_profile_stays_inside_its_ranges(bool highest)
    {
        var profile = PlayerObject.InventBotProfile(new EdgeRandom(highest));

        // Upper bounds are exclusive, so the highest draw is one step below them. Earnings go in
        // steps of 100, which is why they end at 4999900.
        Assert.Equal(highest ? (999, 249, 249, 4999900, 999900) : (500, 1, 1, 1000000, 100),
            (profile.GetPlayedGamesCount(), profile.GetTwoPlayerWins(), profile.GetFourPlayerWins(), profile.GetTotalEarnings(), profile.GetCoins()));
    }

    [Fact]
    public void Many_invented_profiles_use_the_whole_ranges_and_nothing_outside()
    {
        // One generator serves all the profiles; a new one with the same seed for each would
        // invent the same profile 2000 times. The fixed seed makes each run draw the same set.
        var random = new SeededRandom(11);
        var profiles = Enumerable.Range(0, 2000).Select(_ => PlayerObject.InventBotProfile(random)).ToList();

        Assert.All(profiles, p => Assert.InRange(p.GetPlayedGamesCount(), 500, 999));
        Assert.All(profiles, p => Assert.InRange(p.GetTwoPlayerWins(), 1, 249));
        Assert.All(profiles, p => Assert.InRange(p.GetFourPlayerWins(), 1, 249));
        Assert.All(profiles, p => Assert.Equal(0, p.GetTotalEarnings() % 100));
        Assert.All(profiles, p => Assert.InRange(p.GetTotalEarnings(), 1000000, 4999900));
        Assert.All(profiles, p => Assert.InRange(p.GetCoins(), 100, 999900));
        Assert.Contains(profiles, p => p.GetTwoPlayerWins() == 1);
        Assert.Contains(profiles, p => p.GetTwoPlayerWins() == 249);
    }

    [Fact]
    public void A_human_seat_asks_for_its_profile_and_takes_it_when_it_arrives()
    {
        var profiles = new RecordingProfiles();

        var seat = new PlayerObject("Ann", "PLAYER1", null, new SeededRandom(1), profiles);

        Assert.False(seat.isBot);
        // Nothing has answered yet, so the profile stays null until the recorded callback is
        // called below.
        Assert.Null(seat.data);
        Assert.Equal(["PLAYER1"], profiles.Requested.Select(r => r.Id));
        var loaded = new MyPlayerData(new() { [MyPlayerData.CoinsKey] = new UserDataRecord("42") });
        profiles.Requested[0].Loaded(loaded);
        Assert.Same(loaded, seat.data);
    }

    [Fact]
    public void The_home_lock_stays_open_once_the_seat_has_captured()
    {
        var seat = new PlayerObject("Ann", "PLAYER1", null, new SeededRandom(1));
        // The board works on the player's own seat object, so a capture made on the board shows in
        // canEnterHome without any copying.
        var board = new BoardState(MyGameMode.Master, true, [seat.seat, new BoardSeat()], [0, 2]);
        board.Place(board.Pawn(0, 0), 5);
        // OnTrack turns track square 9 into an index on seat B's path; A0 reaches the same square
        // with 5 + 4 and captures.
        board.Place(board.Pawn(1, 0), Positions.OnTrack(board, 1, 9));
        Positions.Play(board, "A0", 4);

        Positions.Play(board, "B0", 6);
        PawnMover.SendToBase(board, board.Pawn(0, 0));

        Assert.True(seat.canEnterHome);
    }

    private sealed class RecordingProfiles : ISeatProfileSource
    {
        public List<(string Id, Action<MyPlayerData> Loaded)> Requested { get; } = [];

        /// <summary>
        /// The callback is only stored, never called here, so the test can look at the seat before
        /// the profile arrives.
        /// </summary>
        public void RequestProfile(string playerId, Action<MyPlayerData> loaded) => Requested.Add((playerId, loaded));
    }

    private sealed class EdgeRandom(bool highest) : IRandomSource
    {
        /// <summary>
        /// The integer upper bound is exclusive and the float one inclusive, so only the integer
        /// needs the - 1.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => highest ? maxExclusive - 1 : minInclusive;
        public float Range(float minInclusive, float maxInclusive) => highest ? maxInclusive : minInclusive;
    }
}
