/*
 * Paints the board into a single picture, back to front, so that later layers cover earlier ones.
 * Draw lays down the frame and a grid-coloured area, then the four bases, the track with the home
 * columns, the home square and a last outline. The layout of squares, spots and paths comes from
 * BoardGeometry, and CellCentre turns its cell coordinates into pixels. Corner numbers 0 to 3 tie
 * a base, start square, home column and home triangle to one colour of ArtPalette.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;
using Dicemarch.Game.board;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// The board picture, drawn from <see cref="BoardGeometry"/> so that the squares and the picture
/// agree. The picture is <see cref="Size"/> pixels square at <see cref="PixelsPerCell"/> pixels per
/// cell: its side is <see cref="SizeInCells"/> cells (the 15 cells of the board and half a cell of
/// frame on each side), and cell (c, r) has its centre at pixel ((c + 1) × 64, (r + 1) × 64), so the
/// picture's centre is the centre of the home cell. Everything that does not belong to a corner is
/// symmetric under quarter turns, so the match can turn the picture to give the seats their colours.
/// </summary>
public static class BoardArt
{
    public const int Size = 1024;
    public const int PixelsPerCell = 64;
    public const float SizeInCells = Size / (float)PixelsPerCell;

    /// <summary>
    /// Each tile is inset by this on all sides, so neighbours stand 2.8 pixels apart and the grid
    /// colour painted beneath shows between them as lines.
    /// </summary>
    private const float Gap = 1.4f;

    /// <summary>The pixel of the picture at cell coordinates (col, row).</summary>
    public static Vector2 CellCentre(float col, float row) => new((col + 1) * PixelsPerCell, (row + 1) * PixelsPerCell);

    /// <summary>The colour at the middle of a base's pawn spot.</summary>
    public static Color SpotColor(int corner) => ArtPalette.Corner(corner).Lighter(0.18f);

    /// <summary>
    /// The order of the steps matters: the grid colour has to lie under the tiles, and the outline
    /// comes last so that no base or tile covers its inner half.
    /// </summary>
    public static Picture Draw()
    {
        var picture = new Picture(Size, Size, "board");
        var canvas = new PictureCanvas(picture);
        DrawFrame(canvas);
        var area = SquaresArea();
        canvas.Fill(area, ArtPalette.GridLine);
        for (int corner = 0; corner < 4; corner++) DrawBase(canvas, corner, area);
        DrawSquares(canvas);
        DrawHome(canvas);
        canvas.Stroke(area, 2.5f, ArtPalette.GridLine.Darker(0.25f));
        return picture;
    }

    /// <summary>
    /// Cell (-0.5, -0.5) is the outer corner of the first square, at pixel 32. The area is 15 × 64
    /// = 960 pixels wide and ends at 992, which leaves 32 pixels of frame on both sides.
    /// </summary>
    private static Shape SquaresArea()
    {
        var topLeft = CellCentre(-0.5f, -0.5f);
        return new RoundedRectShape(topLeft.X, topLeft.Y, 15 * PixelsPerCell, 15 * PixelsPerCell, 14);
    }

    private static void DrawFrame(PictureCanvas canvas)
    {
        const float inset = 10;
        var plate = new RoundedRectShape(inset, inset, Size - 2 * inset, Size - 2 * inset, 34);
        // Shadows of the plate and the groove are drawn as rings: what they hide is painted over anyway.
        canvas.Shadow(plate.Subtract(plate.Offset(-48)), Color.Black.WithAlpha(0.6f), 0, 0, 16);
        canvas.Fill(plate, Paint.Radial(Size / 2f, Size / 2f, Size * 0.72f,
            new GradientStop(0, Color.FromHex("#FFFDF6")), new GradientStop(0.62f, Color.FromHex("#F3EAD3")), new GradientStop(1, Color.FromHex("#DCCCA6"))));
        canvas.Stroke(plate.Offset(-1.5f), 3, Color.FromHex("#B59F73"));
        canvas.Stroke(plate.Offset(-6), 2, Color.White.WithAlpha(0.7f));
        var topLeft = CellCentre(-0.5f, -0.5f);
        // Reaches 5 pixels beyond the squares on each side, from 27 to 997, so its shadow is still
        // seen around them once they are painted.
        var groove = new RoundedRectShape(topLeft.X - 5, topLeft.Y - 5, 15 * PixelsPerCell + 10, 15 * PixelsPerCell + 10, 18);
        canvas.Shadow(groove.Subtract(groove.Offset(-24)), Color.FromHex("#6E5A35").WithAlpha(0.5f), 0, 0, 8);
    }

    private static void DrawBase(PictureCanvas canvas, int corner, Shape area)
    {
        var colour = ArtPalette.Corner(corner);
        var spots = BoardGeometry.BaseSpots(corner);
        var centre = CellCentre(spots.Average(s => s.Col), spots.Average(s => s.Row));
        float cell = PixelsPerCell;

        // A plain 6 by 6 cell square around the middle of the spots. Cutting it with the board
        // area rounds the corner at the board's edge and leaves the others sharp.
        var square = new RoundedRectShape(centre.X - 3 * cell, centre.Y - 3 * cell, 6 * cell, 6 * cell, 0).Intersect(area);
        canvas.Fill(square, Paint.Radial(centre.X, centre.Y, 4.2f * cell,
            new GradientStop(0, colour.Lighter(0.12f)), new GradientStop(0.7f, colour), new GradientStop(1, colour.Darker(0.12f))));
        canvas.Stroke(new RoundedRectShape(centre.X - 3 * cell + 3, centre.Y - 3 * cell + 3, 6 * cell - 6, 6 * cell - 6, 10).Intersect(area.Offset(-3)),
            2, colour.Lighter(0.3f).WithAlpha(0.6f));

        // The pale field reaches 2.2 cells from the centre and the coloured square 3, so a
        // coloured border of 0.8 cells, about 51 pixels, stays visible.
        var field = new RoundedRectShape(centre.X - 2.2f * cell, centre.Y - 2.2f * cell, 4.4f * cell, 4.4f * cell, 0.5f * cell);
        canvas.Shadow(field, ArtPalette.Dark(colour).Darker(0.4f).WithAlpha(0.55f), 0, 0, 12);
        canvas.Fill(field, Paint.Radial(centre.X, centre.Y, 3.2f * cell, Color.White, Color.FromHex("#EEE9DD")));
        canvas.Stroke(field.Offset(-1), 2, ArtPalette.Dark(colour).WithAlpha(0.35f));

        foreach (var (col, row) in spots)
        {
            var p = CellCentre(col, row);
            float r = 0.52f * cell;
            canvas.Shadow(new CircleShape(p.X, p.Y, r), Color.Black.WithAlpha(0.25f), 0, 0, 6);
            // The dark disc stays visible as a 4.5 pixel rim, because the lighter disc painted
            // over it is that much smaller.
            canvas.Fill(new CircleShape(p.X, p.Y, r), ArtPalette.Dark(colour));
            canvas.Fill(new CircleShape(p.X, p.Y, r - 4.5f), Paint.Radial(p.X, p.Y, r, SpotColor(corner), colour.Darker(0.05f)));
            canvas.Stroke(new CircleShape(p.X, p.Y, r - 10), 2, Color.White.WithAlpha(0.35f));
        }
    }

    private static void DrawSquares(PictureCanvas canvas)
    {
        var track = BoardGeometry.Track;
        for (int i = 0; i < track.Count; i++)
        {
            var cell = track[i];
            // The track is a ring: the remainder makes the first square follow the last one.
            var next = track[(i + 1) % track.Count];
            // Start squares lie CornerOffset apart. Index 2 × CornerOffset gives corner 2 and the
            // index after it gives -1, an ordinary square.
            int startOf = i % BoardGeometry.CornerOffset == 0 ? i / BoardGeometry.CornerOffset : -1;
            if (startOf >= 0)
            {
                var colour = ArtPalette.Corner(startOf);
                DrawColouredTile(canvas, cell, colour);
                DrawArrow(canvas, cell, next, Color.White, 0.7f, shadowed: true);
            }
            else
            {
                DrawCreamTile(canvas, cell);
                // Stars are drawn only in this branch, so a start square shows its arrow and no
                // star.
                if (BoardGeometry.IsProtectedTrackIndex(i)) DrawStar(canvas, cell);
            }
        }
        // Runs after the track loop because the entry arrow lies on a track square, whose tile
        // would otherwise cover it.
        for (int corner = 0; corner < 4; corner++)
        {
            var column = BoardGeometry.HomeColumn(corner);
            foreach (var cell in column) DrawColouredTile(canvas, cell, ArtPalette.Corner(corner));
            // The last track square of the corner's path points into its home column.
            var entry = BoardGeometry.Path(corner)[BoardGeometry.PathLength - BoardGeometry.HomeColumnLength - 2];
            // The entry square lies HomeColumnLength + 1 places before index PathLength - 1, and
            // the arrow points from it to the first cell of the home column.
            DrawArrow(canvas, entry, column[0], ArtPalette.Corner(corner), 0.5f, shadowed: false);
        }
    }

    private static Shape Tile(BoardCell cell)
    {
        var topLeft = CellCentre(cell.Col - 0.5f, cell.Row - 0.5f);
        // The tile's side is 64 - 2.8 = 61.2 pixels.
        return new RoundedRectShape(topLeft.X + Gap, topLeft.Y + Gap, PixelsPerCell - 2 * Gap, PixelsPerCell - 2 * Gap, 6);
    }

    private static void DrawCreamTile(PictureCanvas canvas, BoardCell cell)
    {
        var c = CellCentre(cell.Col, cell.Row);
        // The gradient's radius is 48 pixels, while a tile's corner is at most about 43 from its
        // centre, so the outer shade is approached but not reached.
        canvas.Fill(Tile(cell), Paint.Radial(c.X, c.Y, PixelsPerCell * 0.75f, ArtPalette.Cream.Lighter(0.4f), ArtPalette.Cream.Darker(0.02f)));
    }

    private static void DrawColouredTile(PictureCanvas canvas, BoardCell cell, Color colour)
    {
        var c = CellCentre(cell.Col, cell.Row);
        var tile = Tile(cell);
        canvas.Fill(tile, Paint.Radial(c.X, c.Y, PixelsPerCell * 0.75f, colour.Lighter(0.14f), colour.Darker(0.06f)));
        canvas.Stroke(tile.Offset(-2.5f), 1.5f, Color.White.WithAlpha(0.25f));
    }

    private static void DrawStar(PictureCanvas canvas, BoardCell cell)
    {
        var c = CellCentre(cell.Col, cell.Row);
        float cellSize = PixelsPerCell;
        // The radii are about 23 and 10.6 pixels before the offset widens the star by 2.5 on all
        // sides.
        var star = Shapes.Star(c.X, c.Y + 1, 0.36f * cellSize, 0.165f * cellSize).Offset(2.5f);
        canvas.Shadow(star, Color.FromHex("#7D6F55").WithAlpha(0.35f), 0, 1.5f, 3);
        canvas.Fill(star, Paint.Radial(c.X, c.Y, 0.4f * cellSize, Color.FromHex("#D8CFBB"), Color.FromHex("#B3A88F")));
        canvas.Stroke(star, 2, Color.FromHex("#9C9077"));
    }

    /// <summary>
    /// Only the direction to the second cell counts, not its distance; length is given in cells.
    /// </summary>
    private static void DrawArrow(PictureCanvas canvas, BoardCell from, BoardCell toward, Color colour, float length, bool shadowed)
    {
        var c = CellCentre(from.Col, from.Row);
        // Rows grow downward just as pixels do, so the angle needs no flip: a neighbour to the
        // right gives 0, one below gives a quarter turn.
        float angle = MathF.Atan2(toward.Row - from.Row, toward.Col - from.Col);
        float cell = PixelsPerCell, half = length * cell / 2;
        // The tip lies half a length ahead of the centre, which centres the arrow on its square. A
        // length of 0.7 is 44.8 pixels, with the tip 22.4 ahead.
        var tip = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * half;
        var arrow = Shapes.Arrow(tip.X, tip.Y, angle, length * cell, 0.3f * cell, 0.5f * cell, 0.2f * cell).Offset(2);
        if (shadowed) canvas.Shadow(arrow, Color.Black.WithAlpha(0.35f), 0, 0, 5);
        canvas.Fill(arrow, colour);
    }

    private static void DrawHome(PictureCanvas canvas)
    {
        var centre = CellCentre(BoardGeometry.Home.Col, BoardGeometry.Home.Row);
        // One and a half cells each way make a square of 3 by 3 cells, 192 pixels wide.
        float reach = 1.5f * PixelsPerCell;
        var square = new RoundedRectShape(centre.X - reach, centre.Y - reach, 2 * reach, 2 * reach, 3);
        // The white stays visible as thin seams, because each triangle is shrunk by 1.5 pixels.
        canvas.Fill(square, Color.White);
        for (int corner = 0; corner < 4; corner++)
        {
            var colour = ArtPalette.Corner(corner);
            var inner = BoardGeometry.HomeColumn(corner)[^1];
            // The innermost cell of the home column tells which side of the square belongs to the
            // corner, so the triangle meets its own column. For a column coming from the left this
            // is (-1, 0), edge lies 96 pixels left of the centre, and the triangle's base joins
            // the two left corners of the square.
            var dir = Vector2.Normalize(new Vector2(inner.Col - BoardGeometry.Home.Col, inner.Row - BoardGeometry.Home.Row));
            var side = new Vector2(-dir.Y, dir.X);
            var edge = centre + dir * reach;
            var triangle = Shapes.Triangle(edge + side * reach, edge - side * reach, centre).Offset(-1.5f);
            canvas.Fill(triangle, Paint.Linear(edge, centre,
                new GradientStop(0, colour.Darker(0.04f)), new GradientStop(1, colour.Lighter(0.3f))));
            // A smaller triangle for the inner line: its base is moved 6 pixels inward and cut by
            // 14 at both ends, and its point stops 18 pixels short of the centre.
            var insetTriangle = Shapes.Triangle(edge + side * (reach - 14) - dir * 6, edge - side * (reach - 14) - dir * 6, centre + dir * 18);
            canvas.Stroke(insetTriangle, 1.5f, Color.White.WithAlpha(0.3f));
        }
        // Comes after all four triangles, so the glow lies over the point where they meet; it
        // fades to nothing at its own edge, about 20 pixels out.
        canvas.Fill(new CircleShape(centre.X, centre.Y, 0.32f * PixelsPerCell), Paint.Radial(centre.X, centre.Y, 0.32f * PixelsPerCell,
            Color.White.WithAlpha(0.3f), Color.White.WithAlpha(0)));
        canvas.Stroke(square, 2.5f, ArtPalette.GridLine.Darker(0.25f));
    }
}
