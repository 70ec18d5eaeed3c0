/*
 * Links the match to the board's components: it shades dice, hands pawns their seat number, sends
 * a leaver's pawns back and gives square markers their squares. Everything goes through the
 * components found on scene objects, and a missing object or component is passed over. SetUp seats
 * the pawns first and binds the markers last, because the board is built on first use.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.match;

// What the match asks of the board's components: dice shades, pawn seats, pawns sent home, the board.
public sealed partial class GameGUIController
{
    /// <summary>The board-rules controller of the scene.</summary>
    public LudoGameController? BoardRules => GameManager.Instance.miniGame as LudoGameController;

    /// <summary>
    /// Stays null until SetUp has published the seats, so an early question cannot build the board
    /// without them.
    /// </summary>
    private BoardState? CurrentBoard => GameManager.Instance.playerObjects is null ? null : BoardRules?.Board;

    private static void ShadeDie(PlayerObject seat, bool shaded)
    {
        var die = seat.dice?.GetComponent<GameDiceController>();
        if (shaded) die?.EnableDiceShadow();
        else die?.DisableDiceShadow();
    }

    private static void AssignPawn(SceneObject pawn, int playerIndex) =>
        pawn.GetComponent<LudoPawnController>()?.setPlayerIndex(playerIndex);

    private static void SendPawnsHome(PlayerObject seat)
    {
        // Pawns not on the board are left alone.
        foreach (var pawn in seat.pawns)
            if (pawn?.GetComponent<LudoPawnController>() is { isOnBoard: true } controller) controller.GoToInitPosition(false);
    }

    /// <summary>Ties each square marker to its square of the board, once the seats have their pawns.</summary>
    private void BindSquareMarkers()
    {
        if (CurrentBoard is not { } board) return;
        foreach (var marker in Device.Objects.ComponentsOf<LudoPathObjectController>())
        {
            // The marker's name picks its square: "Square12" is Track[12], "HomeColumn2_0" the
            // square HomeColumnLength steps before the end of corner 2's path, "Home2" that path's
            // last square.
            string name = marker.Owner.Name;
            if (name.StartsWith("Square", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), out int track) && track < board.Track.Count)
                marker.square = board.Track[track];
            else if (name.StartsWith("HomeColumn", StringComparison.Ordinal) && name.Length == 13
                && int.TryParse(name.AsSpan(10, 1), out int corner) && int.TryParse(name.AsSpan(12, 1), out int k) && corner < 4)
                marker.square = board.PathOfCorner(corner)[BoardGeometry.PathLength - 1 - BoardGeometry.HomeColumnLength + k];
            else if (name.StartsWith("Home", StringComparison.Ordinal) && name.Length == 5 && int.TryParse(name.AsSpan(4), out int home) && home < 4)
                marker.square = board.PathOfCorner(home)[^1];
        }
    }
}
