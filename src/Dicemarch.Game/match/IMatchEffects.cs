using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.Game.match;

/// <summary>What the match's flow asks of the scene, the room, the profile and the board.</summary>
public interface IMatchEffects
{
    /// <summary>The local player's profile, read for the stake and the prizes.</summary>
    MyPlayerData Profile { get; }

    /// <summary>Raises a room event with the match's options (everyone, the sender too, reliable).</summary>
    void RaiseEvent(EnumPhoton code, object? content);

    /// <summary>The seat whose turn it is changed (the match state's current player).</summary>
    void CurrentSeatChanged(int playerIndex);

    /// <summary>Starts the turn of a seat: dice shades, sounds, the timer, the board rules.</summary>
    void BeginTurn(int playerIndex, TurnKind kind);

    /// <summary>The local player's turn was handed on: the board disables the die and the highlights.</summary>
    void LocalTurnEnded();

    /// <summary>A seat was placed: it keeps its name and avatar, its die gives way to its place badge (and the crown for place 1).</summary>
    void SeatFinished(int playerIndex, int place);

    /// <summary>A seat's player left: the left-room look, its die hidden, and its pawns home when <paramref name="pawnsGoHome"/>.</summary>
    void SeatLeft(int playerIndex, bool pawnsGoHome);

    /// <summary>Writes profile values (decimal text); not awaited.</summary>
    void WriteProfile(IReadOnlyDictionary<string, string> values);

    void PlayWinSound();

    /// <summary>The room connection should survive a long time in the background.</summary>
    void UseLongKeepAlive();

    void ShowTipButton();

    /// <summary>Hides every seat's timer.</summary>
    void StopTimers();

    /// <summary>Shows the finish window with the placed seats and, unplaced, the others still playing.</summary>
    void ShowFinishWindow(IReadOnlyList<PlayerObject> finished, IReadOnlyList<PlayerObject> others);

    /// <summary>
    /// Null while some seat still playing can move a pawn with some value; otherwise the order in which
    /// the seats still playing are placed (<paramref name="turnSeat"/> is the seat whose turn it was).
    /// </summary>
    IReadOnlyList<int>? FrozenBoardOrder(IReadOnlyList<int> playingSeats, int turnSeat);
}
