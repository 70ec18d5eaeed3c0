using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

// What the match asks of the board's components: dice shades, pawn seats, pawns sent home, the board.
public sealed partial class GameGUIController
{
    private BoardState? CurrentBoard => null;

    private static void ShadeDie(PlayerObject seat, bool shaded) =>
        (seat.dice as SceneObject)?.FindChild("Shade")?.SetActive(shaded);

    private static void AssignPawn(SceneObject pawn, int playerIndex) { }

    private static void SendPawnsHome(PlayerObject seat) { }
}
