/*
 * Gathers the art library's pictures by name, adds four that are composed here, and puts each
 * through the PNG encoder. The test method drives everything: the helpers draw onto a fresh
 * picture through a PictureCanvas and return it, and the loop at the end encodes the lot and reads
 * the size back from the bytes. The contact sheet has to be made last because it takes its
 * contents from the pictures collected before it. Later drawing covers earlier drawing, so the
 * order of the draw calls in the helpers matters.
 */
using Dicemarch.Engine;
using Dicemarch.Engine.Drawing;
using Dicemarch.Game.board;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Art;

/// <summary>
/// Writes every picture, and a mock-up of a match scene composed from them, as PNGs into the folder
/// named by DICEMARCH_ART_PREVIEW, to look at them. Without the variable it checks that each encodes.
/// </summary>
public class ArtPreviewTests
{
    [Fact]
    public void EveryPictureEncodesAsPng()
    {
        // Held until the method ends, so the library lookup, the drawing and the encoding run
        // inside the device context.
        using var _ = DeviceContext.Enter();
        string? folder = Environment.GetEnvironmentVariable("DICEMARCH_ART_PREVIEW");
        if (folder is not null) Directory.CreateDirectory(folder);
        var library = ArtLibrary.Current;
        // Two equal names would make ToDictionary throw, whereas the indexer assignments below
        // would replace an entry silently.
        var pictures = library.PictureNames.ToDictionary(n => n, library.Picture);
        pictures["preview.match"] = MatchMockup(library);
        pictures["preview.panel"] = UiArt.Panel(400, 240, 20);
        pictures["preview.pieces"] = Pieces(library);
        // Drawn from the entries added so far, so the panel and the pieces appear on the sheet and
        // the sheet does not contain itself. The three names left out are the scene-sized
        // pictures.
        pictures["preview.sheet"] = ContactSheet(pictures.Where(p => p.Key is not ("board" or "preview.match" or "ui.background")).Select(p => p.Value).ToList());
        foreach (var (name, picture) in pictures)
        {
            byte[] png = PngEncoder.Encode(picture);
            // The size is read from the encoded bytes, not from the picture, so a wrong header
            // fails here. The file is written after this check, so a picture that fails it is not
            // saved.
            Assert.Equal((picture.Width, picture.Height), PictureFormat.ReadSize(png));
            if (folder is not null) File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);
        }
    }

    /// <summary>Single pieces, joints and lit pieces in the four colours on the board's cream, at picture size.</summary>
    private static Picture Pieces(ArtLibrary art)
    {
        // Four columns of 140 and three rows of 150. A 128 pixel piece that starts 6 pixels into
        // its column has 6 pixels left on the other side.
        var sheet = new Picture(4 * 140, 3 * 150, "preview.pieces");
        var canvas = new PictureCanvas(sheet);
        canvas.Clear(ArtPalette.Cream);
        Color[] colours = [ArtPalette.Red, ArtPalette.Blue, ArtPalette.Yellow, ArtPalette.Green];
        for (int i = 0; i < 4; i++)
        {
            float x = i * 140 + 6;
            canvas.DrawPicture(art.ColouredPawn(colours[i]), x, 10, 128, 128);
            canvas.DrawPicture(art.ColouredPawn(colours[i], joint: true), x, 160, 128, 128);
            // Drawn before the pawn so that it glows from beneath. Both share a centre: x - 16 +
            // 80 and x + 64 are the same, as are 294 + 80 and 310 + 64.
            canvas.DrawPicture(art.Picture(ArtNames.PawnHighlight), x - 16, 294, 160, 160, tint: colours[i].Lighter(0.3f));
            canvas.DrawPicture(art.ColouredPawn(colours[i]), x, 310, 128, 128);
        }
        return sheet;
    }

    /// <summary>Every small picture side by side on a checked ground, each scaled into a 160 pixel square.</summary>
    private static Picture ContactSheet(IReadOnlyList<Picture> pictures)
    {
        const int cell = 160, columns = 8;
        // Rounds up, so a part-filled last row still gets its space: 16 pictures give 23 / 8 = 2
        // rows, 17 give 24 / 8 = 3.
        int rows = (pictures.Count + columns - 1) / columns;
        var sheet = new Picture(cell * columns, cell * rows, "preview.sheet");
        var canvas = new PictureCanvas(sheet);
        canvas.Clear(Color.FromHex("#5A5F80"));
        // Odd rows start 16 pixels further right, and the cleared ground shows through as the
        // other half of the checks.
        for (int y = 0; y < sheet.Height; y += 16)
            for (int x = (y / 16 % 2) * 16; x < sheet.Width; x += 32)
                canvas.Fill(new RoundedRectShape(x, y, 16, 16, 0), Color.FromHex("#4C5173"));
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            // The cap of 1 keeps small pictures at their own size, and the 8 leaves a margin of at
            // least 4 pixels. A 304 by 152 picture gets scale 0.5 and is drawn 152 by 76, at 4 and
            // 42 inside its cell.
            float scale = MathF.Min(1, (cell - 8f) / MathF.Max(p.Width, p.Height));
            float w = p.Width * scale, h = p.Height * scale;
            // The operators run left to right, so picture 10 lands in column 10 % 8 = 2 and row 10
            // / 8 = 1, at 320, 160.
            canvas.DrawPicture(p, i % columns * cell + (cell - w) / 2, i / columns * cell + (cell - h) / 2, w, h);
        }
        return sheet;
    }

    /// <summary>The pictures laid out roughly as the match scene lays them out, scaled like the host does.</summary>
    private static Picture MatchMockup(ArtLibrary art)
    {
        var frame = new Picture(1280, 720, "preview.match");
        var canvas = new PictureCanvas(frame);
        canvas.DrawPicture(art.Picture(ArtNames.Background), 0, 0, 1280, 720);
        const float boardSide = 660, cell = boardSide / BoardArt.SizeInCells;
        // Centres the board: 310 pixels stay free at the left and right, 30 above and below.
        float left = (1280 - boardSide) / 2, top = (720 - boardSide) / 2;
        canvas.DrawPicture(art.Picture(ArtNames.Board), left, top, boardSide, boardSide);
        (float X, float Y) At(float col, float row) => (left + (col + 1) * cell, top + (row + 1) * cell);

        // Draws one piece centred on a board cell. The cell may be fractional, and -1 falls on the
        // picture's edge, since At adds one cell to the column and the row.
        void Piece(float col, float row, Color colour, bool joint = false, bool lit = false)
        {
            var (x, y) = At(col, row);
            float w = PawnArt.CellsWide * cell;
            // The offset 0.62 is half of 1.24, which keeps the highlight centred on the piece.
            if (lit) canvas.DrawPicture(art.Picture(ArtNames.PawnHighlight), x - w * 0.62f, y - w * 0.62f, w * 1.24f, w * 1.24f, tint: colour.Lighter(0.3f));
            canvas.DrawPicture(art.Picture(joint ? ArtNames.Joint : ArtNames.Pawn), x - w / 2, y - w / 2, w, w, tint: colour);
            // Goes on top without a tint, so the gloss keeps its own colour on a piece of whatever
            // colour.
            canvas.DrawPicture(art.Picture(joint ? ArtNames.JointGloss : ArtNames.PawnGloss), x - w / 2, y - w / 2, w, w);
        }
        for (int corner = 0; corner < 4; corner++)
        {
            var colour = ArtPalette.Corner(corner);
            var spots = BoardGeometry.BaseSpots(corner);
            // Corner 0 keeps two pieces in its base and the other three corners keep three each.
            // Those 11 and the five on the track below make 16, four per corner.
            for (int i = corner == 0 ? 2 : 1; i < 4; i++) Piece(spots[i].Col, spots[i].Row, colour);
        }
        var track = BoardGeometry.Track;
        Piece(track[3].Col, track[3].Row, ArtPalette.Yellow, lit: true);
        Piece(track[0].Col, track[0].Row, ArtPalette.Yellow, lit: true);
        Piece(track[20].Col, track[20].Row, ArtPalette.Green, joint: true);
        Piece(track[30].Col, track[30].Row, ArtPalette.Red);
        Piece(track[44].Col, track[44].Row, ArtPalette.Blue);

        // Places a player panel whose visible body, without its shadow, has its top left corner at
        // x, y. The die is a face value from 1 to 6, not an index.
        void Panel(float x, float y, int avatar, int die, bool mine)
        {
            const int w = 250, h = 110, m = UiArt.ShadowMargin;
            // The panel picture carries a shadow margin on every side, so it starts m earlier and
            // is 2 * m larger than the body.
            canvas.DrawPicture(UiArt.Panel(w, h, 20), x - m, y - m, w + 2 * m, h + 2 * m);
            canvas.DrawPicture(art.Picture(ArtNames.TimerTrack), x + 6, y + 6, 98, 98);
            canvas.DrawPicture(art.Picture(ArtNames.Timer), x + 6, y + 6, 98, 98, tint: Color.FromHex("#4BE37A"));
            // Shares its centre with the timer ring: 13 + 42 and 6 + 49 both give 55, half of the
            // panel's height.
            canvas.DrawPicture(art.Avatars[avatar], x + 13, y + 13, 84, 84);
            canvas.DrawPicture(art.DiceFaces[die - 1], x + 140, y + 10, 90, 90);
            // The shade covers exactly the die's rectangle, so it must follow the die. The local
            // player gets an arrow instead, centred over the die at 167 + 18 = 140 + 45.
            if (!mine) canvas.DrawPicture(art.Picture(ArtNames.DiceShade), x + 140, y + 10, 90, 90);
            else canvas.DrawPicture(art.Picture(ArtNames.DiceArrow), x + 167, y - 40, 36, 44);
        }
        // The four panels mirror each other: 970 + 250 leaves 60 pixels at the right, and 560 +
        // 110 leaves 50 at the bottom.
        Panel(60, 560, 0, 5, mine: true);
        Panel(60, 50, 3, 2, mine: false);
        Panel(970, 50, 9, 6, mine: false);
        Panel(970, 560, 7, 1, mine: false);
        canvas.DrawPicture(art.Picture(ArtNames.IconButton(Icon.Leave)), 20, 300, 68, 68);
        canvas.DrawPicture(art.Picture(ArtNames.IconButton(Icon.Chat)), 1192, 300, 68, 68);
        canvas.DrawPicture(art.DiceTumble[2], 1100, 420, 64, 64);
        canvas.DrawPicture(art.PlaceBadges[0], 72, 230, 48, 48);
        canvas.DrawPicture(art.Picture(ArtNames.Crown), 130, 230, 56, 44);
        canvas.DrawPicture(art.Picture(ArtNames.Coin), 200, 234, 40, 40);
        return frame;
    }
}
