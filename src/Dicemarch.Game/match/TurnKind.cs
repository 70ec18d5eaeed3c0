namespace Dicemarch.Game.match;

/// <summary>Who plays the turn that starts: this device's player, a bot (played here), or a human elsewhere.</summary>
public enum TurnKind
{
    Local,
    Bot,
    Remote,
}
