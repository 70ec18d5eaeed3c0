/*
 * Binds the inherited tap-to-enlarge behaviour to the object named "Cube1".
 */
namespace Dicemarch.Game.menu;

public sealed class Player1VideoUI : PlayerVideoUI
{
    public override string TapTarget => "Cube1";
}
