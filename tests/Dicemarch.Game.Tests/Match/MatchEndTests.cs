using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Match;

/// <summary>The end of a match as the player reads it: where finished pawns stand, the finished seats' panels, the result.</summary>
public class MatchEndTests
{
    // Each seat's four pawns one to four squares before home: any roll up to 4 brings one in.
    private static GameGUIController NearlyFinishedMatch(MatchSceneFixture f, int seats)
    {
        var gui = f.StartMatch(seats, MyGameMode.Classic, localSeatIsBot: true);
        Assert.True(f.Host.RunUntil(() => gui.AllPlayersReady, 1));
        f.SetPosition(gui, board =>
        {
            foreach (var pawn in board.AllPawns) board.Place(pawn, pawn.HomePosition - 1 - pawn.Index);
        });
        return gui;
    }

    [Fact]
    public void FinishedPawnsStandSideBySideInTheirColoursHomeTriangle()
    {
        using var f = new MatchSceneFixture(31);
        var gui = NearlyFinishedMatch(f, 4);
        Assert.True(f.Host.RunUntil(() => gui.FinishWindowActive, 600), "the bots did not finish");
        // Gives the last pawn time to settle before its position is measured.
        f.Host.Run(1);

        using var _ = f.Device.Enter();
        var rules = gui.BoardRules!;
        var centre = rules.CellPosition(BoardGeometry.Home.Col, BoardGeometry.Home.Row);
        var seen = new List<Vector2>();
        foreach (var pawn in rules.Board.AllPawns.Where(p => p.IsHome))
        {
            var at = rules.PawnOf(pawn).Owner.Position;
            // The triangle belongs to the board corner the seat plays from, which need not equal
            // the player index.
            int corner = rules.Board.Corners[pawn.PlayerIndex];
            var (col, row) = BoardGeometry.HomeSpot(corner);
            var spot = rules.CellPosition(col, row);
            // Nearer its own triangle's spot than the middle of the board or any other triangle.
            for (int other = 0; other < 4; other++)
            {
                var (oc, or) = BoardGeometry.HomeSpot(other);
                // Comparing distances rather than exact points leaves room for pawns of one colour
                // to stand beside each other around the spot.
                if (other != corner) Assert.True(Vector2.Distance(at, spot) < Vector2.Distance(at, rules.CellPosition(oc, or)), $"{pawn} stands in corner {other}'s triangle");
            }
            Assert.True(Vector2.Distance(at, spot) < Vector2.Distance(at, centre), $"{pawn} stands in the middle");
            // Only pawns visited earlier are in the list, which is enough: each pair is compared
            // once, when its second pawn comes up.
            Assert.All(seen, s => Assert.True(Vector2.Distance(s, at) > 5, $"{pawn} stands on another finished pawn"));
            seen.Add(at);
        }
        // The match ends when three of the four seats are done, and three times four pawns is 12.
        // The last seat may have brought some home as well.
        Assert.True(seen.Count >= 12, $"only {seen.Count} pawns finished");
    }

    [Fact]
    public void AFinishedSeatKeepsItsNameAndAvatarAndShowsItsPlaceAndTheResultComesBeforeAnyAdvert()
    {
        using var f = new MatchSceneFixture(32);
        var gui = NearlyFinishedMatch(f, 4);
        Assert.True(f.Host.RunUntil(() => gui.playersFinished.Count >= 1, 600), "nobody finished");
        // A short run after the finish lets the panel show the new place.
        f.Host.Run(0.5);
        using (f.Device.Enter())
        {
            var first = gui.playersFinished[0];
            var panel = first.AvatarObject!.GetComponent<PlayerAvatarController>()!;
            Assert.Equal(first.name, panel.Name!.Content);
            Assert.True(panel.Avatar!.Owner.ActiveInHierarchy);
            Assert.True(panel.Position!.Owner.ActiveInHierarchy, "no place badge");
            // Sprites are indexed from zero, so the first place uses entry 0.
            Assert.Same(panel.PositionSprites[0], panel.Position.Picture);
        }

        Assert.True(f.Host.RunUntil(() => gui.FinishWindowActive, 600), "the match did not end");
        // The window must still be the topmost one after three more seconds, so an advert that
        // opens with a small delay would be caught as well.
        f.Host.Run(3);
        using (f.Device.Enter())
        {
            Assert.True(f.Find("FinishWindow").ActiveInHierarchy);
            Assert.Null(f.Device.Objects.Find(HouseAdPresenter.InterstitialName));
            Assert.Same(f.Find("FinishWindow"), OpenWindows.Topmost(f.Device));
        }
    }
}
