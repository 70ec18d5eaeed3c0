/*
 * Gives the picture names as constants, or as functions where a number or an enum value picks one
 * of a series. ArtLibrary uses them as dictionary keys and ArtDiskCache hashes them into file
 * names, so they have to differ from each other.
 */
namespace Dicemarch.Game.scenes.art;

/// <summary>The names under which <see cref="ArtLibrary"/> hands out its pictures.</summary>
public static class ArtNames
{
    public const string Board = "board";

    public const string Pawn = "pawn";
    public const string PawnGloss = "pawn.gloss";
    public const string Joint = "pawn.joint";
    public const string JointGloss = "pawn.joint.gloss";
    public const string PawnHighlight = "pawn.highlight";
    public const string HomeLock = "pawn.lock";

    /// <summary>
    /// The value is not checked: 7 gives "dice.7", which fails only when the library looks it up.
    /// </summary>
    public static string DiceFace(int value) => $"dice.{value}";

    /// <summary>The symbol of a seat colour for colour-blind play: 0 circle, 1 triangle, 2 square, 3 diamond.</summary>
    public static string PawnMark(int kind) => $"pawn.mark{kind}";
    /// <summary>
    /// Frames count from 0, and the extra "roll" keeps frame 3 ("dice.roll.3") apart from face 3
    /// ("dice.3").
    /// </summary>
    public static string DiceTumble(int frame) => $"dice.roll.{frame}";
    public const string DiceArrow = "dice.arrow";
    public const string DiceShade = "dice.shade";

    public static string Avatar(int index) => $"avatar.{index}";
    public const string SocialAvatar = "avatar.social";

    /// <summary>
    /// Follows the enum member's name, so renaming a member changes the key.
    /// </summary>
    public static string Button(ButtonStyle style) => $"ui.button.{style.ToString().ToLowerInvariant()}";
    public static string IconButton(Icon icon) => $"ui.icon.{icon.ToString().ToLowerInvariant()}";
    public static string PlaceBadge(int place) => $"ui.place.{place}";
    public const string Coin = "ui.coin";
    public const string Crown = "ui.crown";
    public const string Trophy = "ui.trophy";
    public const string Star = "ui.star";
    public const string Spinner = "ui.spinner";
    public const string Timer = "ui.timer";
    public const string TimerTrack = "ui.timer.track";
    public const string Background = "ui.background";

    public const string Wheel = "wheel.disc";
    public const string WheelPointer = "wheel.pointer";
    public const string WheelGlow = "wheel.glow";
    /// <summary>
    /// The library makes tabs 0 to 2, but coin piles 1 to 5.
    /// </summary>
    public static string ShopTab(int tab) => $"shop.tab.{tab}";
    public static string CoinPile(int pack) => $"shop.coins.{pack}";
    public const string AdvertBackdrop = "shop.advert";
    public const string SwitchKnob = "settings.knob";
    public const string Dim = "ui.dim";
}
