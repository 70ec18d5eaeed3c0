using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;

namespace Dicemarch.Game.Tests.Match;

public class SeatingTests
{
    [Fact]
    public void FourSeatsSortOrdinallyAndTheLocalPlayerSitsAtPositionZero()
    {
        // Ordinal: upper case sorts before "_" and lower case after, whatever the device's language.
        var random = new DeviceRandom(1);
        string[] ids = ["d", "_BOT0", "C", "a"];
        var seats = TurnOrder.SortByPlayerId(ids.Select(id => new PlayerObject(id, id, null, random)), s => s.id);
        Assert.Equal(["C", "_BOT0", "a", "d"], seats.Select(s => s.id));

        var layout = new ScreenLayout(4, myIndex: 2, secondPlayerOnDiagonal: true);
        Assert.Equal([2, 3, 0, 1], Enumerable.Range(0, 4).Select(layout.SeatAt));
        Assert.Equal(0, layout.PositionOf(2));
        Assert.Empty(layout.HiddenPositions);
    }

    [Theory]
    [InlineData(true, 2, new[] { 1, 3 })]
    [InlineData(false, 1, new[] { 2, 3 })]
    public void TwoSeatsPutTheOpponentOppositeOrBeside(bool diagonal, int opponentPosition, int[] hidden)
    {
        for (int me = 0; me < 2; me++)
        {
            var layout = new ScreenLayout(2, me, diagonal);
            Assert.Equal(0, layout.PositionOf(me));
            Assert.Equal(opponentPosition, layout.PositionOf(1 - me));
            Assert.Equal(hidden, layout.HiddenPositions);
            Assert.Equal(-1, layout.SeatAt(hidden[0]));
        }
    }

    [Fact]
    public void ThreeSeatsLeaveTheFourthCornerEmptyButShown()
    {
        var layout = new ScreenLayout(3, myIndex: 1, secondPlayerOnDiagonal: true);
        Assert.Equal([1, 2, 0, -1], Enumerable.Range(0, 4).Select(layout.SeatAt));
        Assert.Empty(layout.HiddenPositions);
    }
}
