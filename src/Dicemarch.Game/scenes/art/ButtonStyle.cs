namespace Dicemarch.Game.scenes.art;

/// <summary>The colours a pill button comes in: green to play, gold for coins, indigo for the rest, red to leave.</summary>
public enum ButtonStyle
{
    Green,
    Gold,
    Indigo,
    Red,
}
