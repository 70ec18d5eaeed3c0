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
        // Both seats take a turn as the local one, since the opponent's position must not depend
        // on who is looking.
        for (int me = 0; me < 2; me++)
        {
            var layout = new ScreenLayout(2, me, diagonal);
            Assert.Equal(0, layout.PositionOf(me));
            Assert.Equal(opponentPosition, layout.PositionOf(1 - me));
            Assert.Equal(hidden, layout.HiddenPositions);
            Assert.Equal(-1, layout.SeatAt(hidden[0]));
        }
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, -1 })]
    [InlineData(1, new[] { 1, 2, -1, 0 })]
    [InlineData(2, new[] { 2, -1, 0, 1 })]
    public void ThreeSeatsLeaveTheCornerAfterTheLastSeatEmptyButShown(int me, int[] seatAtPosition)
    {
        var layout = new ScreenLayout(3, me, secondPlayerOnDiagonal: true);
        Assert.Equal(seatAtPosition, Enumerable.Range(0, 4).Select(layout.SeatAt));
        Assert.Empty(layout.HiddenPositions);
    }

    // A capture is decided by where the seats' paths meet: every device must see the seats as far
    // apart as the referee's board has them, whichever seat it is turned to.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryDeviceKeepsTheRefereesDistancesBetweenSeats(int seats)
    {
        int[] corners = BoardGeometry.SeatCorners(seats);
        for (int me = 0; me < seats; me++)
        {
            var layout = new ScreenLayout(seats, me, secondPlayerOnDiagonal: true);
            for (int a = 0; a < seats; a++)
                for (int b = 0; b < seats; b++)
                    Assert.Equal((corners[b] - corners[a] + 4) % 4, (layout.PositionOf(b) - layout.PositionOf(a) + 4) % 4);
        }
    }
}
