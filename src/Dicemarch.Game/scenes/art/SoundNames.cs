/*
 * Gives constants for the sound names that SoundBank writes as literals into its Sound objects, so
 * the two must be changed together; Win, for example, matches the name set in WinFanfare.
 */
namespace Dicemarch.Game.scenes.art;

/// <summary>The names under which <see cref="ArtLibrary"/> hands out its sounds.</summary>
public static class SoundNames
{
    public const string DiceRoll = "sound.dice";
    public const string YourTurn = "sound.turn.mine";
    public const string OpponentTurn = "sound.turn.other";
    public const string PawnStep = "sound.pawn.step";
    public const string Capture = "sound.pawn.capture";
    public const string PawnHome = "sound.pawn.home";
    public const string Win = "sound.win";
    public const string PlayerLeft = "sound.player.left";
    public const string ButtonClick = "sound.click";
    public const string TimerWarning = "sound.timer.warning";
}
