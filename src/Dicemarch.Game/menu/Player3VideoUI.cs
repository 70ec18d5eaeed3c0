/*
 * Binds the inherited tap-to-enlarge behaviour to the object named "Cube3".
 */
namespace Dicemarch.Game.menu;

public sealed class Player3VideoUI : PlayerVideoUI
{
    public override string TapTarget => "Cube3";
}
