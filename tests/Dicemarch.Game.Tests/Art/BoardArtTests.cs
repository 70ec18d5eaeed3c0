/*
 * Samples pixels of the drawn board and compares them with the squares of BoardGeometry and the
 * colours of ArtPalette, so that the picture and the rules of the board cannot drift apart. The
 * fixture draws the board once and the tests share it, reading without changing it, so their order
 * does not matter. Positions are given in cells, with whole numbers at the middle of a square, and
 * At turns them into a pixel. Difference returns the largest gap among red, green and blue and
 * ignores alpha.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Art;

public class BoardArtTests(BoardPictureFixture f) : IClassFixture<BoardPictureFixture>
{
    /// <summary>
    /// Largest channel gap, on a scale of 0 to 1, that still counts as the same colour, about 41
    /// steps of 255. Tests that need a stricter or looser match give their own number.
    /// </summary>
    private const float Close = 0.16f;

    [Fact]
    public void PictureCentreIsTheHomeCell()
    {
        Assert.Equal(BoardArt.Size, f.Board.Width);
        var home = BoardArt.CellCentre(BoardGeometry.Home.Col, BoardGeometry.Home.Row);
        // Compared without a tolerance, so the home cell has to fall on the exact middle of the
        // picture.
        Assert.Equal(BoardArt.Size / 2f, home.X);
        Assert.Equal(BoardArt.Size / 2f, home.Y);
        Assert.Equal(BoardArt.Size, BoardArt.SizeInCells * BoardArt.PixelsPerCell);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void StartSquareHasItsCornersColourAroundTheArrow(int corner)
    {
        // StartIndex gives an index on the shared track, not on the corner's own path.
        var start = BoardGeometry.Track[BoardGeometry.StartIndex(corner)];
        var colour = ArtPalette.Corner(corner);
        // The tile's corners lie beside the white arrow in its middle.
        foreach (var (dc, dr) in new[] { (-0.36f, -0.36f), (0.36f, 0.36f) })
            Assert.True(BoardPictureFixture.Difference(f.At(start.Col + dc, start.Row + dr), colour) < Close,
                $"corner {corner}: {f.At(start.Col + dc, start.Row + dr)}");
        var middle = f.At(start.Col, start.Row);
        Assert.True(middle.R > 0.9f && middle.G > 0.9f && middle.B > 0.9f, $"the arrow is white, got {middle}");
    }

    [Fact]
    public void ArrowsOfStartSquaresPointTheWayOfTravel()
    {
        for (int corner = 0; corner < 4; corner++)
        {
            var start = BoardGeometry.Track[BoardGeometry.StartIndex(corner)];
            // The index is not wrapped, so this relies on no start square being the last one of
            // the track.
            var next = BoardGeometry.Track[BoardGeometry.StartIndex(corner) + 1];
            float dc = (next.Col - start.Col) * 0.3f, dr = (next.Row - start.Row) * 0.3f;
            // The head (wide) lies ahead of the middle, the thin shaft behind: beside the axis only the head is white.
            float sideC = dr * 0.6f, sideR = dc * 0.6f;
            // With travel to the right, dc is 0.3 and dr is 0, so sideR is 0.18. The head is then
            // read at +0.15, +0.18 and the tail at -0.3, +0.18, both equally far beside the axis.
            var ahead = f.At(start.Col + dc * 0.5f + sideC, start.Row + dr * 0.5f + sideR);
            var behind = f.At(start.Col - dc + sideC, start.Row - dr + sideR);
            Assert.True(ahead.B > 0.9f && ahead.R > 0.9f, $"corner {corner}: head missing, got {ahead}");
            Assert.True(BoardPictureFixture.Difference(behind, ArtPalette.Corner(corner)) < Close, $"corner {corner}: tail too wide, got {behind}");
        }
    }

    [Fact]
    public void StarSquaresShowAStarOnCreamAndOtherSquaresDoNot()
    {
        for (int i = 0; i < BoardGeometry.TrackLength; i++)
        {
            // Squares at multiples of CornerOffset are left out before the cream check at the
            // corner.
            if (i % BoardGeometry.CornerOffset == 0) continue;
            var cell = BoardGeometry.Track[i];
            // This far up and left of the middle even a star square must still show its cream
            // ground.
            var corner = f.At(cell.Col - 0.4f, cell.Row - 0.4f);
            Assert.True(BoardPictureFixture.Difference(corner, ArtPalette.Cream) < 0.08f, $"square {i} is cream at its corner, got {corner}");
            // The last square before a home column carries a small arrow into it instead.
            if ((i + 2) % BoardGeometry.CornerOffset == 0) continue;
            var middle = f.At(cell.Col, cell.Row);
            bool cream = BoardPictureFixture.Difference(middle, ArtPalette.Cream) < 0.06f;
            // Comparing two bools with != demands that exactly one holds: a protected square must
            // not be cream in its middle, and another square must be.
            Assert.True(BoardGeometry.IsProtectedTrackIndex(i) != cream, $"square {i} at {cell}: {middle}");
        }
    }

    [Fact]
    public void SquareBeforeEachHomeColumnPointsIntoIt()
    {
        for (int corner = 0; corner < 4; corner++)
        {
            var path = BoardGeometry.Path(corner);
            // Counted from the end of the path: the final cell, then the home column before it,
            // then one step further back to the track. It relies on the path ending in that order.
            var entry = path[BoardGeometry.PathLength - BoardGeometry.HomeColumnLength - 2];
            Assert.True(BoardPictureFixture.Difference(f.At(entry.Col, entry.Row), ArtPalette.Corner(corner)) < Close, $"corner {corner} at {entry}");
        }
    }

    [Fact]
    public void BaseSpotsShowTheSpotColourOnAWhiteField()
    {
        for (int corner = 0; corner < 4; corner++)
        {
            foreach (var (col, row) in BoardGeometry.BaseSpots(corner))
                Assert.True(BoardPictureFixture.Difference(f.At(col, row), BoardArt.SpotColor(corner)) < 0.03f, $"corner {corner} spot {col},{row}");
            var spots = BoardGeometry.BaseSpots(corner);
            // Halfway between spots 0 and 3 the field must show. Blue may be a little lower than
            // red and green, so a slightly warm white passes.
            var between = f.At((spots[0].Col + spots[3].Col) / 2, (spots[0].Row + spots[3].Row) / 2);
            Assert.True(between.R > 0.9f && between.G > 0.9f && between.B > 0.85f, $"corner {corner} field {between}");
        }
    }

    [Fact]
    public void HomeColumnsAndTheirHomeTriangleHaveTheCornersColour()
    {
        for (int corner = 0; corner < 4; corner++)
        {
            var colour = ArtPalette.Corner(corner);
            var column = BoardGeometry.HomeColumn(corner);
            foreach (var cell in column)
                Assert.True(BoardPictureFixture.Difference(f.At(cell.Col, cell.Row), colour) < Close, $"corner {corner} column {cell}");
            // Inside the home, one cell toward the column from the middle.
            var toward = (Col: column[^1].Col - BoardGeometry.Home.Col, Row: column[^1].Row - BoardGeometry.Home.Row);
            // Half of the way from the middle of the home to the last square of the column. The
            // tolerance here is wider than Close.
            var inTriangle = f.At(BoardGeometry.Home.Col + toward.Col * 0.5f, BoardGeometry.Home.Row + toward.Row * 0.5f);
            Assert.True(BoardPictureFixture.Difference(inTriangle, colour) < 0.25f, $"corner {corner} triangle {inTriangle}");
        }
    }

    [Fact]
    public void PictureIsOpaqueOverTheSquaresAndClearAtItsCorners()
    {
        // Squares reach half a cell around their middle, so -0.5 is the outer edge of column 0,
        // and 14.45 is just inside the far edge of column 14 at 14.5.
        Assert.Equal(1f, f.At(-0.5f, 7).A);
        Assert.Equal(1f, f.At(14.45f, 14.45f).A);
        // Reads the pixel directly, since the point wanted is the picture's own corner and not a
        // place on a cell.
        Assert.True(f.Board.GetPixel(0, 0).A < 0.05f);
    }
}
